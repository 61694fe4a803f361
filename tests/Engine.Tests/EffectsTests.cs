/*
 * Checks the trail ribbon and the dust emitter by running game hosts for a fixed number of frames
 * and reading back what was recorded. Each test class holds a TestHost and disposes it when the
 * test ends; xUnit builds a new instance of the class for each test, so no state passes between
 * tests. The usual path is to make an object, add a configured component, step the host, then
 * compare counts and single points or particles. Expected counts come from frames times frame
 * length, so a changed frame count, rate or lifetime means working the numbers out again.
 */
using System.Numerics;

namespace TofuRun.Engine.Tests;

public sealed class TrailTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private (GameObject Car, Trail Trail) Make(float lifetime = 0.6f)
    {
        var car = _t.Make("car");
        var trail = car.AddComponent<Trail>(t => t.Lifetime = lifetime);
        return (car, trail);
    }

    /// <summary>
    /// Moves the object before each step, so the frame already sees the new position and the last
    /// step ends with the object where its newest point may lie.
    /// </summary>
    private void Drive(GameObject car, Vector3 perFrame, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            car.Transform.Position += perFrame;
            _t.Host.Step(TestHost.Frame60);
        }
    }

    /// <summary>
    /// The count is one point from the step before the drive plus those laid on the way. At 0.06 a
    /// frame, 16 frames give 4 + 1 = 5, which holds only while the default spacing lies between
    /// 0.18 (three frames) and 0.24 (four frames).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10, 11)]   // every frame moves past the spacing
    [InlineData(0.06f, 16, 5)]   // a point every fourth frame
    [InlineData(0f, 10, 1)]      // standing still: just the one where it stopped
    public void Points_follow_the_object_at_the_spacing_while_emitting(float step, int frames, int expected)
    {
        // Ten seconds outlast the longest drive here (16 frames), so no point ages out and the
        // count depends on spacing alone.
        var (car, trail) = Make(lifetime: 10f);
        _t.Host.Step(TestHost.Frame60);
        Drive(car, new Vector3(step, 0, 0), frames);

        Assert.Equal(expected, trail.PointCount);
        for (int i = 1; i < trail.PointCount; i++)
        {
            var older = trail.GetPoint(i - 1);
            var newer = trail.GetPoint(i);
            // The small allowance absorbs rounding from adding the step up frame by frame.
            Assert.True(newer.Position.X - older.Position.X >= trail.MinVertexDistance - 1e-4f, $"points {i - 1} and {i} are too close");
            Assert.True(newer.Age < older.Age, "oldest first");
        }
    }

    [Fact]
    public void Points_are_recorded_in_world_space()
    {
        var parent = _t.Make("car");
        parent.Transform.Position = new Vector3(100, 5, 0);
        var lamp = _t.Make("brake light", parent);
        lamp.Transform.LocalPosition = new Vector3(0, 1, -2);
        var trail = lamp.AddComponent<Trail>();

        _t.Host.Step(TestHost.Frame60);

        // Parent and local offsets add up: (100, 5, 0) + (0, 1, -2) = (100, 6, -2). A point kept
        // in local space would read (0, 1, -2) or zero instead.
        Approx.Equal(new Vector3(100, 6, -2), trail.GetPoint(0).Position);
    }

    [Fact]
    public void Emission_off_adds_nothing_and_the_ribbon_ages_out_after_its_lifetime()
    {
        var (car, trail) = Make(lifetime: 0.5f);
        Drive(car, new Vector3(0, 0, 0.5f), 10);
        // Ten frames are about 0.17 s, less than the 0.5 s lifetime, so this count still holds
        // every point laid.
        int laid = trail.PointCount;

        trail.Emitting = false;
        Drive(car, new Vector3(0, 0, 0.5f), 24); // 0.4 s: the oldest are gone, the newest still there
        Assert.InRange(trail.PointCount, 1, laid - 1);
        // The car has gone 24 x 0.5 = 12 units since emission stopped, so a newest point within
        // one unit of it would have been laid while off.
        Assert.True(trail.GetPoint(trail.PointCount - 1).Position.Z < car.Transform.Position.Z - 1f, "no point was laid while off");

        Drive(car, new Vector3(0, 0, 0.5f), 20); // past the lifetime of the last one laid
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Emission_back_on_starts_a_separate_strip()
    {
        var (car, trail) = Make(lifetime: 10f);
        Drive(car, new Vector3(1, 0, 0), 3);
        trail.Emitting = false;
        Drive(car, new Vector3(1, 0, 0), 5);
        trail.Emitting = true;
        Drive(car, new Vector3(1, 0, 0), 3);

        // Three points before the gap and three after it: indices 0 to 2 form the first strip and
        // 3 to 5 the second, so only 0 and 3 may carry the start mark.
        Assert.Equal(6, trail.PointCount);
        Assert.True(trail.GetPoint(0).StartsStrip);
        Assert.False(trail.GetPoint(1).StartsStrip);
        Assert.True(trail.GetPoint(3).StartsStrip);
        Assert.False(trail.GetPoint(4).StartsStrip);
    }

    [Fact]
    public void A_full_trail_drops_its_oldest_points_and_keeps_the_newest()
    {
        // At one unit a frame each frame lays a point, and the long lifetime leaves the capacity
        // as the only thing that removes any.
        var (car, trail) = Make(lifetime: 100f);
        Drive(car, new Vector3(1, 0, 0), Trail.Capacity + 40);

        Assert.Equal(Trail.Capacity, trail.PointCount);
        Approx.Equal(car.Transform.Position, trail.GetPoint(Trail.Capacity - 1).Position);
        // Points lie one unit apart, so the oldest survivor is Capacity - 1 units behind the
        // newest, which sits at the car.
        Approx.Equal(car.Transform.Position.X - (Trail.Capacity - 1), trail.GetPoint(0).Position.X);
    }

    /// <summary>
    /// NaN is listed because each ordered comparison with it is false, so a plain "lifetime &lt;=
    /// 0" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_trail_without_a_lifetime_lays_nothing(float lifetime)
    {
        var (car, trail) = Make(lifetime);
        Drive(car, new Vector3(1, 0, 0), 5);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Clear_drops_everything_and_the_next_point_starts_afresh()
    {
        var (car, trail) = Make(lifetime: 10f);
        Drive(car, new Vector3(1, 0, 0), 5);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPoint(0));

        // The jump must not be bridged by the ribbon, so the first point after a clear has to
        // start its own strip.
        car.Transform.Position = new Vector3(-500, 0, 0); // the respawn
        _t.Host.Step(TestHost.Frame60);
        Assert.Equal(1, trail.PointCount);
        Assert.True(trail.GetPoint(0).StartsStrip);
    }
}

