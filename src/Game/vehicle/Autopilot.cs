using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// Drives the car on this object along the course's route, start line to finish line, through the
/// controller's pedal and steering only: the demo run, and the proof that a course can be driven.
/// A hover car has no tyres; its path bends only because thrust along a nose turned into the bend
/// pulls the velocity round, so the autopilot steers the nose to the slip angle the bend needs.
/// The first touch of the player's pedal or steering takes the car over for good; the race screen's
/// <see cref="AutopilotNotice"/> says which of the two drives.
/// </summary>
public sealed class Autopilot : Component
{
    private const float Gravity = 9.81f;

    /// <summary>Fastest it asks for: a little under the base car's top speed, so there is thrust left to turn with.</summary>
    public float TopSpeed = DefaultTopSpeed;

    public const float DefaultTopSpeed = 38f;

    /// <summary>Slowest it plans for anywhere on the road.</summary>
    public float MinSpeed = 8f;

    /// <summary>
    /// Path turning rate, radians a second, it plans a bend for. Holding it takes a slip of atan(rate), 35
    /// degrees at 0.7: full steer holds about 48, but the nose must also swing into and out of each bend in time.
    /// </summary>
    public float CornerYawRate = 0.7f;

    /// <summary>Speed it plans to shed per metre when it lifts off before a bend.</summary>
    public float BrakeDropPerMeter = 1f;

    /// <summary>Seconds ahead it looks for the speed to be at: the pedal and the nose both lag.</summary>
    public float Anticipation = 0.45f;

    /// <summary>Fraction of gravity a crest may take away before the pads stop holding the road.</summary>
    public float CrestLift = 0.6f;

    /// <summary>Look-ahead along the route: this many metres plus <see cref="LookAheadPerSpeed"/> seconds of travel.</summary>
    public float LookAheadBase = 7f;

    public float LookAheadPerSpeed = 0.9f;

    public float MaxLookAhead = 45f;

    /// <summary>Full steer's yaw rate, radians a second, before the controller's turning multiplier.</summary>
    public float FullSteerYawRate = 1.55f;

    /// <summary>
    /// How hard it closes the gap between the slip angle it has and the one the bend needs. The nose
    /// answers the steering within a fifth of a second, so it can be asked to close it briskly.
    /// </summary>
    public float SlipGain = 4f;

    /// <summary>Path turning rate, radians a second, per radian the aim point sits off where it should.</summary>
    public float AimGain = 3f;

    /// <summary>Seconds ahead whose bend it starts turning for.</summary>
    public float BendLead = 0.4f;

    /// <summary>Most path turning rate it ever asks for, radians a second.</summary>
    public float MaxPathRate = 1.1f;

    /// <summary>Radians a second squared the nose's turning can be checked by: big slip errors close no faster.</summary>
    public float SlipStopping = 4f;

    /// <summary>Slip error, radians, beyond which it holds its speed rather than gaining.</summary>
    public float SwingSlip = 0.35f;

    /// <summary>Below this forward speed the car cannot turn much, so the swing above does not hold back the throttle.</summary>
    public float LaunchSpeed = 4f;

    /// <summary>Share of full thrust it plans a steady bend on, keeping the rest to correct with.</summary>
    public float CornerThrust = 0.85f;

    /// <summary>Metres either side within which a bend the other way counts toward the same swing of the nose.</summary>
    public float ReversalMeters = 12f;

    /// <summary>Curvature, per metre, from which a bend counts toward a reversal.</summary>
    public float ReversalBend = 0.004f;

    /// <summary>Extra steer per radian a second the nose turns faster than asked: keeps it from weaving.</summary>
    public float YawDamping = 0.6f;

    /// <summary>Extra turning, radians a second, per metre off the centre line.</summary>
    public float OffsetGain = 0.02f;

    /// <summary>Accelerator per metre a second below the target speed.</summary>
    public float SpeedGain = 0.12f;

    /// <summary>Seconds nearly stopped before it backs off, and how long it backs off for.</summary>
    public float StuckSeconds = 1f;

    public float BackOffSeconds = 1.2f;

    /// <summary>Whether the race screen says that a touch of the controls takes the car over (the demo says its own thing).</summary>
    public bool ShowsNotice = true;

    // Thrust over mass on the base stage, and the ground drag while thrusting: they set the pedal that holds a speed.
    private const float FullThrust = 40f;
    private const float ThrustDrag = 1f;

    // The controller ignores less than this much pedal.
    private const float PedalDeadZone = 0.12f;

