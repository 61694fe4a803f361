using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using TofuRun.Content;
using TofuRun.Engine;
using TofuRun.Game;
using Camera = TofuRun.Engine.Camera;

namespace TofuRun.Desktop.Running;

/// <summary>
/// The development survey (--survey): every pass's downhill by day and by night, pictured from the
/// chase camera's place at ten points along the road, with the car and the race screen left out, and
/// the pictures told apart by <see cref="PassClassifier"/>. Writes the pictures and survey.json with
/// the shares it got right; the game stands still meanwhile (time scale 0), with the car moved from
/// point to point so its headlights light the road ahead by night.
/// </summary>
public sealed class CourseSurvey
{
    public const int Points = 10;

    /// <summary>Frames a scene settles before its first picture: the car spawns with the spawner's start.</summary>
    private const int SettleFrames = 4;

    /// <summary>Frames each point is held before its picture, so the lamps chosen for the view are the ones lit.</summary>
    private const int HoldFrames = 3;

    /// <summary>Frames a course may take to show up before the survey gives up on it.</summary>
    private const int GiveUpFrames = 3000;

    private readonly string _folder;
    private readonly Log _log;
    private readonly List<CourseEntry> _courses = new();
    private readonly List<float[]>[] _colours = { new(), new() };
    private readonly List<float[]>[] _edges = { new(), new() };
    private readonly List<int>[] _labels = { new(), new() };
    private readonly double[] _roadGrey = new double[2];
    private int _course;
    private int _shot;
    private int _wait;
    private int _hold;

    public CourseSurvey(string folder, Log log)
    {
        _folder = folder;
        _log = log;
        foreach (var time in new[] { TimeOfDay.Day, TimeOfDay.Night })
        {
            foreach (var pass in CourseTable.Passes)
                _courses.Add(CourseTable.Find(pass, Direction.Downhill, time)!);
        }
    }

    /// <summary>The scene the loading screen moves on to.</summary>
    public string FirstScene => _courses[0].Scene;

    public bool Done { get; private set; }

    /// <summary>False when a course never came up or a picture could not be written.</summary>
    public bool Succeeded { get; private set; } = true;

    /// <summary>
    /// After the frame's step, before drawing: puts the car and the camera at the next point. True when
    /// this frame's picture is to be kept.
    /// </summary>
    public bool Pose(GameHost host)
    {
        if (Done)
            return false;
        var course = _courses[_course];
        if (!host.SceneReady || !string.Equals(host.ActiveSceneName, course.Scene, StringComparison.OrdinalIgnoreCase))
            return Waiting(course);
        var route = host.FindObjectOfType<CourseRoute>();
        var car = host.FindObjectOfType<Stage2CarControl>();
        var camera = Camera.Main(host);
        if (_wait < SettleFrames || route == null || car == null || camera == null || route.Points.Count < 2)
        {
            _wait++;
            return Waiting(course);
        }
        host.Time.TimeScale = 0f;
        foreach (var r in car.GameObject.GetComponentsInChildren<MeshRenderer>())
            r.Enabled = false;

        float along = route.LengthMeters * (_shot + 0.5f) / Points;
        var at = route.PointAtDistance(along);
        var ahead = route.PointAtDistance(along + 4f) - route.PointAtDistance(along - 4f);
        ahead.Y = 0f;
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        car.Transform.SetPositionAndRotation(at + Vector3.UnitY * HoverCar.RideHeight, Rotations.LookRotation(ahead, Vector3.UnitY));
        // Where the chase camera would sit behind a car standing there.
        var chase = camera.GetComponent<SimpleChaseCamera>();
        float distance = chase?.distance ?? 8f, height = chase?.height ?? 3f;
        var eye = at + Vector3.UnitY * HoverCar.RideHeight - ahead * distance;
        eye.Y = at.Y + HoverCar.RideHeight + height;
        camera.Transform.Position = eye;
        camera.Transform.LookAt(at + Vector3.UnitY * (HoverCar.RideHeight + 1f) + ahead * 6f);
        _hold++;
        return _hold >= HoldFrames;
    }

    private bool Waiting(CourseEntry course)
    {
        if (++_wait > GiveUpFrames)
        {
            _log.Error($"Survey: {course.Scene} never came up; the survey stops.");
            Succeeded = false;
            Done = true;
        }
        return false;
    }

    /// <summary>After drawing a posed frame, before the buffers swap: keeps the picture and moves on.</summary>
    public void Capture(GameHost host)
    {
        var course = _courses[_course];
        int time = course.Night ? 1 : 0;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = Pixels(image);
            _colours[time].Add(PassClassifier.ColourHistogram(pixels, image.Width, image.Height));
            _edges[time].Add(PassClassifier.EdgeHistogram(pixels, image.Width, image.Height));
            _labels[time].Add(PassIndex(course.Pass));
            _roadGrey[time] += PassClassifier.MeanGrey(pixels, image.Width, image.Height, 2f / 3f, 1f);
            Directory.CreateDirectory(_folder);
            var path = Path.Combine(Path.GetFullPath(_folder), $"{course.Scene}-{_shot}.png");
            if (!Raylib.ExportImage(image, path))
            {
                _log.Error($"Survey: {path} could not be written.");
                Succeeded = false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        _hold = 0;
        if (++_shot < Points)
            return;
        _shot = 0;
        _wait = 0;
        if (++_course < _courses.Count)
        {
            host.Time.TimeScale = 1f;
            host.LoadScene(_courses[_course].Scene);
            return;
        }
        Finish(host);
    }

    private static unsafe byte[] Pixels(Image image)
    {
        var bytes = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        return bytes;
    }

    private static int PassIndex(CoursePass pass)
    {
        for (int i = 0; i < CourseTable.Passes.Count; i++)
        {
            if (CourseTable.Passes[i] == pass)
                return i;
        }
        return -1;
    }

    private void Finish(GameHost host)
    {
        Done = true;
        var result = new Dictionary<string, object>
        {
            ["quality"] = host.Quality.Level,
            ["points"] = Points,
        };
        var line = new List<string>();
        for (int time = 0; time < 2; time++)
        {
            string name = time == 0 ? "day" : "night";
            double colour = PassClassifier.LeaveOneOut(_colours[time], _labels[time]);
            double edges = PassClassifier.LeaveOneOut(_edges[time], _labels[time]);
            // How light the road and its edges are in the bottom third, 0 to 255: the night must stay readable.
            double road = _labels[time].Count > 0 ? _roadGrey[time] / _labels[time].Count : 0.0;
            result[name] = new Dictionary<string, double> { ["colour"] = Math.Round(colour, 4), ["edges"] = Math.Round(edges, 4), ["roadGrey"] = Math.Round(road, 1) };
            line.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: colour {colour * 100:0.0} %, edges {edges * 100:0.0} %, road grey {road:0}"));
        }
        var json = Path.Combine(_folder, "survey.json");
        try
        {
            File.WriteAllText(json, JsonSerializer.Serialize(result, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Survey: {json} could not be written: {e.Message}");
            Succeeded = false;
        }
        _log.Info($"Survey of {_courses.Count} courses at quality {host.Quality.Level}, {Points} points each: {string.Join("; ", line)}.");
    }
}
