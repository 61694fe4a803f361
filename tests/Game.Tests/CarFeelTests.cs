using System.Numerics;
using TofuRun.Content;
using TofuRun.Engine;
using Xunit.Abstractions;
using static TofuRun.Content.TestTrackSceneBuilder;

namespace TofuRun.Game.Tests;

/// <summary>
/// How the packaged car answers the steering and how fairly the tofu suffers when it strikes the
/// barrier, measured with the real physics: steering on the test track's flat, strikes on a straight
/// road whose barriers give as a course's do (at headings where the damage rule's sideways force weighs
/// least and most), and on two courses' own barriers.
/// </summary>
public sealed class CarFeelTests
{
    private const float Frame = 1f / 60f;
    private const float Kmh = 1f / 3.6f;

    private readonly ITestOutputHelper _out;

    public CarFeelTests(ITestOutputHelper output) => _out = output;

    private static int Frames(float seconds) => (int)MathF.Round(seconds / Frame);

    // ---- steering ----

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Full_steer_from_100_kmh_turns_the_nose_at_once_and_stops_it_when_let_go(float steer)
    {
        using var track = new TrackRun();
        track.Place(SkidPadCenter.X - 40f * steer, SkidPadCenter.Z - 50f, 100f * Kmh);
        track.Host.Input.SetAxis(ControlNames.Accelerate, 1f);
        track.Host.Input.SetAxis(ControlNames.Steer, steer);
        var rates = new List<float>();
        for (int i = 0; i < Frames(1f); i++)
        {
            track.Step();
            rates.Add(track.YawRate * steer);
        }
        // Steady: the last 0.4 s of the second held, the speed by then hardly changing the turn.
        float steady = rates.Skip(Frames(0.6f)).Average();
        float reached = (rates.FindIndex(r => r >= 0.9f * steady) + 1) * Frame;

        track.Host.Input.SetAxis(ControlNames.Steer, 0f);
        float stopped = float.NaN;
        for (int i = 0; i < Frames(1f) && float.IsNaN(stopped); i++)
        {
            track.Step();
            if (MathF.Abs(track.YawRate) < 0.1f * steady)
                stopped = (i + 1) * Frame;
        }
        _out.WriteLine($"steer {steer}: steady {steady:F1} deg/s, 90 % of it after {reached:F3} s, under 10 % {stopped:F3} s after letting go");

        Assert.True(steady > 40f, $"Full steer turns only {steady:F1} deg/s.");
        Assert.True(reached <= 0.25f, $"The turn took {reached:F3} s to reach 90 % of its {steady:F1} deg/s.");
        Assert.True(stopped <= 0.35f, $"The nose still turned {stopped:F3} s after letting go.");
    }

    [Theory]
    // steer, stage, size class, most degrees turned: the starting car both ways and the slowest turner;
    // the quickest (top stage, biggest class) is built to turn half as hard again and still never spins round.
    [InlineData(1f, "Stage1", 2, 120f)]
    [InlineData(-1f, "Stage1", 2, 120f)]
    [InlineData(1f, "Stage1", 0, 120f)]
    [InlineData(1f, "Stage3", 6, 150f)]
    public void Full_lock_held_for_a_second_and_a_half_at_top_speed_does_not_spin_the_car(float steer, string stage, int sizeClass, float most)
    {
        using var track = new TrackRun(stage, sizeClass);
        // Up to the stage's top speed first, on the long straight, then over to the flat.
        track.Place(0f, RoadsStart, 35f);
        track.Host.Input.SetAxis(ControlNames.Accelerate, 1f);
        for (int i = 0; i < Frames(6f); i++)
            track.Step();
        float top = track.ForwardSpeed;
        track.Place(SkidPadCenter.X - 40f * steer, SkidPadCenter.Z - 50f, top);
        track.Host.Input.SetAxis(ControlNames.Steer, steer);
        var startNose = track.FlatNose;
        float slowest = float.MaxValue, turned = 0f;
        for (int i = 0; i < Frames(1.5f); i++)
        {
            track.Step();
            slowest = MathF.Min(slowest, track.ForwardSpeed);
            turned = MathF.Max(turned, MathF.Acos(Math.Clamp(Vector2.Dot(startNose, track.FlatNose), -1f, 1f)) * Rotations.Rad2Deg);
        }
        _out.WriteLine($"{stage}, size class {sizeClass}, steer {steer} from {top:F1}: turned {turned:F0} deg in 1.5 s, slowest forward speed {slowest:F1}");

        Assert.True(turned < most, $"Turned {turned:F0} degrees in 1.5 s.");
        Assert.True(slowest > 0f, $"Went backwards at {slowest:F1}.");
    }

