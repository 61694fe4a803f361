using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TofuRun.Engine;

// How many Jitter steps a fixed step takes. Collisions are found once per Jitter step, so a body heading
// into something needs the full count to stop close to its face; a step in which no moving body can
// reach anything it heads into is the same in one Jitter step, at a quarter of the cost.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// How far a body may close on a surface within reach in one fixed step and still be stepped in one
    /// pass: a little less than the depth it would end up inside at the full count.
    /// </summary>
    public const float SinglePassApproach = 0.05f;

    /// <summary>Room added round each body's reach, for the rounding of bounds and for hover bobbing.</summary>
    private const float ReachMargin = 0.25f;

    private readonly List<IDynamicTreeProxy> _nearScratch = new(1024);

    /// <summary>Jitter steps the latest fixed step took (1 or <see cref="CollisionPasses"/>).</summary>
    public int LastStepPasses { get; private set; } = CollisionPasses;

    /// <summary>Fixed steps so far that took a single Jitter step.</summary>
    public long SinglePassSteps { get; private set; }

    /// <summary>Fixed steps so far.</summary>
    public long Steps { get; private set; }

    /// <summary>Every fixed step in the full count of Jitter steps, as before steps could be single: to compare against.</summary>
    public bool AlwaysFullPasses { get; set; }

    private int PassesFor(float dt)
    {
        Steps++;
        // A strike being weighed is weighed over the full count of steps.
        if (_pairs.Count > 0 || AlwaysFullPasses)
            return CollisionPasses;
        foreach (var entry in _entries)
        {
            var body = entry.Body;
            if (entry.Rigidbody == null || body == null || body.MotionType == MotionType.Static || entry.Shapes.Count == 0)
                continue;
            if (!MayStepOnce(entry, body, dt))
                return CollisionPasses;
        }
        SinglePassSteps++;
        return 1;
    }

    private bool MayStepOnce(BodyEntry entry, RigidBody body, float dt)
    {
        JBoundingBox box = entry.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < entry.Shapes.Count; i++)
            JBoundingBox.CreateMerged(box, entry.Shapes[i].WorldBoundingBox, out box);
        Vector3 v = body.Velocity;
        Vector3 w = body.AngularVelocity;
        Vector3 half = ((Vector3)box.Max - (Vector3)box.Min) * 0.5f;
        // The farthest any point of the body can move in the step: along with the centre, and round it.
        Vector3 centre = ((Vector3)box.Max + (Vector3)box.Min) * 0.5f;
        float spin = w.Length() * half.Length();
        // Two steps ahead: the full count starts a whole step before contact, as it would have anyway.
        float reach = (3f * (v.Length() + spin) * dt) + ReachMargin;
        var grown = new JBoundingBox(box.Min - new JVector(reach), box.Max + new JVector(reach));
        _nearScratch.Clear();
        _world.DynamicTree.Query(_nearScratch, grown);
        bool once = true;
        foreach (var proxy in _nearScratch)
        {
            if (proxy is not RigidBodyShape shape || shape.RigidBody == body)
                continue;
            // Anything but a fixed triangle (a trigger, another body, a box wall) gets the full count.
            if (shape is not TriangleShape triangle || shape.RigidBody.MotionType != MotionType.Static)
            {
                once = false;
                break;
            }
            triangle.GetWorldVertices(out var a, out var b, out var c);
            Vector3 n = Vector3.Cross((Vector3)(b - a), (Vector3)(c - a));
            float length = n.Length();
            if (!(length > 0f))
                continue;
            n /= length;
            float closing = -Vector3.Dot(v, n) + spin;
            if (closing * dt <= SinglePassApproach)
                continue;
            // Heading into its plane: still fine if no corner of the body's box can come near it this step.
            float gap = Vector3.Dot(centre - (Vector3)a, n) - Vector3.Dot(half, Vector3.Abs(n));
            if (gap - (3f * closing * dt) < ReachMargin)
            {
                once = false;
                break;
            }
        }
        _nearScratch.Clear();
        return once;
    }
}
