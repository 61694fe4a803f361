using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The chase rig: after every frame's updates it sits on the car, swings toward the car's heading and
/// steps back and up along its own axes. It keeps only the heading, so a car that rolls or flips does
/// not tip the view.
/// </summary>
public class CameraController : Component
{
    /// <summary>Rise of the rig above the car, along the rig's up axis; the camera button sets it.</summary>
    public static float Height = 2f;

    /// <summary>Offset along the rig's forward axis; negative is behind the car.</summary>
    public static float Distance = -4.6f;

    /// <summary>How fast the rig swings after the car: this times the frame time is the blend per frame.</summary>
    public const float SwingRate = 3f;

    // Set where the packaged car is built.
    private Transform? target;

    public Camera? PlayerCamera;

    public Transform? Target => target;

    /// <summary>Links the rig to the car it follows; the packaged car's builder calls it.</summary>
    public void SetTarget(Transform? car) => target = car;

    public override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed)
            return;
        Transform.Position = target.Position;
        float yaw = Rotations.ToEuler(target.Rotation).Y;
        var goal = Rotations.Euler(0f, yaw, 0f);
        float blend = MathF.Min(Time.DeltaTime * SwingRate, 1f);
        Transform.Rotation = Nlerp(Transform.Rotation, goal, blend);
        Transform.Position += Transform.TransformDirection(new Vector3(0f, Height, Distance));
    }

    /// <summary>Normalised linear blend along the shorter way round.</summary>
    public static Quaternion Nlerp(Quaternion from, Quaternion to, float t)
    {
        if (Quaternion.Dot(from, to) < 0f)
            to = -to;
        var q = new Quaternion(
            from.X + (to.X - from.X) * t,
            from.Y + (to.Y - from.Y) * t,
            from.Z + (to.Z - from.Z) * t,
            from.W + (to.W - from.W) * t);
        float length = q.Length();
        return length > 1e-9f ? q * (1f / length) : to;
    }
}