    private AutopilotNotice? _notice;
    private Stage2CarControl? _car;
    private Rigidbody? _body;
    private CourseRoute? _route;
    private IReadOnlyList<Vector3>? _plannedFor;
    private float[] _speedPlan = Array.Empty<float>();
    private float[] _bendPlan = Array.Empty<float>();
    private int _segment;
    private bool _driving;
    private float _stuckTime;
    private float _backOffTime;
    private float _backOffSteer;

    /// <summary>Whether the player has taken the car over; the autopilot then leaves it alone.</summary>
    public bool TakenOver { get; private set; }

    /// <summary>Game time when it first saw the car released; NaN before.</summary>
    public float ReleasedTime { get; private set; } = float.NaN;

    /// <summary>Distance along the route of the point on it nearest the car, metres.</summary>
    public float Progress { get; private set; }

    /// <summary>Forward speed it is aiming for now.</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>Plan distance from the centre line, positive to the right.</summary>
    public float LateralOffset { get; private set; }

    /// <summary>Backing off a barrier it got stuck against.</summary>
    public bool BackingOff => _backOffTime > 0f;

    /// <summary>How many times it has had to back off.</summary>
    public int BackOffs { get; private set; }

    public override void Start()
    {
        _car = GetComponent<Stage2CarControl>();
        _body = GetComponent<Rigidbody>();
        if (_car == null || _body == null)
        {
            _car = null;
            Log.WarningOnce("autopilot-car", $"{GameObject} has no car controller and body for the autopilot to drive.");
            return;
        }
        _route = Host.FindObjectOfType<CourseRoute>();
        if (_route == null || _route.Points.Count < 2)
        {
            _route = null;
            Log.WarningOnce("autopilot-route", "The autopilot found no course route to follow; it leaves the car alone.");
            return;
        }
        PlanSpeeds(_route);
        _segment = _route.NearestSegment(Transform.Position);
        _notice = ShowsNotice ? Host.FindObjectOfType<AutopilotNotice>() : null;
        _notice?.ShowDriving();
    }

    public override void FixedUpdate()
    {
        if (_car == null || _body == null || _route == null || TakenOver)
            return;
        if (PlayerTouches())
        {
            TakeOver();
            return;
        }
        if (!Stage2CarControl.go)
        {
            if (_driving)
            {
                // The finish: the run is over.
                _car.Accelerate(0f);
                _car.Steer(0f);
                _driving = false;
                _notice?.Hide();
            }
            return;
        }
        if (float.IsNaN(ReleasedTime))
            ReleasedTime = Time.Time;
        _driving = true;
        if (!ReferenceEquals(_plannedFor, _route.Points))
        {
            // The course builder laid a new road: plan again, and find the car on it afresh.
            PlanSpeeds(_route);
            _segment = _route.NearestSegment(Transform.Position);
        }

        float dt = Time.DeltaTime;
        var position = Transform.Position;
        // A few segments either way: the car moves less than a segment a step, and a wider search could
        // land on the other leg of a hairpin.
        _segment = _route.NearestSegment(position, _segment, 6);
        float s = _route.DistanceAlong(position, _segment, out float offset);
        Progress = s;
        LateralOffset = offset;

        var velocity = _body.Velocity;
        var forward = Transform.Forward;
        var nose = Flat(forward);
        float speed = new Vector2(velocity.X, velocity.Z).Length();
        float forwardSpeed = Vector3.Dot(velocity, forward);
        float yawRate = Vector3.Dot(_body.AngularVelocity, Transform.Up);
        var heading = speed > 3f ? new Vector2(velocity.X, velocity.Z) / speed : nose;

        float length = _route.LengthMeters;
        float look = Math.Clamp(LookAheadBase + LookAheadPerSpeed * speed, LookAheadBase, MaxLookAhead);
        var aim = AheadOnRoute(_route, s + look, length);
        var toAim = new Vector2(aim.X - position.X, aim.Z - position.Z);

        if (_backOffTime > 0f)
        {
            _backOffTime -= dt;
            _car.Accelerate(-1f);
            _car.Steer(_backOffSteer);
            return;
        }

        // The path must turn at the road's own rate just ahead (the slip takes a moment to build), plus a
        // correction toward the aim point. The angle a car on the centre line would see to the aim point is
        // taken off first, so the correction does not cut the inside of every bend.
        float bend = BendAt(s + speed * BendLead);
        var roadHeading = Flat(AheadOnRoute(_route, s + 1f, length) - _route.PointAtDistance(s - 1f));
        var fromCentre = Flat(aim - _route.PointAtDistance(s));
        float aimError = SignedAngle(heading, toAim) - SignedAngle(roadHeading, fromCentre);
        float pathRate = MathF.Max(speed, 4f) * bend + AimGain * aimError - OffsetGain * offset;
        pathRate = Math.Clamp(pathRate, -MaxPathRate, MaxPathRate);
        // Holding that turn, thrust along the nose balances the drag: tan(slip) = rate / drag.
        float slipWanted = MathF.Atan(pathRate / ThrustDrag);
        float slip = SignedAngle(heading, nose);
        float slipError = slipWanted - slip;
        // The nose takes a while to stop turning: close big slip errors no faster than it can be stopped in.
        float closing = MathF.Min(SlipGain * MathF.Abs(slipError), MathF.Sqrt(2f * SlipStopping * MathF.Abs(slipError)));
        float yawWanted = pathRate + MathF.CopySign(closing, slipError);
        float multiplier = 1f - Math.Clamp(Math.Clamp(forwardSpeed, -56f, 56f) / 140f, 0f, 0.4f);
        float steer = yawWanted / (FullSteerYawRate * multiplier) + YawDamping * (yawWanted - yawRate);
        steer = Math.Clamp(steer, -1f, 1f);

        TargetSpeed = s >= length ? 0f : MathF.Min(PlannedSpeed(s), PlannedSpeed(s + speed * Anticipation));

        // Stuck against something: back off, turning the nose toward the road as it goes.
        if (MathF.Abs(forwardSpeed) < 1.5f && TargetSpeed > 4f)
            _stuckTime += dt;
        else
            _stuckTime = 0f;
        if (_stuckTime > StuckSeconds)
        {
            _stuckTime = 0f;
            _backOffTime = BackOffSeconds;
            BackOffs++;
            var along = AheadOnRoute(_route, s + 4f, length) - _route.PointAtDistance(s);
            float turn = SignedAngle(nose, Flat(along));
            // Reversing flips the controller's steering.
            _backOffSteer = turn >= 0f ? -1f : 1f;
            _car.Accelerate(-1f);
            _car.Steer(_backOffSteer);
            return;
        }

        _car.Steer(steer);
        // While the nose swings a long way round, more thrust would only push the path off line.
        // From a standstill (a car held on the line by the countdown) the nose only turns once it rolls, so go.
        bool swinging = MathF.Abs(slipError) > SwingSlip && forwardSpeed > LaunchSpeed;
        float target = swinging ? MathF.Min(TargetSpeed, forwardSpeed) : TargetSpeed;
        _car.Accelerate(Pedal(target, forwardSpeed, slip));
    }

