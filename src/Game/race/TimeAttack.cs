using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// Racing the best run: records the car at every fixed step from GO, drives the course's ghost beside it,
/// times each sector of about 500 m and shows the time and the gap to the best run under the clock, and
/// at the finish keeps the run as the course's new ghost when it set a new best time. Nothing here
/// changes the run itself: the clock, the damage, the pay and the best time are the finish line's.
/// </summary>
public sealed class TimeAttack : Component
{
    public static readonly Color Ahead = new(0.36f, 0.92f, 0.42f);
    public static readonly Color Behind = new(1f, 0.36f, 0.3f);
    public static readonly Color Even = new(0.96f, 0.93f, 0.84f);

    /// <summary>Scaled seconds a sector's split stays under the clock.</summary>
    public float SplitShowSeconds = 4f;

    /// <summary>Where the ghost's model has its floor, under the driven car's hover origin.</summary>
    public float GhostGround;

    /// <summary>The driven car's front left steering pivot, by name: the steer the ghost shows.</summary>
    public string SteerPivotName = "";

    /// <summary>The ghost model's steering pivots, wheels and tail lamps, by name.</summary>
    public string[] GhostPivotNames = Array.Empty<string>();
    public string[] GhostWheelNames = Array.Empty<string>();
    public string GhostTailLightsName = "";

    public GameObject? SplitLine;
    public UIText? SplitText;
    public ResultsChart? Chart;
    public int Capacity = GhostTrack.DefaultCapacity;

    private readonly char[] _line = new char[64];
    private CourseRoute? _route;
    private FinishLine? _finish;
    private Stage2CarControl? _car;
    private Transform? _steerPivot;
    private float[] _ends = Array.Empty<float>();
    private float[] _splits = Array.Empty<float>();
    private float _bestBefore;
    private int _hint;
    private float _lastDistance;
    private bool _going;
    private bool _stopped;
    private bool _finishHandled;
    private float _splitShownAt = float.NaN;
    private int _nextSearch;

    public string Course { get; private set; } = "";

    /// <summary>Whether the ghost setting is on for this run.</summary>
    public bool GhostSetting { get; private set; }

    /// <summary>The course's ghost as it was when the run began, or null.</summary>
    public GhostTrack? Best { get; private set; }

    /// <summary>The ghost on the road, or null when none drives in this run.</summary>
    public GhostCar? Ghost { get; private set; }

    /// <summary>This run, step by step from GO. Its room goes to the host's next run once this one is left: copy what must outlive it.</summary>
    public GhostTrack Recording { get; private set; } = new(1);

    /// <summary>Fixed steps since GO.</summary>
    public int Step { get; private set; }

    /// <summary>The step of the best run the ghost shows.</summary>
    public int GhostStep { get; private set; }

    /// <summary>Each sector's end along the road, the finish last.</summary>
    public IReadOnlyList<float> SectorEnds => _ends;

    public int SplitCount { get; private set; }

    /// <summary>This run's splits so far: seconds from GO at each sector's end.</summary>
    public ReadOnlySpan<float> Splits => _splits.AsSpan(0, SplitCount);

    /// <summary>Whether this run's finish made it the course's ghost.</summary>
    public bool NewGhost { get; private set; }

    /// <summary>Distance along the road of the car at the last step.</summary>
    public float Progress => _lastDistance;

    /// <summary>The player's car, once it is on the road.</summary>
    public Transform? Car => _car != null && !_car.IsDestroyed ? _car.Transform : null;

    public CourseRoute? Route => _route;

    public override void Start()
    {
        Course = Host.ActiveSceneName;
        _route = Host.FindObjectOfType<CourseRoute>();
        _finish = Host.FindObjectOfType<FinishLine>();
        _ends = CourseSectors.Ends(_route?.LengthMeters ?? 0f);
        _splits = new float[_ends.Length];
        _bestBefore = BestTime.Load(Course, FinishLine.NoBestTime, Log);
        GhostSetting = ProfileStore.Load(ProfileKeys.Ghost, true);
        Recording = TakeRecording(Host, Capacity);
        Recording.Course = Course;
        Recording.StepSeconds = Time.FixedDeltaTime;
        Best = GhostStore.Load(Host, Course);
        if (Best != null && Best.Splits.Length != _ends.Length)
        {
            // A road made again since the ghost was kept has other sectors: its splits compare with nothing.
            Log.WarningOnce("ghost sectors " + Course, $"The ghost of {Course} has {Best.Splits.Length} sectors, the course {_ends.Length}; its splits are not compared.");
            Best.Splits = Array.Empty<float>();
        }
        if (Best != null && GhostSetting)
            Ghost = MakeGhost(Best);
        SplitLine?.SetActive(false);
    }

