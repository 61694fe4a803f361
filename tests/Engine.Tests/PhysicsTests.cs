/*
 * Runs the physics world through small scenes and checks forces, contacts, triggers and rays
 * against results worked out by hand. Each test makes its own TestHost, builds bodies with the
 * Make helpers, steps the host in frames of Step seconds and reads transforms, velocities or a
 * ContactProbe. The probe both listens and acts: its callback runs in each fixed step, which is
 * how the tests push a body at the right moment. FlyAtRail and Strike wrap a whole flight so that
 * theories can repeat it with other speeds and starting points. Speeds, distances and frame counts
 * depend on one another, so a body must still have time to arrive when one changes.
 */
using System.Numerics;

namespace TofuRun.Engine.Tests;

/// <summary>Records collision and trigger reports, and can push its body in every fixed step.</summary>
public sealed class ContactProbe : Component
{
    public readonly List<Collision> Hits = new();
    public readonly List<Collider> Entries = new();
    /// <summary>
    /// Optional, and usually set after the component is added, so it can use locals of the test;
    /// with none set the probe only records.
    /// </summary>
    public Action<ContactProbe>? OnFixed;

    public override void FixedUpdate() => OnFixed?.Invoke(this);

    public override void OnCollisionEnter(Collision collision) => Hits.Add(collision);

    public override void OnTriggerEnter(Collider other) => Entries.Add(other);
}

public class PhysicsTests
{
    /// <summary>
    /// Used as the frame length so that one frame makes one fixed step; a frame of 0.04 makes two.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>A flat square of ground, front faces up, split into many triangles.</summary>
    private static Mesh Ground(float half, int cells)
    {
        // Each cell gets four vertices of its own and two triangles, so neighbouring cells meet at
        // a seam without sharing vertices. With half = 50 and 20 cells, a cell is 5 wide and there
        // are 800 triangles.
        var b = new MeshBuilder();
        float size = 2f * half / cells;
        for (int i = 0; i < cells; i++)
        {
            for (int j = 0; j < cells; j++)
            {
                float x0 = -half + i * size, z0 = -half + j * size;
                var a = new Vector3(x0, 0, z0);
                var c = new Vector3(x0 + size, 0, z0 + size);
                int ia = b.AddVertex(a, Vector3.UnitY, Color.White);
                int ib = b.AddVertex(new Vector3(x0, 0, z0 + size), Vector3.UnitY, Color.White);
                int ic = b.AddVertex(c, Vector3.UnitY, Color.White);
                int id = b.AddVertex(new Vector3(x0 + size, 0, z0), Vector3.UnitY, Color.White);
                // The winding order makes the face point up: (ib - ia) x (ic - ia) is along +Y.
                // Mesh colliders are one-sided, so the reverse order would let things through from
                // above.
                b.AddTriangle(ia, ib, ic);
                b.AddTriangle(ia, ic, id);
            }
        }
        return b.Build("ground");
    }

    private static GameObject MakeGround(TestHost t, float half = 50f, int cells = 20)
    {
        var g = t.Make("Ground");
        g.AddComponent<MeshCollider>(c => c.Mesh = Ground(half, cells));
        return g;
    }

    /// <summary>
    /// Angular drag is switched off so that any spin a test measures comes from its torques and
    /// contacts alone.
    /// </summary>
    private static (GameObject go, Rigidbody rb) MakeBox(TestHost t, Vector3 at, float mass = 2f, bool gravity = true, Vector3? size = null)
    {
        var go = t.Make("Box");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>(c => c.Size = size ?? Vector3.One);
        var rb = go.AddComponent<Rigidbody>(r =>
        {
            r.Mass = mass;
            r.UseGravity = gravity;
            r.AngularDrag = 0f;
        });
        return (go, rb);
    }

