/*
 * Takes each course through the steps of a player's run: picks it in the title's chooser, presses
 * go, puts an autopilot and a wall-hit recorder on the spawned car, and steps the host until the
 * finish counts an arrival or the time runs out. The loop keeps the worst figures and the first
 * failures, with the distance along the route where they occurred; afterwards they are printed and
 * then asserted. Each case builds its own host, but the car control's speeds and go flag are
 * static, so they are put back whatever the outcome.
 */
using System.Numerics;
using TofuRun.Content;
using TofuRun.Engine;
using Xunit.Abstractions;

namespace TofuRun.Game.Tests;

/// <summary>
/// Every course, start line to finish line, with the autopilot on the packaged car and the real physics:
/// the proof that each can be driven, and the figures of its demo run.
/// </summary>
public sealed class CourseDriveTests
{
    private const float Frame = 1f / 60f;

    private readonly ITestOutputHelper _out;

    public CourseDriveTests(ITestOutputHelper output) => _out = output;

    public static TheoryData<string> Courses()
    {
        var data = new TheoryData<string>();
        foreach (var course in GameNames.Courses)
            data.Add(course);
        return data;
    }

    [Theory]
    [MemberData(nameof(Courses))]
    public void The_autopilot_drives_the_course_to_the_finish_on_the_road_between_the_barriers(string course)
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        using var host = GameContent.CreateHost(new MemoryProfileBackend(), NullAudioOutput.Instance, log, backgroundLoading: false);
        host.ThrowOnHookFailure = true;
        try
        {
            // Chosen in the chooser and driven from its go button, as a player would.
            host.LoadScene(GameNames.TitleScene);
            // A step of zero length runs the scene's start work without moving time on, so the
            // chooser can be found next.
            host.Step(0f);
            var chooser = host.FindObjectOfType<LevelSelect>() ?? throw new InvalidOperationException("The title has no course chooser.");
            // The course table holds the name of the chooser method that picks the course, hence
            // the reflection: renaming such a method without its table entry breaks this line at
            // run time, not at compile time.
            typeof(LevelSelect).GetMethod(CourseTable.Find(course)!.Operation)!.Invoke(chooser, null);
            chooser.LevelSelectButton();
            // The press only asks for the course. With background loading off, this one step is
            // enough to bring it in and spawn the car.
            host.Step(0f);
            Assert.Equal(course, host.ActiveSceneName);
            var car = host.FindWithTag(GameNames.PlayerTag) ?? throw new InvalidOperationException($"{course} has no car.");
            var route = host.FindObjectOfType<CourseRoute>() ?? throw new InvalidOperationException($"{course} has no route.");
            var finish = host.FindObjectOfType<FinishLine>() ?? throw new InvalidOperationException($"{course} has no finish.");
            var body = car.GetComponent<Rigidbody>()!;
            var hits = car.AddComponent<WallHitRecorder>();
            var pilot = car.AddComponent<Autopilot>();
            var physics = PhysicsWorld.Of(host);
            int mask = GameNames.AllButCharacters(host.Layers);

            // Two and a half times the time needed at an average of 20 m/s: a 4000 m course gets
            // 500 s, about 30,000 steps.
            float limit = 2.5f * route.LengthMeters / 20f;
            // The extremes start where the first sample must replace them. In the "first"
            // distances NaN means it has not happened, and IsNaN is the test for it because NaN
            // equals nothing, itself included.
            float minHeight = float.MaxValue, worstOffsetMargin = float.MaxValue, maxOffset = 0f, topSpeed = 0f;
            float worstAt = 0f, lowAt = 0f, firstOutAt = float.NaN, firstMissAt = float.NaN;
            int firstHits = 0;
            float firstHitAt = float.NaN;
            int steps = (int)MathF.Ceiling(limit / Frame);
            for (int i = 0; i < steps && finish.Finishes == 0; i++)
            {
                host.Step(Frame);
                // The release time is NaN until the pilot has been let go, so the wait at the
                // start line leaves no mark on the figures.
                if (float.IsNaN(pilot.ReleasedTime))
                    continue;
                var at = car.Transform.Position;
                float s = pilot.Progress;
                float height = at.Y - route.PointAtDistance(s).Y;
                if (height < minHeight)
                {
                    minHeight = height;
                    lowAt = s;
                }
                float offset = MathF.Abs(pilot.LateralOffset);
                float margin = route.HalfWidthAtDistance(s) - offset;
                maxOffset = MathF.Max(maxOffset, offset);
                if (margin < worstOffsetMargin)
                {
                    worstOffsetMargin = margin;
                    worstAt = s;
                }
                if (margin < 0f && float.IsNaN(firstOutAt))
                    firstOutAt = s;
                // Cast from a metre above the car, so a car lying slightly below the surface still
                // finds the road; the ray reaches 29 m below the car's position.
                if (!physics.Raycast(at + Vector3.UnitY, -Vector3.UnitY, 30f, mask, out _) && float.IsNaN(firstMissAt))
                    firstMissAt = s;
                if (hits.WallHits > firstHits && float.IsNaN(firstHitAt))
                {
                    firstHits = hits.WallHits;
                    firstHitAt = s;
                }
                topSpeed = MathF.Max(topSpeed, Vector3.Dot(body.Velocity, car.Transform.Forward));
            }

            float seconds = finish.Finishes > 0 ? finish.FirstFinishTime - pilot.ReleasedTime : float.NaN;
            // Written before the assertions, so a failing run still reports its figures.
            _out.WriteLine(
                $"{course}: length {route.LengthMeters:F0} m, finishes {finish.Finishes} (got to {pilot.Progress:F0}), autopilotSeconds {seconds:F2}, " +
                $"wall hits {hits.WallHits} (first at {firstHitAt:F0}), back-offs {pilot.BackOffs}, min height {minHeight:F2} (at {lowAt:F0}), " +
                $"max lateral offset {maxOffset:F2}, least room to the barrier {worstOffsetMargin:F2} (at {worstAt:F0}), top speed {topSpeed:F1}");

            // This has to come first: a run that was never released has no samples, and its height
            // and margin, still at float.MaxValue, would pass the checks below.
            Assert.True(finish.Finishes > 0, $"{course}: stopped at {pilot.Progress:F0} of {route.LengthMeters:F0} m after {limit:F0} s.");
            Assert.True(minHeight > 0.3f, $"{course}: the car sank to {minHeight:F2} above the road at {lowAt:F0} m.");
            Assert.True(float.IsNaN(firstMissAt), $"{course}: no road under the car at {firstMissAt:F0} m.");
            Assert.True(float.IsNaN(firstOutAt), $"{course}: the car went beyond the barrier line at {firstOutAt:F0} m.");
            // A demo run is tidy: the body (a metre either side of the centre) never reaches a barrier.
            Assert.True(worstOffsetMargin > 1f, $"{course}: only {worstOffsetMargin:F2} from the centre of the car to the barrier at {worstAt:F0} m.");
            Assert.True(hits.WallHits == 0, $"{course}: {hits.WallHits} barrier hits, the first at {firstHitAt:F0} m.");
            // With the tofu whole the run pays the course's full reward: Mt. Haruna 2000 by day and 3000
            // by night, the other passes 650 and 925.
            bool night = course.EndsWith("Night", StringComparison.Ordinal);
            int reward = course.StartsWith("Haruna", StringComparison.Ordinal) ? (night ? 3000 : 2000) : (night ? 925 : 650);
            Assert.Equal((0f, reward), (finish.getpenaltytime, finish.RewardTotal));
            // The results name the car that made the delivery: a new profile's, the starting car.
            Assert.Equal(CarTable.Starting.Name, finish.CarNameDisplay!.Text);
            Assert.Equal(0, log.ErrorCount);
        }
        finally
        {
            // Static state outlives the host, and a failed assertion must not leave the next
            // test's car already going.
            Stage2CarControl.go = false;
            Stage2CarControl.carspeed = 0;
            Stage2CarControl.sidespeed = 0;
        }
    }
}