    public override void OnDestroy()
    {
        // The room goes to this host's next run; what it recorded was kept (as a ghost) at the finish.
        if (Recording.Capacity > 1)
            SpareRecordings.AddOrUpdate(Host, Recording);
        Recording = new GhostTrack(1);
    }

    // One run's room for its recording (two megabytes) is kept per host for the next run, rather than
    // made anew at every start and retry.
    private static readonly ConditionalWeakTable<GameHost, GhostTrack> SpareRecordings = new();

    private static GhostTrack TakeRecording(GameHost host, int capacity)
    {
        if (SpareRecordings.TryGetValue(host, out var spare) && spare.Capacity == Math.Max(1, capacity))
        {
            SpareRecordings.Remove(host);
            spare.Reset();
            return spare;
        }
        return new GhostTrack(capacity);
    }

    public override void FixedUpdate()
    {
        if (_stopped)
            return;
        if (_car == null || _car.IsDestroyed)
        {
            FindCar();
            if (_car == null)
                return;
        }
        if (!_going)
        {
            if (!Stage2CarControl.go || !RaceTimer.startTime)
                return;
            _going = true;
            var at = _car.Transform.Position;
            if (_route != null)
            {
                _hint = _route.NearestSegment(at);
                _lastDistance = _route.DistanceAlong(at, _hint, out _);
            }
        }
        // The finish (or anything else that takes the car away from the player) ends the recording.
        if (!Stage2CarControl.go)
        {
            _stopped = true;
            return;
        }
        var t = _car.Transform;
        Recording.Add(new GhostFrame
        {
            Position = t.Position,
            Rotation = t.Rotation,
            Steer = _steerPivot != null ? Yaw(_steerPivot.LocalRotation) : 0f,
            Lights = Lights(_car),
        });
        Split(t.Position);
        Step++;
        // The car leaves this step where the best run's car was at the start of the next.
        ShowGhost(Step);
    }

    public override void Update()
    {
        if (!_finishHandled && _finish != null && _finish.Finishes > 0)
            Finish(_finish);
        if (!float.IsNaN(_splitShownAt) && Time.Time >= _splitShownAt + SplitShowSeconds && !_finishHandled)
        {
            _splitShownAt = float.NaN;
            SplitLine?.SetActive(false);
        }
    }

    private void FindCar()
    {
        // The car arrives with the spawner's start; a course without one is looked over twice a second at most.
        if (Time.FrameCount < _nextSearch)
            return;
        _nextSearch = Time.FrameCount + 30;
        _car = Host.FindObjectOfType<Stage2CarControl>();
        _steerPivot = _car != null && SteerPivotName.Length > 0 ? _car.Transform.Find(SteerPivotName) : null;
    }

    private void ShowGhost(int step)
    {
        if (Ghost == null || Best == null)
            return;
        GhostStep = Math.Min(step, Best.Count - 1);
        Ghost.Show(Best.At(GhostStep));
        // A few seconds after its finish the ghost has done its part.
        if (step >= Best.Count + (int)(3f / Best.StepSeconds) && Ghost.GameObject.ActiveSelf)
            Ghost.GameObject.SetActive(false);
    }

    private void Split(Vector3 position)
    {
        if (_route == null)
            return;
        _hint = _route.NearestSegment(position, _hint);
        float d = _route.DistanceAlong(position, _hint, out _);
        // The last sector ends at the finish line, which times it.
        if (SplitCount < _ends.Length - 1 && d >= _ends[SplitCount] && _lastDistance < _ends[SplitCount])
        {
            float end = _ends[SplitCount];
            float share = d > _lastDistance ? (end - _lastDistance) / (d - _lastDistance) : 1f;
            _splits[SplitCount] = (Step - 1 + Math.Clamp(share, 0f, 1f)) * Recording.StepSeconds;
            SplitCount++;
            ShowSplit(SplitCount - 1);
        }
        _lastDistance = d;
    }

    private void Finish(FinishLine finish)
    {
        _finishHandled = true;
        // A sector the car never seemed to cross (it went round a marker) ends with the run.
        while (SplitCount < _ends.Length)
            _splits[SplitCount++] = finish.getracetime;
        if (_ends.Length > 0)
            _splits[^1] = finish.getracetime;
        var spawner = Host.FindObjectOfType<CarSpawner>();
        Recording.Car = spawner?.SpawnedCar ?? "";
        Recording.Style = spawner?.styletoload ?? "";
        Recording.RaceTime = finish.getracetime;
        Recording.TotalTime = finish.TotalTime;
        Recording.Splits = (float[])_splits.Clone();
        if (_ends.Length > 0)
            ShowSplit(_ends.Length - 1);
        if (IsNewGhost(finish.TotalTime))
            NewGhost = GhostStore.Save(Host, Recording);
        Chart?.Show(this);
    }

