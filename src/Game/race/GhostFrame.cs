using System.Numerics;

namespace TofuRun.Game;

/// <summary>The car at one fixed step of a run, as a ghost needs it: where it is, which way it points, the front wheels' steer and its lamps.</summary>
public struct GhostFrame
{
    public const byte BrakeLights = 1;
    public const byte ReverseLights = 2;

    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>Front wheels' steer, degrees about the car's up axis.</summary>
    public float Steer;

    /// <summary><see cref="BrakeLights"/> and <see cref="ReverseLights"/> as they were lit.</summary>
    public byte Lights;
}