    [Fact]
    public void A_force_changes_the_velocity_in_the_very_next_step_and_is_then_cleared()
    {
        using var t = new TestHost();
        var (go, rb) = MakeBox(t, Vector3.Zero, mass: 4f, gravity: false);
        var probe = go.AddComponent<ContactProbe>();
        var seen = new List<float>();
        int step = 0;
        probe.OnFixed = p =>
        {
            // Recorded before any push, so each entry is the velocity with which that fixed step
            // begins.
            seen.Add(rb.Velocity.X);
            // True in the second fixed step only; the counter still moves on in each of them.
            if (step++ == 1)
                rb.AddForce(new Vector3(100f, 0, 0));
        };
        // 0.04 s: two fixed steps per frame.
        t.Frames(3, 0.04f);

        // Step 0 nothing; step 1 pushes: 100 / 4 x 0.02 = 0.5 by the start of step 2, and no more after.
        Approx.Equal(0f, seen[1]);
        Approx.Equal(0.5f, seen[2], 1e-4f);
        Approx.Equal(0.5f, seen[3], 1e-4f);
        Approx.Equal(0.5f, seen[5], 1e-4f);
        // One step's travel is 0.5 x 0.02 = 0.01, so the tolerance leaves room for two steps
        // either way.
        Approx.Equal(0.5f * Step * 4, go.Transform.Position.X, 0.02f);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(2.5f, 10f)]
    [InlineData(1f, -7f)]
    public void Linear_drag_scales_the_velocity_each_step(float drag, float v0)
    {
        using var t = new TestHost();
        var (_, rb) = MakeBox(t, Vector3.Zero, gravity: false);
        // A frame of zero length lets the new objects go through a frame without simulated time,
        // so velocity and drag set after it act over exactly the ten steps that follow.
        t.Frames(1, 0f);
        rb.Velocity = new Vector3(0, 0, v0);
        rb.Drag = drag;
        t.Frames(10, Step);
        // Each step multiplies the velocity by 1 - drag x Step, never below zero. With drag 2.5
        // the factor is 0.95, and ten steps take 10 down to about 5.99.
        float expected = v0 * MathF.Pow(MathF.Max(0f, 1f - drag * Step), 10);
        Approx.Equal(expected, rb.Velocity.Z, 1e-3f);
    }