    private bool IsNewGhost(float total)
    {
        // Only a run the finish kept as the best time, and only one faster than the ghost there is.
        if (Recording.Overflowed || Recording.Count == 0 || Recording.Car.Length == 0)
            return false;
        if (!(total <= _bestBefore))
            return false;
        return Best == null || total < Best.TotalTime;
    }

    private void ShowSplit(int sector)
    {
        if (SplitText == null)
            return;
        float time = _splits[sector];
        var buffer = _line.AsSpan();
        int n = Copy(sector == _ends.Length - 1 ? "FINISH  " : "SECTOR ", buffer);
        if (sector < _ends.Length - 1)
        {
            (sector + 1).TryFormat(buffer[n..], out int w, default, CultureInfo.InvariantCulture);
            n += w;
            n += Copy("  ", buffer[n..]);
        }
        n += TimeText.Format(time, buffer[n..]);
        var color = Even;
        if (Best != null && sector < Best.Splits.Length)
        {
            float gap = time - Best.Splits[sector];
            n += Copy("   ", buffer[n..]);
            n += FormatGap(gap, buffer[n..]);
            color = Gap(gap);
        }
        SplitText.SetChars(buffer[..n]);
        SplitText.Color = color;
        SplitLine?.SetActive(true);
        _splitShownAt = Time.Time;
    }

    /// <summary>Green ahead of the best run, red behind it, plain when level to the thousandth.</summary>
    public static Color Gap(float gap) => MathF.Round(gap, 3) < 0f ? Ahead : MathF.Round(gap, 3) > 0f ? Behind : Even;

    /// <summary>"+1.234", "-0.512" or "0.000": seconds to the thousandth, the sign always shown but for a dead heat.</summary>
    public static int FormatGap(float gap, Span<char> into)
    {
        float rounded = MathF.Round(gap, 3);
        if (rounded == 0f)
            rounded = 0f;
        rounded.TryFormat(into, out int n, "+0.000;-0.000;0.000", CultureInfo.InvariantCulture);
        return n;
    }

    private GhostCar? MakeGhost(GhostTrack best)
    {
        string path = GameNames.CarModelPath(best.Car, best.Style);
        var template = Host.Assets.Load<ObjectTemplate>(path);
        if (template == null)
        {
            Log.WarningOnce("ghost car " + path, $"The ghost of {Course} was driven in {Log.Quote(best.Car + best.Style)}, which has no model here; the run goes on without the ghost.");
            return null;
        }
        var first = best.At(0);
        var root = new GameObject(Host, "Ghost") { Layer = GameNames.CharactersLayerNumber };
        root.Transform.SetPositionAndRotation(first.Position, first.Rotation);
        var model = Host.Instantiate(template, first.Position, first.Rotation);
        // A shape to look at, nothing more: not the player's, nothing finds it as the car.
        model.Tag = GameObject.Untagged;
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalPosition = new Vector3(0f, GhostGround, 0f);
        model.Transform.LocalRotation = Quaternion.Identity;
        SetLayer(model, GameNames.CharactersLayerNumber);
        var ghost = root.AddComponent<GhostCar>(g =>
        {
            g.PivotFL = GhostPivotNames.Length > 0 ? model.Transform.Find(GhostPivotNames[0]) : null;
            g.PivotFR = GhostPivotNames.Length > 1 ? model.Transform.Find(GhostPivotNames[1]) : null;
            g.Wheels = new Transform?[GhostWheelNames.Length];
            for (int i = 0; i < GhostWheelNames.Length; i++)
                g.Wheels[i] = FindDeep(model.Transform, GhostWheelNames[i]);
            g.TailLights = GhostTailLightsName.Length > 0 ? model.Transform.Find(GhostTailLightsName)?.GameObject.GetComponent<MeshRenderer>() : null;
        });
        ghost.Collect(best.Car + best.Style);
        ghost.Show(first);
        return ghost;
    }

    private static Transform? FindDeep(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.GameObject.Name == name)
                return child;
            var deeper = FindDeep(child, name);
            if (deeper != null)
                return deeper;
        }
        return null;
    }

    private static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        for (int i = 0; i < go.Transform.ChildCount; i++)
            SetLayer(go.Transform.GetChild(i).GameObject, layer);
    }

    private static byte Lights(Stage2CarControl car)
    {
        byte lights = 0;
        if (car.BrakesON != null && car.BrakesON.ActiveSelf)
            lights |= GhostFrame.BrakeLights;
        if (car.ReverseLightsOn != null && car.ReverseLightsOn.ActiveSelf)
            lights |= GhostFrame.ReverseLights;
        return lights;
    }

    /// <summary>The turn about the up axis of a steering pivot, degrees.</summary>
    private static float Yaw(Quaternion q) => 2f * MathF.Atan2(q.Y, q.W) * (180f / MathF.PI);

    private static int Copy(string text, Span<char> into)
    {
        text.AsSpan().CopyTo(into);
        return text.Length;
    }
}