    // ---- strikes ----

    public static TheoryData<string, float, float, int, int, float> Strikes()
    {
        var data = new TheoryData<string, float, float, int, int, float>();
        // The damage rule adds the force's x and z: a barrier along a world axis weighs a blow least,
        // one at 45 degrees to them up to 1.4 times as much. Each strike must be fair on both.
        foreach (float heading in new[] { 0f, 45f })
        {
            // strike, degrees between the nose and the barrier, km/h, fewest and most points, road heading
            data.Add("10 degrees at 80", 10f, 80f, 5, 20, heading);
            data.Add("30 degrees at 80", 30f, 80f, 20, 50, heading);
            data.Add("head-on at 50", 90f, 50f, 40, 75, heading);
            data.Add("head-on at 100", 90f, 100f, 100, 100, heading);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Strikes))]
    public void A_strike_on_the_barrier_costs_what_its_speed_and_angle_deserve(string strike, float angle, float kmh, int fewest, int most, float heading)
    {
        using var road = BarrierRun.OnStraight(heading);
        int points = Strike(road, strike, angle, kmh);

        Assert.InRange(points, fewest, most);
        road.AssertStayedOnTheRoad(strike);
    }

    public static TheoryData<string, float, float, int, int> CourseStrikes => new()
    {
        // course, degrees, km/h, fewest and most points
        { "Track21Downhill", 90f, 50f, 40, 75 },
        { "Track21Downhill", 10f, 80f, 5, 20 },
        { "HarunaDownhill", 30f, 80f, 20, 50 },
    };

    [Theory]
    [MemberData(nameof(CourseStrikes))]
    public void A_course_barrier_gives_as_the_test_road_does(string course, float angle, float kmh, int fewest, int most)
    {
        using var road = BarrierRun.OnCourse(course);
        int points = Strike(road, $"{course} {angle} degrees at {kmh}", angle, kmh);

        // Whether it rides up is the test road's business: a course's crests lift a car at speed anyway.
        Assert.InRange(points, fewest, most);
    }

    private int Strike(BarrierRun road, string strike, float angle, float kmh)
    {
        road.Aim(angle, kmh * Kmh, gap: 1f);
        road.Host.Input.SetAxis(ControlNames.Accelerate, 1f);
        // The strike and what it brings on within the next half second: the tail slapping the barrier
        // after the nose struck it belongs to the same blow.
        int struck = -1;
        for (int i = 0; i < Frames(2f) && (struck < 0 || i < struck + Frames(0.6f)); i++)
        {
            road.Step();
            if (struck < 0 && road.Strikes > 0)
                struck = i;
        }
        _out.WriteLine($"{strike}: {PenaltyTimer.penaltyTotal} points ({road.Penalty.penaltyTimer:F0} force units) in {road.Strikes} strikes; rose {road.HighestRise:F2}, leaned {road.WorstTilt:F1} deg");
        Assert.True(road.Strikes > 0, $"{strike}: never reached the barrier.");
        return PenaltyTimer.penaltyTotal;
    }

    public static TheoryData<string, float, float, float> Scrapes => new()
    {
        // how, road heading, steering into the barrier, km/h held (0: full throttle)
        { "leaning on it at 40", 0f, 0.25f, 40f },
        { "leaning on it at 40", 45f, 0.25f, 40f },
        { "full lock into it, full throttle", 0f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Scrapes))]
    public void Scraping_along_the_barrier_for_3_seconds_is_one_long_contact_and_never_climbs_it(string how, float heading, float steer, float kmh)
    {
        using var road = BarrierRun.OnStraight(heading);
        road.Aim(4f, (kmh > 0f ? kmh : 60f) * Kmh, gap: 0.3f);
        float speeds = 0f;
        for (int i = 0; i < Frames(3f); i++)
        {
            road.Host.Input.SetAxis(ControlNames.Steer, steer);
            road.Host.Input.SetAxis(ControlNames.Accelerate, kmh > 0f ? Math.Clamp(0.3f + 0.2f * (kmh * Kmh - road.ForwardSpeed), 0f, 1f) : 1f);
            road.Step();
            speeds += road.ForwardSpeed;
        }
        float mean = speeds / Frames(3f) / Kmh;
        int points = PenaltyTimer.penaltyTotal;
        _out.WriteLine($"{how}, road at {heading} deg: {points} points in {road.Strikes} strikes, touching {road.TouchingShare:P0} of the time at {mean:F0} km/h; rose {road.HighestRise:F2}, leaned {road.WorstTilt:F1} deg");

        Assert.True(road.TouchingShare > 0.8f, $"{how}: touched the barrier only {road.TouchingShare:P0} of the time.");
        if (kmh > 0f)
        {
            Assert.InRange(mean, kmh - 5f, kmh + 5f);
            Assert.True(points < 20, $"{how}: scraping cost {points} points in {road.Strikes} strikes.");
        }
        road.AssertStayedOnTheRoad(how);
    }

    /// <summary>The test track with its car, stepped a frame at a time.</summary>
    private sealed class TrackRun : IDisposable
    {
        public TrackRun(string stage = "Stage1", int sizeClass = 2)
        {
            var save = new MemoryProfileBackend();
            save.SaveString(ProfileKeys.StartingCar + ProfileKeys.PlayerStageSuffix, stage);
            save.SaveInt(ProfileKeys.CarSize, sizeClass);
            Host = GameContent.CreateHost(save, NullAudioOutput.Instance, new Log(), backgroundLoading: false);
            Host.ThrowOnHookFailure = true;
            Host.LoadScene(SceneName);
            Car = Host.FindWithTag(GameNames.PlayerTag)!;
            Body = Car.GetComponent<Rigidbody>()!;
        }

        public GameHost Host { get; }

        public GameObject Car { get; }

        public Rigidbody Body { get; }

        /// <summary>Degrees a second about the car's own up axis, positive turning right.</summary>
        public float YawRate => Vector3.Dot(Body.AngularVelocity, Car.Transform.Up) * Rotations.Rad2Deg;

        public float ForwardSpeed => Car.Transform.InverseTransformDirection(Body.Velocity).Z;

        public Vector2 FlatNose => Vector2.Normalize(new Vector2(Car.Transform.Forward.X, Car.Transform.Forward.Z));

        /// <summary>Puts the car on the flat heading +Z, moving along its nose.</summary>
        public void Place(float x, float z, float speed)
        {
            Step();
            Car.Transform.SetPositionAndRotation(new Vector3(x, RoadY + HoverCar.RideHeight, z), Quaternion.Identity);
            Body.Velocity = Car.Transform.Forward * speed;
            Body.AngularVelocity = Vector3.Zero;
        }

        public void Step() => Host.Step(Frame);

        public void Dispose()
        {
            Stage2CarControl.go = false;
            Host.Dispose();
        }
    }

    /// <summary>
    /// The packaged car on a road, aimed at the barrier on its right; counts strikes and watches whether
    /// the car rides up, climbs or goes through.
    /// </summary>
    private sealed class BarrierRun : IDisposable
    {
        private readonly CourseRoute _route;
        private readonly WallHitRecorder _hits;
        private readonly float _s;
        private readonly int _ground;
        private Vector3 _right;
        private Vector3 _face;
        private float _faceTop;
        private int _steps;
        private int _touching;

        private BarrierRun(GameHost host, CourseRoute route, PenaltyTimer penalty, GameObject car, float s)
        {
            Host = host;
            _route = route;
            Penalty = penalty;
            Car = car;
            Body = car.GetComponent<Rigidbody>()!;
            _hits = car.AddComponent<WallHitRecorder>();
            _s = s;
            _ground = GameNames.AllButCharacters(host.Layers);
            Host.Step(0f);
            Stage2CarControl.go = true;
        }

        /// <summary>A flat straight road heading <paramref name="heading"/> degrees from +Z, its barriers giving as a course's do.</summary>
        public static BarrierRun OnStraight(float heading)
        {
            var host = new GameHost(new SceneRegistry(), new MemoryProfileBackend(), NullAudioOutput.Instance, new HostOptions
            {
                Log = new Log(),
                LayerNames = GameNames.LayerNames,
                BackgroundPreparation = false,
            })
            {
                ThrowOnHookFailure = true,
            };
            var road = TestRoad.Build(host, new RoadPath(Vector3.Zero, heading).Straight(400f), CentreLine.BaseHalfWidth);
            CourseGeometry.GiveLikeABarrier(road.Barrier.GetComponent<MeshCollider>()!);
            var penalty = road.Barrier.AddComponent<PenaltyTimer>();
            return new BarrierRun(host, road.Route, penalty, HoverCar.Build(host), 150f);
        }

        /// <summary>A course, the car on its straightest, flattest stretch.</summary>
        public static BarrierRun OnCourse(string course)
        {
            var host = GameContent.CreateHost(new MemoryProfileBackend(), NullAudioOutput.Instance, new Log(), backgroundLoading: false);
            host.ThrowOnHookFailure = true;
            host.LoadScene(course);
            host.Step(0f);
            var route = host.FindObjectOfType<CourseRoute>()!;
            return new BarrierRun(host, route, host.FindObjectOfType<PenaltyTimer>()!, host.FindWithTag(GameNames.PlayerTag)!, StraightestStretch(route));
        }

        public GameHost Host { get; }

        public GameObject Car { get; }

        public Rigidbody Body { get; }

        public PenaltyTimer Penalty { get; }

        public int Strikes => _hits.WallHits;

        /// <summary>Highest the car's origin rose above its ride height over the road under it.</summary>
        public float HighestRise { get; private set; }

        public float WorstTilt { get; private set; }

        /// <summary>Furthest any point of the body went beyond the barrier's face.</summary>
        public float Deepest { get; private set; } = float.MinValue;

        /// <summary>Highest the body's lowest point rose above the barrier's top while over its face.</summary>
        public float Over { get; private set; } = float.MinValue;

        public float TouchingShare => _steps > 0 ? (float)_touching / _steps : 0f;

        public float ForwardSpeed => Car.Transform.InverseTransformDirection(Body.Velocity).Z;

        /// <summary>Puts the car on the road heading <paramref name="angle"/> degrees into the right barrier, its nearest point <paramref name="gap"/> from it.</summary>
        public void Aim(float angle, float speed, float gap)
        {
            var here = _route.PointAtDistance(_s);
            var along = _route.PointAtDistance(_s + 1f) - _route.PointAtDistance(_s - 1f);
            var dir = Vector3.Normalize(new Vector3(along.X, 0f, along.Z));
            _right = new Vector3(dir.Z, 0f, -dir.X);
            _face = here + _right * _route.HalfWidthAtDistance(_s);
            _faceTop = here.Y + CourseGeometry.BarrierTop;
            float a = angle * MathF.PI / 180f;
            var nose = dir * MathF.Cos(a) + _right * MathF.Sin(a);
            var rotation = Rotations.LookRotation(nose, Vector3.UnitY);
            float reach = float.MinValue;
            foreach (var p in HoverCar.HullPoints)
                reach = MathF.Max(reach, Vector3.Dot(Vector3.Transform(p, rotation), _right));
            var at = _face - _right * (reach + gap);
            at.Y = RoadUnder(at) + HoverCar.RideHeight;
            Car.Transform.SetPositionAndRotation(at, rotation);
            Body.Velocity = nose * speed;
            Body.AngularVelocity = Vector3.Zero;
            Penalty.penaltyTimer = 0f;
            PenaltyTimer.penaltyTotal = 0;
        }

        public void Step()
        {
            Host.Step(Frame);
            _steps++;
            var at = Car.Transform.Position;
            HighestRise = MathF.Max(HighestRise, at.Y - RoadUnder(at) - HoverCar.RideHeight);
            WorstTilt = MathF.Max(WorstTilt, MathF.Acos(Math.Clamp(Car.Transform.Up.Y, -1f, 1f)) * Rotations.Rad2Deg);
            float deepest = float.MinValue, lowest = float.MaxValue;
            foreach (var p in HoverCar.HullPoints)
            {
                var world = Car.Transform.TransformPoint(p);
                float beyond = Vector3.Dot(world - _face, _right);
                deepest = MathF.Max(deepest, beyond);
                if (beyond > 0f)
                    lowest = MathF.Min(lowest, world.Y);
            }
            Deepest = MathF.Max(Deepest, deepest);
            if (lowest < float.MaxValue)
                Over = MathF.Max(Over, lowest - _faceTop);
            if (deepest > -0.05f)
                _touching++;
        }

        public void AssertStayedOnTheRoad(string what)
        {
            Assert.True(HighestRise < 0.25f, $"{what}: the car rose {HighestRise:F2} above its ride.");
            Assert.True(Over < -1f, $"{what}: the body's underside came {Over:F2} from the barrier's top.");
            // The car stops at the face; a corner may overlap it for a step while the contact pushes it out.
            Assert.True(Deepest < 0.3f, $"{what}: the body went {Deepest:F2} into the barrier.");
            Assert.True(WorstTilt < 30f, $"{what}: the car tipped {WorstTilt:F0} degrees.");
        }

        public void Dispose()
        {
            Stage2CarControl.go = false;
            Stage2CarControl.carspeed = 0;
            Stage2CarControl.sidespeed = 0;
            Host.Dispose();
        }

        private float RoadUnder(Vector3 at)
        {
            var physics = PhysicsWorld.Of(Host);
            return physics.Raycast(at + Vector3.UnitY * 3f, -Vector3.UnitY, 10f, _ground, out var hit) ? hit.Point.Y : _route.PointAtDistance(_s).Y;
        }

        /// <summary>Distance along the route of the middle of its straightest, flattest 120 m.</summary>
        private static float StraightestStretch(CourseRoute route)
        {
            float best = 0f, bestScore = float.MaxValue;
            for (float s = 150f; s < route.LengthMeters - 150f; s += 5f)
            {
                var a = route.PointAtDistance(s - 60f);
                var m = route.PointAtDistance(s);
                var b = route.PointAtDistance(s + 60f);
                var ab = new Vector2(b.X - a.X, b.Z - a.Z);
                var am = new Vector2(m.X - a.X, m.Z - a.Z);
                float score = MathF.Abs(ab.X * am.Y - ab.Y * am.X) / ab.Length() + MathF.Abs(b.Y - a.Y) * 0.2f + MathF.Abs(m.Y - 0.5f * (a.Y + b.Y)) * 2f;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = s;
                }
            }
            return best;
        }
    }
}
