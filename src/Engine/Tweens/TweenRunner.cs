using System.Numerics;

namespace TofuRun.Engine;

/// <summary>
/// Moves a UI rectangle's anchored position, or a transform's world position or world rotation, to a
/// target over a time, after the after-updates hooks of every frame (<see cref="GameHost.Tweens"/>). It
/// runs on scaled time, so a paused game holds every tween where it is. A new tween of a property that is
/// still moving replaces the old one and starts from where the property is now; every tween ends exactly
/// on its target. Tweens of objects that are destroyed are dropped. Nothing here allocates once the
/// table has room for the busiest moment of a scene.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private enum Kind : byte
    {
        Anchored,
        Position,
        Rotation,
    }

    private struct Tween
    {
        public Kind Kind;
        public UIRect? Rect;
        public Transform? Transform;
        public Vector3 From;
        public Vector3 To;
        public Quaternion FromRotation;
        public Quaternion ToRotation;
        public float Elapsed;
        public float Duration;
        public Ease Ease;
    }

    private Tween[] _tweens = new Tween[32];
    private int _count;

    /// <summary>The easing of a tween that names none: quick away, settling gently on the target.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutCubic;

    /// <summary>Tweens still moving.</summary>
    public int ActiveCount => _count;

    public void MoveAnchored(UIRect rect, Vector2 target, float seconds) => MoveAnchored(rect, target, seconds, DefaultEase);

    public void MoveAnchored(UIRect rect, Vector2 target, float seconds, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var from = rect.AnchoredPosition;
        ref var t = ref Slot(Kind.Anchored, rect, null);
        t.From = new Vector3(from, 0f);
        t.To = new Vector3(target, 0f);
        Begin(ref t, seconds, ease);
    }

    /// <summary>Moves the transform's world position.</summary>
    public void Move(Transform transform, Vector3 target, float seconds) => Move(transform, target, seconds, DefaultEase);

    public void Move(Transform transform, Vector3 target, float seconds, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var from = transform.Position;
        ref var t = ref Slot(Kind.Position, null, transform);
        t.From = from;
        t.To = target;
        Begin(ref t, seconds, ease);
    }

    /// <summary>Turns the transform's world rotation to Euler angles in degrees (Z, then X, then Y), the shortest way round.</summary>
    public void Rotate(Transform transform, Vector3 eulerDegrees, float seconds) => Rotate(transform, Rotations.Euler(eulerDegrees), seconds, DefaultEase);

    public void Rotate(Transform transform, Vector3 eulerDegrees, float seconds, Ease ease) => Rotate(transform, Rotations.Euler(eulerDegrees), seconds, ease);

    public void Rotate(Transform transform, Quaternion target, float seconds, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var from = transform.Rotation;
        ref var t = ref Slot(Kind.Rotation, null, transform);
        t.FromRotation = from;
        t.ToRotation = Quaternion.Normalize(target);
        Begin(ref t, seconds, ease);
    }

    public bool IsMoving(UIRect rect) => IndexOf(Kind.Anchored, rect, null) >= 0;

    /// <summary>Whether the transform's position or rotation is moving.</summary>
    public bool IsMoving(Transform transform) => IndexOf(Kind.Position, null, transform) >= 0 || IndexOf(Kind.Rotation, null, transform) >= 0;

    /// <summary>Drops every tween, leaving each property where it is now.</summary>
    public void Clear()
    {
        Array.Clear(_tweens, 0, _count);
        _count = 0;
    }

    public void Tick(GameHost host)
    {
        float dt = host.Time.DeltaTime;
        int i = 0;
        while (i < _count)
        {
            ref var t = ref _tweens[i];
            if (Gone(t))
            {
                RemoveAt(i);
                continue;
            }
            t.Elapsed += dt;
            if (t.Elapsed >= t.Duration)
            {
                Finish(ref t);
                RemoveAt(i);
                continue;
            }
            Apply(ref t, Easing.Apply(t.Ease, t.Elapsed / t.Duration));
            i++;
        }
    }

    private void Begin(ref Tween t, float seconds, Ease ease)
    {
        t.Elapsed = 0f;
        t.Duration = float.IsFinite(seconds) ? seconds : 0f;
        t.Ease = ease;
        if (t.Duration <= 0f)
        {
            // Nothing to wait for: there at once.
            Finish(ref t);
            RemoveAt(IndexOf(t.Kind, t.Rect, t.Transform));
        }
    }

    private static void Apply(ref Tween t, float k)
    {
        switch (t.Kind)
        {
            case Kind.Anchored:
                var p = Vector3.Lerp(t.From, t.To, k);
                t.Rect!.AnchoredPosition = new Vector2(p.X, p.Y);
                break;
            case Kind.Position:
                t.Transform!.Position = Vector3.Lerp(t.From, t.To, k);
                break;
            case Kind.Rotation:
                // Slerp takes the shorter of the two ways between the ends.
                t.Transform!.Rotation = Quaternion.Slerp(t.FromRotation, t.ToRotation, k);
                break;
        }
    }

    private static void Finish(ref Tween t)
    {
        switch (t.Kind)
        {
            case Kind.Anchored:
                t.Rect!.AnchoredPosition = new Vector2(t.To.X, t.To.Y);
                break;
            case Kind.Position:
                t.Transform!.Position = t.To;
                break;
            case Kind.Rotation:
                t.Transform!.Rotation = t.ToRotation;
                break;
        }
    }

    private static bool Gone(in Tween t) => t.Kind == Kind.Anchored
        ? t.Rect == null || t.Rect.IsDestroyed || t.Rect.GameObject.IsDestroyed
        : t.Transform == null || t.Transform.GameObject.IsDestroyed;

    /// <summary>The property's tween, made anew: an old one of the same property is taken over.</summary>
    private ref Tween Slot(Kind kind, UIRect? rect, Transform? transform)
    {
        int i = IndexOf(kind, rect, transform);
        if (i < 0)
        {
            if (_count == _tweens.Length)
                Array.Resize(ref _tweens, _count * 2);
            i = _count++;
        }
        _tweens[i] = new Tween { Kind = kind, Rect = rect, Transform = transform };
        return ref _tweens[i];
    }

    private int IndexOf(Kind kind, UIRect? rect, Transform? transform)
    {
        for (int i = 0; i < _count; i++)
        {
            ref readonly var t = ref _tweens[i];
            if (t.Kind == kind && ReferenceEquals(t.Rect, rect) && ReferenceEquals(t.Transform, transform))
                return i;
        }
        return -1;
    }

    private void RemoveAt(int i)
    {
        if (i < 0)
            return;
        _count--;
        _tweens[i] = _tweens[_count];
        _tweens[_count] = default;
    }
}