    [Fact]
    public void Drag_beyond_one_step_stops_the_body_rather_than_reversing_it()
    {
        using var t = new TestHost();
        var (_, rb) = MakeBox(t, Vector3.Zero, gravity: false);
        t.Frames(1, 0f);
        rb.Velocity = new Vector3(3, 0, 0);
        // 80 x 0.02 = 1.6, so the bare factor would be -0.6 and send the body backwards; held at
        // zero it gives an exact stop.
        rb.Drag = 80f;
        t.Frames(1, Step);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void A_local_torque_turns_a_yawed_body_about_its_own_up_axis()
    {
        using var t = new TestHost();
        var (go, rb) = MakeBox(t, Vector3.Zero, gravity: false);
        go.Transform.Rotation = Rotations.Euler(0, 0, 90); // rolled onto its side: local up is world -X
        var probe = go.AddComponent<ContactProbe>();
        probe.OnFixed = _ => rb.AddRelativeTorque(new Vector3(0, 5, 0));
        t.Frames(5, Step);
        var spin = Vector3.Normalize(rb.AngularVelocity);
        // Turning about its own up axis leaves that axis where it was, so it can be read after the
        // steps. A torque wrongly applied in world space would spin the body about world Y, at
        // right angles to it.
        Approx.Equal(go.Transform.Up, spin, 0.02f);
    }

    [Fact]
    public void The_centre_of_mass_decides_whether_a_push_turns_the_body()
    {
        using var t = new TestHost();
        var (go, rb) = MakeBox(t, new Vector3(0, 5, 0), gravity: false);
        rb.CenterOfMass = new Vector3(0, -1, 0);
        var probe = go.AddComponent<ContactProbe>();
        // Shared with the callback: flipping it later moves the point of attack from the centre of
        // mass to the object's origin without a new callback.
        bool atOrigin = false;
        probe.OnFixed = _ => rb.AddForceAtPosition(new Vector3(0, 0, 10), atOrigin ? go.Transform.Position : rb.WorldCenterOfMass);
        t.Frames(10, Step);
        Approx.Equal(Vector3.Zero, rb.AngularVelocity, 1e-4f);
        // The object starts at height 5 with its centre of mass one unit lower, hence 4; the push
        // is level and must not change that.
        Approx.Equal(4f, rb.WorldCenterOfMass.Y, 1e-3f);
        Approx.Equal(0f, rb.WorldCenterOfMass.X, 1e-3f);

        // Pushed at the origin, one unit above the centre of mass: the nose (+Z) dips, a turn about +X.
        atOrigin = true;
        t.Frames(5, Step);
        Assert.True(rb.AngularVelocity.X > 0.01f, $"spin {rb.AngularVelocity}");
    }

    [Fact]
    public void The_object_follows_the_body_and_moving_the_object_moves_the_body()
    {
        using var t = new TestHost();
        var (go, rb) = MakeBox(t, new Vector3(0, 10, 0));
        rb.CenterOfMass = new Vector3(0, -1, 0);
        t.Frames(50, Step); // one second of free fall
        // Half of 9.81 is 4.9 units for one second, and stepwise integration comes out slightly
        // deeper, at about 5.0.
        Assert.InRange(go.Transform.Position.Y, 10f - 5.2f, 10f - 4.6f);
        Approx.Equal(-9.81f, rb.Velocity.Y, 0.05f);

        // Writing the transform has to move the body at the next step. The centre of mass is still
        // offset by one unit, so mixing up body and object position would show as an error of 1 in
        // height.
        go.Transform.Position = new Vector3(30, 2, 0);
        rb.Velocity = Vector3.Zero;
        t.Frames(1, Step);
        Assert.InRange(go.Transform.Position.X, 29.99f, 30.01f);
        // One step from rest falls only 9.81 x 0.02 x 0.02, about 0.004, so the height stays just
        // under 2.
        Assert.InRange(go.Transform.Position.Y, 1.99f, 2f);
    }

    [Fact]
    public void A_box_dropped_on_the_ground_comes_to_rest_on_it_with_one_report_to_each_side()
    {
        using var t = new TestHost();
        var ground = MakeGround(t);
        var groundProbe = ground.AddComponent<ContactProbe>();
        // The box spans -0.2 to 0.8 on both axes and so lies across the seams at zero: several
        // triangles carry it, yet it must be reported once.
        var (box, _) = MakeBox(t, new Vector3(0.3f, 3, 0.3f), mass: 2f);
        var boxProbe = box.AddComponent<ContactProbe>();
        t.Frames(150, Step);

        // Half the box's height is 0.5; the range allows for a little sinking or hovering.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        var hit = Assert.Single(boxProbe.Hits);
        Assert.Same(ground, hit.GameObject);
        // The ground has no Rigidbody, so this side is null, while the report to the ground below
        // does name the box.
        Assert.Null(hit.RigidbodyObject);
        // Falling 2.5 units: about 7 units/s into the ground, so about 14 of impulse on a mass of 2, upward.
        Assert.True(hit.Impulse.Y > 5f && hit.Impulse.Y < 30f, $"impulse {hit.Impulse}");
        var back = Assert.Single(groundProbe.Hits);
        Assert.Same(box, back.GameObject);
        Assert.Same(box, back.RigidbodyObject);
        // Both sides get the same blow with opposite signs, each as it acts on the receiver.
        Approx.Equal(-hit.Impulse, back.Impulse, 1e-3f);
    }

    [Fact]
    public void One_ground_mesh_holds_up_boxes_in_two_hosts_at_once_and_again_once_its_first_collider_is_gone()
    {
        // A course's road is one mesh for every load of it, in whichever host loads it.
        var mesh = Ground(50f, 20);
        using var a = new TestHost();
        using var b = new TestHost();
        var groundA = a.Make("Ground");
        groundA.AddComponent<MeshCollider>(c => c.Mesh = mesh);
        b.Make("Ground").AddComponent<MeshCollider>(c => c.Mesh = mesh);
        var (boxA, _) = MakeBox(a, new Vector3(0.3f, 3, 0.3f));
        var (boxB, _) = MakeBox(b, new Vector3(-4f, 3, 2f));
        // The hosts take turns step by step, so both worlds use the shared mesh during the same
        // stretch of time.
        for (int i = 0; i < 150; i++)
        {
            a.Frames(1, Step);
            b.Frames(1, Step);
        }
        Assert.InRange(boxA.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(boxB.Transform.Position.Y, 0.45f, 0.52f);

        // The first collider goes and another of the same mesh comes, as when a course is driven again.
        a.Host.Destroy(groundA);
        a.Host.Destroy(boxA);
        // Gives the destroyed objects a frame to leave before the same mesh is used again.
        a.Frames(1, Step);
        a.Make("Ground again").AddComponent<MeshCollider>(c => c.Mesh = mesh);
        var (again, _) = MakeBox(a, new Vector3(7f, 3, -5f));
        var probe = again.AddComponent<ContactProbe>();
        a.Frames(150, Step);
        Assert.InRange(again.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Single(probe.Hits);
        Assert.Equal("", a.Errors() + b.Errors());
    }

    [Fact]
    public void Sliding_across_many_triangles_of_one_collider_is_one_contact()
    {
        using var t = new TestHost();
        // Cells are 2.5 wide, so a slide of some 60 units crosses about 24 seams, any of which
        // could wrongly count as a new contact.
        MakeGround(t, half: 50f, cells: 40);
        var (box, rb) = MakeBox(t, new Vector3(-40, 0.55f, 0.2f), mass: 1f, size: new Vector3(1, 1, 1));
        // Without friction of its own the box keeps enough speed to pass x = 0 in the 150 steps.
        rb.Friction = 0f;
        var probe = box.AddComponent<ContactProbe>();
        // Lets the box settle the last 0.05 onto the ground first, so that its landing is the one
        // contact expected.
        t.Frames(10, Step);
        rb.Velocity = new Vector3(20, 0, 0);
        t.Frames(150, Step);
        Assert.True(box.Transform.Position.X > 0f, $"slid to {box.Transform.Position}");
        Assert.Single(probe.Hits);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void A_fast_car_sized_box_does_not_pass_through_a_thin_wall()
    {
        using var t = new TestHost();
        MakeGround(t);
        var wall = t.Make("Wall");
        wall.Transform.Position = new Vector3(0, 1, 20);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(40, 2, 0.2f));
        var (box, rb) = MakeBox(t, new Vector3(0, 0.8f, 0), mass: 90f, size: new Vector3(1.8f, 1.2f, 4.2f));
        var probe = box.AddComponent<ContactProbe>();
        t.Frames(2, Step);
        // At 60 the box covers 1.2 units a step, six times the wall's thickness of 0.2, so
        // checking only the end of each step could miss the wall.
        rb.Velocity = new Vector3(0, 0, 60);
        t.Frames(60, Step);
        Assert.True(box.Transform.Position.Z < 20f, $"went through to {box.Transform.Position}");
        // It may glance off and touch again; the first strike carries the blow.
        var hit = probe.Hits.First(h => h.GameObject == wall);
        // A dead stop from 60 with a mass of 90: about 5400 back along -Z, the whole blow in one report.
        Assert.InRange(-hit.Impulse.Z, 0.8f * 5400f, 1.2f * 5400f);
        // The wall's near face is at 20 - 0.1 = 19.9 and the nose is 2.1 ahead of the centre; 0.15
        // of overlap is tolerated.
        Assert.True(box.Transform.Position.Z + 2.1f < 19.9f + 0.15f, $"sank into the wall to {box.Transform.Position}");
    }

    /// <summary>A barrier of triangles across the way at <paramref name="z"/>, facing back along -Z, as a course's rail faces the road.</summary>
    private static GameObject MakeRail(TestHost t, float z)
    {
        // The rail reaches 300 to each side because the flattest flight, 90 at 80 degrees for
        // three seconds, drifts about 266 sideways and must not run past its end.
        var b = new MeshBuilder();
        int a = b.AddVertex(new Vector3(-300, -2, z), -Vector3.UnitZ, Color.White);
        int up = b.AddVertex(new Vector3(-300, 4, z), -Vector3.UnitZ, Color.White);
        int far = b.AddVertex(new Vector3(300, 4, z), -Vector3.UnitZ, Color.White);
        int low = b.AddVertex(new Vector3(300, -2, z), -Vector3.UnitZ, Color.White);
        // Both triangles are wound to face -Z, towards the approaching box; mesh faces are
        // one-sided, so the other order would let it pass.
        b.AddTriangle(a, up, far);
        b.AddTriangle(a, far, low);
        var rail = t.Make("Rail");
        rail.AddComponent<MeshCollider>(c => c.Mesh = b.Build("rail"));
        return rail;
    }

    /// <summary>
    /// A car-sized box flying at a rail 30 ahead from <paramref name="start"/>: the deepest any corner went
    /// past the rail's face, where it ended, and the passes of each fixed step.
    /// </summary>
    private static (float Deepest, Vector3 End, Vector3 Velocity, List<int> Passes) FlyAtRail(float speed, float angle, float start, bool full)
    {
        const float railZ = 30f;
        using var t = new TestHost();
        MakeRail(t, railZ);
        var (box, rb) = MakeBox(t, new Vector3(0, 1, start), mass: 1100f, gravity: false, size: new Vector3(1.8f, 1.2f, 4.2f));
        t.Frames(1, Step);
        var physics = (PhysicsWorld)t.Host.Physics!;
        physics.AlwaysFullPasses = full;
        float rad = angle * MathF.PI / 180f;
        // The angle is measured from straight on: 0 heads directly at the rail along +Z, while
        // near 90 the box almost runs alongside it.
        rb.Velocity = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * speed;
        var passes = new List<int>();
        float deepest = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            t.Frames(1, Step);
            passes.Add(physics.LastStepPasses);
            var rot = box.Transform.Rotation;
            for (int k = 0; k < 8; k++)
            {
                // The three low bits of k choose the sign on x, y and z, which gives all eight
                // corners of the 1.8 x 1.2 x 4.2 box. For k = 5 the corner is (0.9, -0.6, 2.1).
                var corner = new Vector3((k & 1) == 0 ? -0.9f : 0.9f, (k & 2) == 0 ? -0.6f : 0.6f, (k & 4) == 0 ? -2.1f : 2.1f);
                // Corners are turned with the box because a slanted hit spins it, and the deepest
                // corner need not be at the nose. The value stays negative while the box is short
                // of the rail.
                deepest = MathF.Max(deepest, (box.Transform.Position + Vector3.Transform(corner, rot)).Z - railZ);
            }
        }
        return (deepest, box.Transform.Position, rb.Velocity, passes);
    }

    [Theory]
    [InlineData(15f, 0f)]
    [InlineData(40f, 0f)]
    [InlineData(60f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(40f, 30f)]
    [InlineData(60f, 60f)]
    [InlineData(90f, 80f)] // all but along the rail
    public void A_box_steps_once_while_nothing_is_near_yet_goes_no_deeper_into_a_rail_than_at_every_pass(float speed, float angle)
    {
        string where = $"{speed} m/s at {angle} degrees";
        float deepestFull = float.MinValue, deepestOnce = float.MinValue;
        // Starts a share of one step's travel apart meet the rail at every point of a step.
        for (int k = 0; k < 8; k++)
        {
            // Example at 40: a step covers 0.8, so the starts lie 0.1 apart and the eight of them
            // span one step.
            float start = -k * speed * Step / 8f;
            var full = FlyAtRail(speed, angle, start, full: true);
            var once = FlyAtRail(speed, angle, start, full: false);
            // The worst of all starts is kept for each mode and compared after the loop, since the
            // two modes may go deepest from different starts.
            deepestFull = MathF.Max(deepestFull, full.Deepest);
            deepestOnce = MathF.Max(deepestOnce, once.Deepest);
            Assert.True(once.End.Z < 30f, $"{where}: went through to {once.End}.");
            Assert.True(once.Velocity.Z < 0.5f, $"{where}: still heading in at {once.Velocity}.");
            // Guards the saving itself: with nothing near, one pass has to do. The next check
            // makes sure that the full number of passes does come into use at some point of the
            // flight.
            Assert.True(once.Passes[0] == 1, $"{where}: the first step, far from the rail, took {once.Passes[0]} passes.");
            Assert.Contains(PhysicsWorld.CollisionPasses, once.Passes);
        }
        // Met from a single step, a rail may be found one Jitter step later than at every pass, no more.
        float onePass = speed * Step / PhysicsWorld.CollisionPasses;
        Assert.True(deepestOnce <= deepestFull + onePass + 0.01f, $"{where}: {deepestOnce:F2} into the rail against {deepestFull:F2} at every pass.");
        Assert.True(deepestOnce < 0.4f, $"{where}: {deepestOnce:F2} into the rail.");
    }

    /// <summary>A car-sized box of <paramref name="mass"/> flying at <paramref name="speed"/> along +Z at a wall whose face is at 10; the wall's first report.</summary>
    private static (float Impulse, float Frontmost) Strike(float mass, float speed, float give, float start = 0f)
    {
        using var t = new TestHost();
        var wall = t.Make("Wall");
        // The wall is 1 thick and centred at 10.5, which puts its near face at 10.
        wall.Transform.Position = new Vector3(0, 1, 10.5f);
        wall.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(40, 4, 1f);
            c.Give = give;
            c.YieldForce = 8000f;
            c.GiveRate = 15f;
        });
        var (box, rb) = MakeBox(t, new Vector3(0, 1, start), mass: mass, gravity: false, size: new Vector3(1.8f, 1.2f, 4.2f));
        // The probe sits on the wall, so the blow it reports points along +Z and comes back
        // positive.
        var probe = wall.AddComponent<ContactProbe>();
        t.Frames(1, Step);
        rb.Velocity = new Vector3(0, 0, speed);
        float frontmost = float.MinValue;
        for (int i = 0; i < 100; i++)
        {
            t.Frames(1, Step);
            // The nose is 2.1 ahead of the centre. The maximum over the flight is kept because the
            // box may be pushed back out before the end.
            frontmost = MathF.Max(frontmost, box.Transform.Position.Z + 2.1f);
        }
        // Makes sure the wall has really stopped the box; the nose starts 7.9 short of it, which
        // even a speed of 5 covers within the 100 steps.
        Assert.True(MathF.Abs(rb.Velocity.Z) < 0.5f, $"still moving at {rb.Velocity}");
        var hit = probe.Hits.First(h => h.GameObject == box);
        return (hit.Impulse.Z, frontmost);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void A_blow_weighs_the_same_however_late_in_a_step_it_lands(float give)
    {
        // At 14 a second the box covers 0.07 in each of the four Jitter steps of a fixed step: these
        // starts bring it to the wall in each of them in turn.
        var blows = new List<float>();
        for (int k = 0; k < 8; k++)
            blows.Add(Strike(90f, 14f, give, start: k * 0.035f).Impulse);
        // Strongest and weakest may differ by less than 8 percent; a report that held only what
        // was left of the step after the touch would vary far more.
        Assert.True(blows.Max() < 1.08f * blows.Min(), $"give {give}: blows {string.Join(", ", blows.Select(b => b.ToString("F0")))}");
    }

    /// <summary>
    /// Stopping within one step takes a force of mass x speed / 0.02: for 90 at 14 that is 63000,
    /// far above the wall's YieldForce of 8000, and for 2 at 5 only 500. The cases at 14 and 7
    /// share one band, so half the speed must give about half the blow.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> Gives => new()
    {
        // case, mass, speed, give, share of the dead stop (mass x speed) reported: fewest, most
        { "rigid wall", 90f, 14f, 0f, 0.95f, 1.1f },
        { "a heavy blow bends a giving wall", 90f, 14f, 0.3f, 0.3f, 0.5f },
        { "twice as fast, twice the blow while it bends", 90f, 7f, 0.3f, 0.3f, 0.5f },
        { "so fast it bends all the way within the step", 90f, 28f, 0.3f, 0.75f, 1.2f },
        { "a light push it holds", 2f, 5f, 0.3f, 0.95f, 1.1f },
    };

    [Theory]
    [MemberData(nameof(Gives))]
    public void A_giving_wall_spreads_a_hard_blow_over_time_but_holds_the_body_at_its_face(string what, float mass, float speed, float give, float fewest, float most)
    {
        var (impulse, frontmost) = Strike(mass, speed, give);
        // 1 means the whole momentum came in the first report; 0.4 for 90 at 14 would be 504 out
        // of 1260.
        float share = impulse / (mass * speed);
        Assert.True(share >= fewest && share <= most, $"{what}: {share:F2} of the dead stop reported.");
        // The body stops at the face however much the wall gives: the give only makes the stop take longer.
        Assert.True(frontmost < 10.15f, $"{what}: the box went to {frontmost:F2}.");
    }

    [Fact]
    public void A_given_inertia_decides_how_fast_a_torque_spins_the_body_whatever_its_shape()
    {
        using var t = new TestHost();
        // Two boxes alike in mass and shape, ten units apart so that they never touch; only the
        // first is given an inertia, which makes the second the control.
        var (a, longBox) = MakeBox(t, new Vector3(0, 5, 0), gravity: false, size: new Vector3(1, 1, 4));
        var (b, shapeOnly) = MakeBox(t, new Vector3(10, 5, 0), gravity: false, size: new Vector3(1, 1, 4));
        // The torque is about Y, so only the middle value matters here.
        longBox.InertiaTensor = new Vector3(5f, 10f, 5f);
        a.AddComponent<ContactProbe>().OnFixed = _ => longBox.AddTorque(new Vector3(0, 20, 0));
        b.AddComponent<ContactProbe>().OnFixed = _ => shapeOnly.AddTorque(new Vector3(0, 20, 0));
        t.Frames(5, Step);
        // 20 over 10 for 0.1 s; the box's own spread of mass (2 x 17 / 12) turns it 3.5 times as fast.
        Approx.Equal(0.2f, longBox.AngularVelocity.Y, 1e-3f);
        Approx.Equal(0.1f * 20f / (2f * 17f / 12f), shapeOnly.AngularVelocity.Y, 2e-3f);
    }

    [Fact]
    public void Rays_report_distance_point_normal_and_collider_and_honour_layers_and_length()
    {
        using var t = new TestHost();
        var ground = MakeGround(t);
        ground.Layer = 3;
        var world = PhysicsWorld.Of(t.Host);
        var origin = new Vector3(1.3f, 2f, -4.7f);

        // The direction has length 5 on purpose: the distance must still come out as 2 units, so
        // it cannot be a multiple of the vector passed in. No frame has run yet, so new colliders
        // must be visible to rays at once.
        Assert.True(world.Raycast(origin, new Vector3(0, -5, 0), 3f, ~0, out var hit));
        Approx.Equal(2f, hit.Distance, 1e-3f);
        Approx.Equal(new Vector3(1.3f, 0, -4.7f), hit.Point, 1e-3f);
        Approx.Equal(Vector3.UnitY, hit.Normal, 1e-3f);
        Assert.Same(ground, hit.Collider.GameObject);

        Assert.False(world.Raycast(origin, -Vector3.UnitY, 1.9f, ~0, out _), "too short");
        // The mask has one bit per layer: ~(1 << 3) is all but the ground's layer, and 1 << 3 is
        // that layer alone.
        Assert.False(world.Raycast(origin, -Vector3.UnitY, 3f, ~(1 << 3), out _), "layer masked out");
        Assert.True(world.Raycast(origin, -Vector3.UnitY, 3f, 1 << 3, out _), "only its layer");
        Assert.False(world.Raycast(origin, Vector3.UnitY, 30f, ~0, out _), "pointing away");
        // A direction without length and a length of NaN must both count as a miss instead of
        // throwing or giving a hit with meaningless numbers.
        Assert.False(world.Raycast(origin, Vector3.Zero, 3f, ~0, out _), "no direction");
        Assert.False(world.Raycast(origin, -Vector3.UnitY, float.NaN, ~0, out _), "no length");
    }

    [Theory]
    [InlineData(0f, 0f, true)] // a corner shared by four triangles
    [InlineData(0.5f, 0f, true)] // on the seam between two quads
    [InlineData(2f, -5f, true)] // on the outer edge
    [InlineData(-2.5f, -2.5f, true)] // on a quad's diagonal
    [InlineData(1.3f, 2.2f, true)]
    [InlineData(5.01f, 0f, false)] // just past the edge
    [InlineData(0f, -5.01f, false)]
    public void Rays_find_a_mesh_on_its_seams_and_corners_and_not_beside_it(float x, float z, bool hits)
    {
        using var t = new TestHost();
        var b = new MeshBuilder();
        // The two quads cover x and z from -5 to 5 and meet along z = 0, so a ray at z = 0 falls
        // exactly on the edge they share. Leaving edges out of both would open a gap there.
        b.AddQuad(new Vector3(-5, 0, -5), new Vector3(-5, 0, 0), new Vector3(5, 0, 0), new Vector3(5, 0, -5), Color.White);
        b.AddQuad(new Vector3(-5, 0, 0), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, 0), Color.White);
        t.Make("Road").AddComponent<MeshCollider>(c => c.Mesh = b.Build("road"));
        var world = PhysicsWorld.Of(t.Host);

        Assert.Equal(hits, world.Raycast(new Vector3(x, 2, z), -Vector3.UnitY, 10f, ~0, out var hit));
        if (hits)
        {
            // The looser sort of hit is not enough: on a seam the distance and the upward normal
            // must be as exact as in the middle of a face.
            Approx.Equal(2f, hit.Distance, 1e-4f);
            Approx.Equal(Vector3.UnitY, hit.Normal, 1e-4f);
        }
        // From underneath the road is not there: meshes face one way.
        Assert.False(world.Raycast(new Vector3(x, -2, z), Vector3.UnitY, 10f, ~0, out _));
    }

    [Fact]
    public void Rays_pass_through_triggers_and_switched_off_colliders_and_find_what_lies_behind()
    {
        using var t = new TestHost();
        MakeGround(t);
        var volume = t.Make("Volume");
        volume.Transform.Position = new Vector3(0, 1, 0);
        // The trigger fills heights 0.5 to 1.5, between the ground at 0 and the lid, which starts
        // at 2.75. A ray from 5 therefore meets lid, trigger and ground in that order.
        volume.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(4, 1, 4);
            c.IsTrigger = true;
        });
        var lid = t.Make("Lid");
        lid.Transform.Position = new Vector3(0, 3, 0);
        lid.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 0.5f, 4));
        var world = PhysicsWorld.Of(t.Host);

        Assert.True(world.Raycast(new Vector3(0.3f, 5, 0.2f), -Vector3.UnitY, 10f, ~0, out var hit));
        Assert.Same(lid, hit.Collider.GameObject);
        // Asking for triggers as well must not change the answer, because the lid is still the
        // nearest.
        Assert.True(world.Raycast(new Vector3(0.3f, 5, 0.2f), -Vector3.UnitY, 10f, ~0, out hit, hitTriggers: true));
        Assert.Same(lid, hit.Collider.GameObject);

        lid.SetActive(false);
        // A step runs after each switch before rays are cast again, so the world has had a chance
        // to take the collider out or put it back.
        t.Frames(1, Step);
        Assert.True(world.Raycast(new Vector3(0.3f, 5, 0.2f), -Vector3.UnitY, 10f, ~0, out hit));
        Assert.Equal("Ground", hit.Collider.GameObject.Name);
        Assert.True(world.Raycast(new Vector3(0.3f, 5, 0.2f), -Vector3.UnitY, 10f, ~0, out hit, hitTriggers: true));
        Assert.Same(volume, hit.Collider.GameObject);

        lid.SetActive(true);
        t.Frames(1, Step);
        Assert.True(world.Raycast(new Vector3(0.3f, 5, 0.2f), -Vector3.UnitY, 10f, ~0, out hit));
        Assert.Same(lid, hit.Collider.GameObject);
    }

    [Theory]
    [InlineData("box", 0f, false)]
    [InlineData("box", 90f, true)]
    [InlineData("capsule-x", 0f, false)]
    [InlineData("capsule-x", 90f, true)]
    [InlineData("capsule-z", 0f, true)]
    public void Turned_shapes_lie_where_their_object_points_them(string kind, float yaw, bool reachesAlongZ)
    {
        using var t = new TestHost();
        var bar = t.Make("Bar");
        bar.Transform.Position = new Vector3(0, 1, 0);
        bar.Transform.Rotation = Rotations.Euler(0, yaw, 0);
        // Ten units long along local x (or z), thin across.
        if (kind == "box")
            bar.AddComponent<BoxCollider>(c => c.Size = new Vector3(10, 1, 1));
        else
            bar.AddComponent<CapsuleCollider>(c =>
            {
                c.Radius = 0.5f;
                c.Height = 10f;
                c.Direction = kind == "capsule-x" ? 0 : 2;
            });
        var world = PhysicsWorld.Of(t.Host);
        // Each ray comes down four units from the centre along one axis. The bar is ten long and
        // one across, so exactly one of them can hit, and a quarter turn of yaw swaps which.
        bool alongZ = world.Raycast(new Vector3(0.1f, 5, 4), -Vector3.UnitY, 10f, ~0, out _);
        bool alongX = world.Raycast(new Vector3(4, 5, 0.1f), -Vector3.UnitY, 10f, ~0, out _);
        Assert.Equal(reachesAlongZ, alongZ);
        Assert.Equal(!reachesAlongZ, alongX);
    }

    [Fact]
    public void Child_colliders_ride_with_their_parents_body()
    {
        using var t = new TestHost();
        var car = t.Make("Car");
        var rb = car.AddComponent<Rigidbody>(r => r.UseGravity = false);
        var wing = t.Make("Wing", car);
        // The child has no body of its own, so its collider belongs to the car's body and keeps
        // this offset as the car moves.
        wing.Transform.LocalPosition = new Vector3(3, 0, 0);
        wing.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        t.Frames(1, Step);
        rb.Velocity = new Vector3(0, 0, 10);
        t.Frames(50, Step);

        var world = PhysicsWorld.Of(t.Host);
        // One second at 10 puts the sphere at (3, 0, 10). Its top is at 0.5, so a ray from height
        // 5 travels 4.5.
        Assert.True(world.Raycast(new Vector3(3, 5, 10), -Vector3.UnitY, 10f, ~0, out var hit));
        Assert.Same(wing, hit.Collider.GameObject);
        // The hit names the child as the object struck, but the parent's body as the one that
        // carries it.
        Assert.Same(rb, hit.Collider.AttachedRigidbody);
        Approx.Equal(4.5f, hit.Distance, 0.05f);
    }

    [Fact]
    public void Entering_a_trigger_reports_once_to_both_sides_and_again_after_leaving()
    {
        using var t = new TestHost();
        var gate = t.Make("Gate");
        gate.Transform.Position = new Vector3(0, 0, 10);
        gate.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(10, 4, 1);
            c.IsTrigger = true;
        });
        var gateProbe = gate.AddComponent<ContactProbe>();
        var (box, rb) = MakeBox(t, Vector3.Zero, gravity: false);
        var boxProbe = box.AddComponent<ContactProbe>();
        t.Frames(1, Step);
        // Three seconds at 5 take the box about 15 units, past the gate's far face at 10.5, so it
        // has fully left before it is sent back.
        rb.Velocity = new Vector3(0, 0, 5);
        t.Frames(150, Step); // three seconds: through the gate and out the far side
        Assert.True(box.Transform.Position.Z > 9.5f, "a trigger pushes nothing");
        Assert.Equal("Gate", Assert.Single(boxProbe.Entries).GameObject.Name);
        Assert.Same(box, Assert.Single(gateProbe.Entries).GameObject);
        // Passing through a trigger counts as an entry only and must leave no collision report.
        Assert.Empty(boxProbe.Hits);

        rb.Velocity = new Vector3(0, 0, -5);
        t.Frames(150, Step);
        // The way back crosses the gate once more: one entry per crossing, not one per step spent
        // inside.
        Assert.Equal(2, boxProbe.Entries.Count);
        Assert.Equal(2, gateProbe.Entries.Count);
    }

    [Fact]
    public void Destroyed_and_scene_bodies_leave_the_world()
    {
        var scenes = new SceneRegistry();
        scenes.Add("A", host =>
        {
            var g = new GameObject(host, "Ground");
            g.AddComponent<BoxCollider>(c => c.Size = new Vector3(10, 1, 10));
        });
        // An empty scene, so that anything still found after loading it must be left over from the
        // first.
        scenes.Add("B", _ => { });
        using var t = new TestHost(scenes);
        t.Host.LoadScene("A");
        t.Frames(1, Step);
        var world = PhysicsWorld.Of(t.Host);
        Assert.True(world.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, ~0, out _));
        t.Host.LoadScene("B");
        t.Frames(1, Step);
        Assert.False(world.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, ~0, out _));
        // The ray shows that the old ground can no longer be hit; the count shows that no body
        // stays behind unseen.
        Assert.Equal(0, world.BodyCount);

        var (box, _) = MakeBox(t, Vector3.Zero, gravity: false);
        t.Frames(1, Step);
        Assert.Equal(1, world.BodyCount);
        t.Host.Destroy(box);
        t.Frames(1, Step);
        Assert.Equal(0, world.BodyCount);
        // Taking bodies out must also go without any error being logged by the host.
        Assert.Equal("", t.Errors());
    }
}