    private bool PlayerTouches() => PlayerAxis(ControlNames.Accelerate) != 0f || PlayerAxis(ControlNames.Steer) != 0f;

    private float PlayerAxis(string name)
    {
        float v = Host.Input.Axis(name);
        return float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
    }

    /// <summary>Hands the car to the player as the controls stand now: only changes reach the car from them, and this one's last orders must not linger.</summary>
    private void TakeOver()
    {
        TakenOver = true;
        _driving = false;
        _car!.Accelerate(PlayerAxis(ControlNames.Accelerate));
        _car.Steer(PlayerAxis(ControlNames.Steer));
        _notice?.ShowHandedOver();
        Log.Info("The player takes the car over from the autopilot.");
    }

    /// <summary>
    /// The pedal for a target speed. Lifting off is this car's strongest brake: the ground drag then takes
    /// 2.5 of the speed a second, where reverse thrust gives 11 units a second squared against a drag of 0.8,
    /// so reverse thrust only brakes harder below about 6.5 units a second.
    /// </summary>
    private float Pedal(float target, float forwardSpeed, float slip)
    {
        float error = target - forwardSpeed;
        if (target <= 0f)
            return forwardSpeed > 1f && forwardSpeed < 6.5f ? -1f : 0f;
        // What holds the target with the nose off the path, plus a share of the gap.
        float hold = target * ThrustDrag / (FullThrust * MathF.Max(MathF.Cos(slip), 0.35f));
        float pedal = hold + SpeedGain * error;
        if (error < -2f && forwardSpeed < 6.5f)
            return -1f;
        if (pedal < PedalDeadZone)
            return error < -1f ? 0f : PedalDeadZone;
        return MathF.Min(pedal, 1f);
    }

