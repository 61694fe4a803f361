using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>
/// The plain set the car scenes show their cars on: a pale sky, the afternoon sun, a grey floor, one
/// camera and a canvas for the names. Only what a scene changes is asked for.
/// </summary>
internal sealed record CarStage
{
    public required Vector3 Eye { get; init; }
    public required Vector3 Look { get; init; }
    public required float FieldOfView { get; init; }
    public required float NearClip { get; init; }

    /// <summary>How far the camera sees; the fog closes in over the last quarter, so nothing pops out at the edge.</summary>
    public required float FarClip { get; init; }

    /// <summary>Which way the sunlight travels (need not be of unit length).</summary>
    public required Vector3 Sun { get; init; }
    public required Color SunColor { get; init; }

    public required string FloorMesh { get; init; }
    public required float FloorSize { get; init; }
    public required Color FloorColor { get; init; }
    public Vector3 FloorAt { get; init; }

    public required string Canvas { get; init; }

    /// <summary>Builds the set in <paramref name="host"/> and returns the canvas for the names.</summary>
    public GameObject Build(GameHost host)
    {
        var camera = new GameObject(host, "Main Camera");
        camera.Transform.SetPositionAndRotation(Eye, Rotations.LookRotation(Look - Eye));
        camera.AddComponent<Camera>(c =>
        {
            c.BackgroundColor = new Color(0.6f, 0.75f, 0.9f);
            c.FieldOfView = FieldOfView;
            c.NearClipPlane = NearClip;
            c.FarClipPlane = FarClip;
        });
        new GameObject(host, "Atmosphere").AddComponent<Atmosphere>(a =>
        {
            a.AmbientColor = new Color(0.45f, 0.47f, 0.52f);
            a.FogStart = 0.75f * FarClip;
            a.FogEnd = FarClip;
        });
        var sun = new GameObject(host, "Sun");
        sun.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(Sun));
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = SunColor;
        });
        var floor = new GameObject(host, "Floor");
        floor.Transform.Position = FloorAt;
        floor.AddComponent<MeshRenderer>(r => r.Mesh = MeshBuilder.Plane(FloorMesh, FloorSize, FloorSize, FloorColor));
        return Ui.Canvas(host, Canvas);
    }
}
