/*
 * Checks the transform hierarchy and the rotation helpers against poses worked out by hand. Node
 * builds objects from local values and BuildChain nests them into parent chains, which the
 * theories then use to convert points, set world poses and reparent. Expected results rest on one
 * convention: forward is +Z, right is +X, up is +Y, and Euler angles are degrees applied as roll,
 * then pitch, then yaw. Results are compared through Approx, because sines, cosines and
 * quaternions leave small rounding errors.
 */
using System.Numerics;

namespace TofuRun.Engine.Tests;

public sealed class CoreTransformTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Attaches first, without keeping the world pose, and then sets the local values, so pos,
    /// euler and scale are read in the parent's space. Without a parent they are world values.
    /// </summary>
    private Transform Node(string name, Vector3 pos, Vector3 euler, Vector3 scale, Transform? parent = null)
    {
        var tr = _t.Make(name).Transform;
        if (parent != null)
            tr.SetParent(parent, false);
        tr.LocalPosition = pos;
        tr.LocalEulerAngles = euler;
        tr.LocalScale = scale;
        return tr;
    }

    /// <summary>
    /// In the last row pitch comes first: forward goes from +Z down to -Y, where the yaw leaves it,
    /// while up goes from +Y to +Z and is then yawed to +X.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Axes => new()
    {
        // euler, forward, right, up
        { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY },
        { new(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY },
        { new(0, -90, 0), -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY },
        { new(0, 180, 0), -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY },
        { new(90, 0, 0), -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ },
        { new(0, 0, 90), Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX },
        { new(90, 90, 0), -Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void Axes_follow_the_rotation_and_a_positive_yaw_turns_forward_toward_right(Vector3 euler, Vector3 forward, Vector3 right, Vector3 up)
    {
        var tr = _t.Make("t").Transform;
        // The object has no parent, so its world angles and local angles are the same.
        tr.EulerAngles = euler;
        Approx.Equal(forward, tr.Forward);
        Approx.Equal(right, tr.Right);
        Approx.Equal(up, tr.Up);
    }

    /// <summary>
    /// Pitches of 90, 270 and -90 point straight down or up, where yaw and roll turn about the same
    /// line and many triples give one rotation. 89 and 271 sit just beside those poles.
    /// </summary>
    public static TheoryData<Vector3> EulerCases => new()
    {
        Vector3.Zero,
        new(10, 20, 30),
        new(350, 10, 5),
        new(45, 135, 270),
        new(300, 200, 100),
        new(0, 359, 0),
        new(89, 30, 0),
        new(271, 10, 20),
        new(90, 30, 0),
        new(270, 45, 0),
        new(90, 30, 40),
        new(-90, 10, 20),
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_round_trip_to_the_same_rotation(Vector3 degrees)
    {
        var q = Rotations.Euler(degrees);
        var back = Rotations.ToEuler(q);
        // Compares the rotations and not the numbers, since at the poles a different triple may
        // come back for the same turn.
        Approx.SameRotation(q, Rotations.Euler(back));
        // Angles come back without a sign, so the case given as -90 must return in the 0 to 360
        // range as well.
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 10, 5)]
    [InlineData(45, 135, 270)]
    [InlineData(300, 200, 100)]
    public void Euler_angles_away_from_straight_up_or_down_come_back_as_given(float x, float y, float z)
    {
        // A rotation has more than one triple: (120, 0, 0) and (60, 180, 180) are the same turn.
        // The cases here use the one with a pitch below 90 or above 270, which is the form ToEuler
        // gives back.
        var back = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Approx.Equal(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void Euler_turns_roll_then_pitch_then_yaw()
    {
        // A quaternion product applies its right-hand factor first, so this reads backwards: roll
        // 30 about Z, pitch 20 about X, yaw 40 about Y. Euler takes the same angles in x, y, z
        // order.
        var expected = Rotations.AngleAxis(40, Vector3.UnitY) * Rotations.AngleAxis(20, Vector3.UnitX) * Rotations.AngleAxis(30, Vector3.UnitZ);
        Approx.SameRotation(expected, Rotations.Euler(20, 40, 30));
    }

    [Fact]
    public void A_child_sits_in_its_parent_s_moved_turned_and_scaled_space()
    {
        var parent = Node("p", new(1, 2, 3), new(0, 90, 0), new(2, 2, 2));
        var child = Node("c", new(1, 0, 0), new(0, 90, 0), Vector3.One, parent);

        // The offset (1, 0, 0) is scaled to (2, 0, 0), turned by the yaw of 90 to (0, 0, -2), then
        // moved by (1, 2, 3) to (1, 2, 1). The two yaws add up to 180.
        Approx.Equal(new Vector3(1, 2, 1), child.Position);
        Approx.SameRotation(Rotations.Euler(0, 180, 0), child.Rotation);
        Approx.Equal(new Vector3(2, 2, 2), child.LossyScale);
        Approx.Equal(-Vector3.UnitZ, child.Forward);
    }

    [Fact]
    public void Moving_a_parent_after_the_child_was_read_moves_the_child()
    {
        var parent = Node("p", Vector3.Zero, Vector3.Zero, Vector3.One);
        var child = Node("c", new(0, 0, 1), Vector3.Zero, Vector3.One, parent);
        var grandchild = Node("g", new(0, 0, 1), Vector3.Zero, Vector3.One, child);
        // This read matters: it makes the world pose get worked out once before the parent moves,
        // so a stale cached pose would show up in the checks below.
        Approx.Equal(new Vector3(0, 0, 2), grandchild.Position);

        parent.Position = new Vector3(5, 0, 0);
        Approx.Equal(new Vector3(5, 0, 2), grandchild.Position);
        parent.EulerAngles = new Vector3(0, 90, 0);
        // The yaw swings the offset of 2 from +Z to +X, giving 5 + 2 = 7.
        Approx.Equal(new Vector3(7, 0, 0), grandchild.Position);
        child.LocalScale = new Vector3(3, 3, 3);
        // The child's scale stretches only the grandchild's offset, not its own: 5 + 1 + 3 = 9.
        Approx.Equal(new Vector3(9, 0, 0), grandchild.Position);
    }

    /// <summary>Chains of turned, non-uniformly scaled parents: where lossy-scale shortcuts go wrong.</summary>
    public static TheoryData<string> Chains => new() { "uniform", "nonuniform-turned", "deep-mixed" };

    private Transform BuildChain(string kind)
    {
        // Inner Node calls are arguments, so each parent exists before its child is made, and the
        // leaf is what comes back. The last arm takes "deep-mixed" and would also take an unknown
        // name.
        return kind switch
        {
            "uniform" => Node("leaf", new(1, 2, 3), new(10, 20, 30),
                Vector3.One, Node("mid", new(0, 1, 0), new(0, 45, 0), new(2, 2, 2))),
            "nonuniform-turned" => Node("leaf", new(1, 0, 0), new(0, 30, 0), Vector3.One,
                Node("mid", Vector3.Zero, new(0, 90, 0), Vector3.One,
                    Node("top", new(4, 0, 0), Vector3.Zero, new(2, 1, 1)))),
            _ => Node("leaf", new(0.5f, -1, 2), new(5, 80, 0), new(1, 2, 1),
                Node("mid", new(1, 1, 1), new(30, 60, 10), new(1, 3, 0.5f),
                    Node("top", new(-2, 0, 7), new(0, 200, 15), new(2, 1, 4)))),
        };
    }

    [Theory]
    [MemberData(nameof(Chains))]
    public void Points_and_directions_convert_between_local_and_world_and_back(string chain)
    {
        var leaf = BuildChain(chain);
        var samples = new[] { Vector3.Zero, new Vector3(1, 2, 3), new Vector3(-4, 0.5f, 10) };
        foreach (var p in samples)
        {
            Approx.Equal(p, leaf.InverseTransformPoint(leaf.TransformPoint(p)), 1e-3f);
            Approx.Equal(p, leaf.TransformPoint(leaf.InverseTransformPoint(p)), 1e-3f);
            Approx.Equal(p, leaf.InverseTransformDirection(leaf.TransformDirection(p)), 1e-3f);
            // Directions are turned but not scaled, so the length stays the same even under the
            // scaled chains; points do take the scale.
            Approx.Equal(leaf.TransformDirection(p).Length(), p.Length(), 1e-3f);
        }
        // The leaf's own origin, seen from the world, is its position.
        Approx.Equal(leaf.Position, leaf.TransformPoint(Vector3.Zero), 1e-3f);
        Approx.Equal(leaf.Forward, leaf.TransformDirection(Vector3.UnitZ));
    }

    [Theory]
    [MemberData(nameof(Chains))]
    public void Setting_the_world_position_of_a_child_puts_it_there(string chain)
    {
        var leaf = BuildChain(chain);
        var target = new Vector3(3, -2, 8);
        // The world target has to be converted into the parent's space, so reading it back tests
        // both ways through the chain.
        leaf.Position = target;
        Approx.Equal(target, leaf.Position, 1e-3f);

        var turn = Rotations.Euler(15, 250, 40);
        leaf.Rotation = turn;
        Approx.SameRotation(turn, leaf.Rotation);
        // Turning pivots about the object's own origin, so the position set earlier must hold.
        Approx.Equal(target, leaf.Position, 1e-3f);
    }

    [Theory]
    [MemberData(nameof(Chains))]
    public void Reparenting_with_world_pose_kept_leaves_the_object_where_it_was(string chain)
    {
        var newParent = BuildChain(chain);
        var mover = Node("mover", new(2, 3, -1), new(20, 40, 60), new(1.5f, 1.5f, 1.5f));
        // Captured once, while the mover is still a root. Both moves are checked against this same
        // pose, so an error in the first cannot hide in the second.
        var pos = mover.Position;
        var rot = mover.Rotation;
        var corners = new[] { new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 1), new Vector3(1, -1, 2) };
        // ToArray fixes the corners now; a lazy Select would be evaluated after the move and
        // compare the new pose with itself.
        var cornersInWorld = corners.Select(mover.TransformPoint).ToArray();

        void AssertUnmoved()
        {
            Approx.Equal(pos, mover.Position, 1e-3f);
            Approx.SameRotation(rot, mover.Rotation);
            // The whole pose, size included: the corners a renderer would draw stay put. Under a parent that
            // skews (turned inside a non-uniform scale) no local pose can keep the exact shape, only place and turn.
            if (chain != "uniform")
                return;
            for (int i = 0; i < corners.Length; i++)
                Approx.Equal(cornersInWorld[i], mover.TransformPoint(corners[i]), 1e-3f);
        }

        mover.SetParent(newParent, true);
        Assert.Same(newParent, mover.Parent);
        AssertUnmoved();

        mover.SetParent(null, true);
        Assert.Null(mover.Parent);
        // Without a parent the object has to be listed among the host's roots again.
        Assert.Contains(mover.GameObject, _t.Host.RootObjects);
        AssertUnmoved();
    }

    [Fact]
    public void Reparenting_under_a_scaled_parent_keeps_the_world_scale_when_asked()
    {
        var parent = Node("p", new(10, 0, 0), new(0, 90, 0), new(2, 4, 8));
        var mover = Node("mover", new(1, 1, 1), Vector3.Zero, new(4, 4, 4));

        mover.SetParent(parent, true);
        Approx.Equal(new Vector3(4, 4, 4), mover.LossyScale, 1e-3f);
        Approx.Equal(new Vector3(1, 1, 1), mover.Position, 1e-3f);
        // The parent is turned a quarter, so the mover's own x axis runs along the parent's z (scale 8).
        Approx.Equal(new Vector3(0.5f, 1f, 2f), mover.LocalScale, 1e-3f);
        // TransformVector includes scale, so the length shows the size in the world: 0.5 * 8 along
        // the mover's x and 2 * 2 along its z, both 4.
        Approx.Equal(4f, mover.TransformVector(Vector3.UnitX).Length(), 1e-3f);
        Approx.Equal(4f, mover.TransformVector(Vector3.UnitZ).Length(), 1e-3f);

        mover.SetParent(null, true);
        // For a root, local scale is world scale, so the value it started with returns.
        Approx.Equal(new Vector3(4, 4, 4), mover.LocalScale, 1e-3f);
    }

    [Fact]
    public void Reparenting_without_keeping_the_world_pose_keeps_the_local_values()
    {
        var parent = Node("p", new(10, 0, 0), new(0, 90, 0), new(2, 2, 2));
        var mover = Node("mover", new(1, 0, 0), new(0, 90, 0), new(3, 3, 3));

        mover.SetParent(parent, false);
        Approx.Equal(new Vector3(1, 0, 0), mover.LocalPosition);
        Approx.SameRotation(Rotations.Euler(0, 90, 0), mover.LocalRotation);
        Approx.Equal(new Vector3(3, 3, 3), mover.LocalScale);
        // The kept offset (1, 0, 0) is now read in the parent's space: doubled, turned to (0, 0,
        // -2) and added to (10, 0, 0). The yaws add to 180 and the scales multiply to 6.
        Approx.Equal(new Vector3(10, 0, -2), mover.Position);
        Approx.SameRotation(Rotations.Euler(0, 180, 0), mover.Rotation);
        Approx.Equal(new Vector3(6, 6, 6), mover.LossyScale);
    }

    [Fact]
    public void An_object_cannot_become_its_own_ancestor()
    {
        var a = _t.Make("a");
        var b = _t.Make("b", a);
        var c = _t.Make("c", b);
        // c is a's grandchild, so the check has to walk the whole ancestor line and not just look
        // at the direct parent.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
        // The refused calls must leave the links as they were, or the hierarchy would hold a loop
        // and Root would never reach an end.
        Assert.Null(a.Transform.Parent);
        Assert.Same(a.Transform, c.Transform.Root);
    }

    [Fact]
    public void Children_keep_their_order_and_are_found_by_path()
    {
        var root = _t.Make("root");
        var a = _t.Make("a", root);
        var b = _t.Make("b", root);
        var deep = _t.Make("deep", b);
        // Switched off to show that lookups by path and ancestry also see inactive objects.
        deep.SetActive(false);

        Assert.Equal(new[] { a.Transform, b.Transform }, root.Transform.Children);
        Assert.Same(deep.Transform, root.Transform.Find("b/deep"));
        // Each part of the path names a direct child of the one before, and deep lies under b, not
        // a.
        Assert.Null(root.Transform.Find("a/deep"));
        Assert.True(deep.Transform.IsChildOf(root.Transform));
        Assert.False(root.Transform.IsChildOf(deep.Transform));

        a.Transform.SetParent(b.Transform);
        Assert.Equal(new[] { b.Transform }, root.Transform.Children);
        // A newly attached child goes to the end, after the children already there.
        Assert.Equal(new[] { deep.Transform, a.Transform }, b.Transform.Children);
    }

    [Theory]
    [InlineData(0, 0, 5)]
    [InlineData(5, 0, 0)]
    [InlineData(-3, 4, -3)]
    [InlineData(0, 10, 0.001f)]
    [InlineData(0, 10, 0)]
    public void LookAt_points_forward_at_the_target_and_keeps_up_upward(float x, float y, float z)
    {
        var tr = Node("eye", new(1, 1, 1), Vector3.Zero, Vector3.One);
        // The inputs are offsets from the eye at (1, 1, 1), so x, y, z is the direction to look
        // in, and none of the rows is zero.
        var target = new Vector3(1 + x, 1 + y, 1 + z);
        tr.LookAt(target);
        Approx.Equal(Vector3.Normalize(target - tr.Position), tr.Forward, 1e-3f);
        // Must hold for the vertical row too, where the world's up gives no sideways axis to build
        // from.
        Approx.Equal(0f, Vector3.Dot(tr.Forward, tr.Up), 1e-3f);
        // Skipped for the two near-vertical rows: with forward straight up, the object's up lies
        // almost flat and its Y is close to zero.
        if (MathF.Abs(x) + MathF.Abs(z) > 0.01f)
            Assert.True(tr.Up.Y > 0, $"up {tr.Up}");
    }

    [Fact]
    public void Rotate_turns_about_the_object_s_own_axes()
    {
        var tr = Node("t", Vector3.Zero, new(0, 90, 0), Vector3.One);
        // Pitching about local right tilts the nose (now along +X) down.
        tr.Rotate(new Vector3(90, 0, 0));
        // Turning about the world's X axis instead would leave the nose at +X, so this result
        // tells the two apart.
        Approx.Equal(-Vector3.UnitY, tr.Forward);
    }
}