public sealed class ParticleEmitterTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The defaults keep lifetime and pool size out of the way, so that a test sees only the limit
    /// it sets itself. Passing a host puts the emitter in that world instead of the one this class
    /// owns.
    /// </summary>
    private ParticleEmitter Make(float rate, float lifetime = 100f, int max = 4096, GameHost? host = null)
    {
        var go = new GameObject(host ?? _t.Host, "dust");
        return go.AddComponent<ParticleEmitter>(e =>
        {
            e.RateOverTime = rate;
            e.Lifetime = lifetime;
            e.MaxParticles = max;
        });
    }

    [Theory]
    [InlineData(30f, 2f, 1f / 60f)]
    [InlineData(100f, 0.5f, 1f / 60f)]
    [InlineData(10f, 3f, 1f / 30f)]
    [InlineData(45f, 1f, 1f / 144f)]
    [InlineData(500f, 1f, 1f / 20f)]  // several births a frame
    public void Births_follow_the_rate_over_time(float rate, float seconds, float dt)
    {
        var emitter = Make(rate);
        int frames = (int)MathF.Round(seconds / dt);
        _t.Frames(frames, dt);

        // Uses the whole frames actually run rather than the seconds asked for, so rounding the
        // frame count cannot skew it. Example: 30 a second for 120 frames of 1/60 s gives 60, and
        // 58 to 61 pass.
        float expected = rate * frames * dt;
        Assert.InRange(emitter.ParticleCount, expected - 2f, expected + 1f);
    }

    [Fact]
    public void Emission_off_stops_births_and_the_cloud_dies_out()
    {
        var emitter = Make(rate: 60f, lifetime: 0.5f);
        _t.Frames(30);
        // Thirty frames are 0.5 s, as long as one particle lives, so about 60 x 0.5 = 30 are alive
        // and the first are about to die.
        int alive = emitter.ParticleCount;
        Assert.InRange(alive, 25, 31);

        emitter.Emitting = false;
        _t.Frames(6);
        Assert.InRange(emitter.ParticleCount, 1, alive - 1);

        _t.Frames(30); // 0.6 s: longer than any particle lives
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void A_full_pool_skips_births_and_a_smaller_pool_keeps_survivors()
    {
        // About 1000 births fall due in the first second for 20 places, and a 10 s lifetime
        // outlasts the whole test, so a drop in the count can come only from the pool size.
        var emitter = Make(rate: 1000f, lifetime: 10f, max: 20);
        _t.Frames(60);
        Assert.Equal(20, emitter.ParticleCount);

        emitter.MaxParticles = 8;
        // Read without a step in between: shrinking the pool must take effect in the assignment
        // itself.
        Assert.Equal(8, emitter.ParticleCount);
        _t.Frames(10);
        Assert.Equal(8, emitter.ParticleCount);

        // A negative size has to act as an empty pool, both at once and while later births fall
        // due.
        emitter.MaxParticles = -5;
        Assert.Equal(0, emitter.ParticleCount);
        _t.Frames(10);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Particles_leave_the_object_out_and_up_grow_and_fade()
    {
        var car = _t.Make("car");
        car.Transform.Position = new Vector3(10, 2, 30);
        var wheel = _t.Make("wheel", car);
        wheel.Transform.LocalPosition = new Vector3(1, -1, 0);
        var emitter = wheel.AddComponent<ParticleEmitter>(e =>
        {
            e.RateOverTime = 20f;
            e.Lifetime = 1f;
            e.Speed = 2f;
        });
        // 45 frames are 0.75 s: about 15 births at 20 a second, none yet as old as the 1 s
        // lifetime.
        _t.Frames(45);

        var origin = new Vector3(11, 1, 30);
        Assert.True(emitter.ParticleCount > 10);
        for (int i = 0; i < emitter.ParticleCount; i++)
        {
            var p = emitter.GetParticle(i);
            Assert.InRange(p.Age, 0f, 1f);
            Assert.True(p.Position.Y >= origin.Y, "dust rises from where it was thrown");
            // Speed times age is only an upper bound, so the test still holds if the dust slows
            // down in flight.
            Assert.True(Vector3.Distance(p.Position, origin) <= emitter.Speed * p.Age + 1e-3f, "no faster than it was thrown");
            // Share of the life used up; size runs linearly from StartSize to EndSize with it and
            // alpha from 1 to 0, so a quarter of the way through alpha is 0.75.
            float t = p.Age / emitter.Lifetime;
            Approx.Equal(emitter.StartSize + (emitter.EndSize - emitter.StartSize) * t, p.Size, 1e-3f);
            Approx.Equal(1f - t, p.Alpha, 1e-3f);
        }
    }

    [Fact]
    public void The_same_scene_throws_the_same_dust()
    {
        // The second emitter lives in a world of its own, built and stepped in the same way.
        // Randomness taken from the clock would break the exact match below.
        using var other = new TestHost();
        var a = Make(rate: 40f, lifetime: 2f);
        var b = Make(rate: 40f, lifetime: 2f, host: other.Host);
        _t.Frames(50);
        other.Frames(50);

        Assert.Equal(a.ParticleCount, b.ParticleCount);
        for (int i = 0; i < a.ParticleCount; i++)
            Assert.Equal(a.GetParticle(i), b.GetParticle(i));
    }

    [Fact]
    public void Emitters_side_by_side_do_not_throw_the_same_dust()
    {
        // Both emitters share host, position and settings, so only their random draws can set the
        // first particles apart.
        var a = Make(rate: 40f);
        var b = Make(rate: 40f);
        _t.Frames(20);

        Assert.NotEqual(a.GetParticle(0).Position, b.GetParticle(0).Position);
    }
}

public sealed class EffectsPauseTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_paused_game_freezes_trails_and_dust_and_unpausing_brings_no_burst()
    {
        var car = _t.Make("car");
        var trail = car.AddComponent<Trail>();
        var dust = car.AddComponent<ParticleEmitter>(e => e.RateOverTime = 60f);
        for (int i = 0; i < 20; i++)
        {
            car.Transform.Position += new Vector3(0.5f, 0, 0);
            _t.Host.Step(TestHost.Frame60);
        }
        var points = Snapshot(trail);
        var particles = Snapshot(dust);

        _t.Host.Time.TimeScale = 0f;
        // The host keeps getting frames while paused; at 60 births a second these 120 would owe
        // about 120 particles if paused time were counted.
        _t.Frames(120);

        Assert.Equal(points, Snapshot(trail));
        Assert.Equal(particles, Snapshot(dust));

        _t.Host.Time.TimeScale = 1f;
        _t.Host.Step(TestHost.Frame60);
        // One frame at 60 a second owes about one birth. The range leaves room for a death or
        // rounding, but not for a backlog from the pause.
        Assert.InRange(dust.ParticleCount, particles.Length - 1, particles.Length + 2);
    }

    /// <summary>
    /// Reads out the points in index order; xUnit compares arrays element by element, so two
    /// snapshots match only if count, order and contents do.
    /// </summary>
    private static TrailPoint[] Snapshot(Trail trail)
    {
        var list = new TrailPoint[trail.PointCount];
        for (int i = 0; i < list.Length; i++)
            list[i] = trail.GetPoint(i);
        return list;
    }

    private static Particle[] Snapshot(ParticleEmitter emitter)
    {
        var list = new Particle[emitter.ParticleCount];
        for (int i = 0; i < list.Length; i++)
            list[i] = emitter.GetParticle(i);
        return list;
    }
}