    /// <summary>
    /// The speed to be at, metre by metre: what the bend allows at the planned path turning rate, what a
    /// crest allows before the pads let go, and no more than lifting off can shed before the next such place.
    /// </summary>
    private void PlanSpeeds(CourseRoute route)
    {
        _plannedFor = route.Points;
        float length = route.LengthMeters;
        int count = (int)MathF.Ceiling(length) + 1;
        if (_speedPlan.Length != count)
        {
            _speedPlan = new float[count];
            _bendPlan = new float[count];
        }
        const float h = 5f;
        for (int i = 0; i < count; i++)
        {
            float s = i;
            var before = route.PointAtDistance(s - h);
            var here = route.PointAtDistance(s);
            var after = route.PointAtDistance(s + h);
            float limit = TopSpeed;
            _bendPlan[i] = 0f;
            var a = new Vector2(here.X - before.X, here.Z - before.Z);
            var b = new Vector2(after.X - here.X, after.Z - here.Z);
            float span = 0.5f * (a.Length() + b.Length());
            if (span > 0.5f)
            {
                _bendPlan[i] = SignedAngle(a, b) / span;
                float lengthA = MathF.Max(a.Length(), 0.5f), lengthB = MathF.Max(b.Length(), 0.5f);
                float crest = ((here.Y - before.Y) / lengthA - (after.Y - here.Y) / lengthB) / span;
                if (crest > 1e-4f)
                    limit = MathF.Min(limit, MathF.Sqrt(CrestLift * Gravity / crest));
            }
            _speedPlan[i] = limit;
        }
        int reach = (int)MathF.Ceiling(ReversalMeters);
        for (int i = 0; i < count; i++)
        {
            // Where the road bends one way and then the other, the nose must swing through both slips,
            // and the path runs on the old way meanwhile: plan it as one bend as tight as both together.
            float right = 0f, left = 0f;
            for (int j = Math.Max(0, i - reach); j <= Math.Min(count - 1, i + reach); j++)
            {
                right = MathF.Max(right, _bendPlan[j]);
                left = MathF.Max(left, -_bendPlan[j]);
            }
            float here = MathF.Abs(_bendPlan[i]);
            float bend = right > ReversalBend && left > ReversalBend ? MathF.Max(here, right + left) : here;
            if (bend > 1e-4f)
                _speedPlan[i] = MathF.Min(_speedPlan[i], BendSpeed(1f / bend));
            _speedPlan[i] = MathF.Max(_speedPlan[i], MinSpeed);
        }
        for (int i = count - 2; i >= 0; i--)
            _speedPlan[i] = MathF.Min(_speedPlan[i], _speedPlan[i + 1] + BrakeDropPerMeter);
    }

    /// <summary>
    /// Fastest steady speed round a bend of <paramref name="radius"/>: the path turns at v / r, which wants a
    /// slip of atan(v / (r x drag)), and thrust along the nose then holds only drag x v / cos(slip).
    /// </summary>
    private float BendSpeed(float radius)
    {
        float thrust = CornerThrust * FullThrust / ThrustDrag;
        float r2 = radius * radius;
        float byThrust = MathF.Sqrt(0.5f * r2 * (MathF.Sqrt(1f + 4f * thrust * thrust / r2) - 1f));
        return MathF.Min(byThrust, CornerYawRate * radius);
    }

    private float PlannedSpeed(float distance) => Sample(_speedPlan, distance);

    /// <summary>Signed curvature of the road, per metre, positive bending right.</summary>
    private float BendAt(float distance) => Sample(_bendPlan, distance);

    private static float Sample(float[] plan, float distance)
    {
        if (plan.Length == 0)
            return 0f;
        float x = Math.Clamp(distance, 0f, plan.Length - 1);
        int i = Math.Min((int)x, plan.Length - 2);
        if (i < 0)
            return plan[0];
        return plan[i] + (plan[i + 1] - plan[i]) * (x - i);
    }

    /// <summary>The route point at a distance; past the finish, straight on along the last segment.</summary>
    private static Vector3 AheadOnRoute(CourseRoute route, float distance, float length)
    {
        if (distance <= length)
            return route.PointAtDistance(distance);
        var points = route.Points;
        var end = points[points.Count - 1];
        var last = end - points[points.Count - 2];
        float lastLength = last.Length();
        return lastLength > 1e-5f ? end + last / lastLength * (distance - length) : end;
    }

    private static Vector2 Flat(Vector3 v)
    {
        var flat = new Vector2(v.X, v.Z);
        float length = flat.Length();
        return length > 1e-6f ? flat / length : new Vector2(0f, 1f);
    }

    /// <summary>Plan angle from <paramref name="from"/> to <paramref name="to"/>, positive turning right (toward +X from +Z).</summary>
    private static float SignedAngle(Vector2 from, Vector2 to) =>
        MathF.Atan2(from.Y * to.X - from.X * to.Y, from.X * to.X + from.Y * to.Y);
}
