using System.Numerics;
using BenchmarkDotNet.Attributes;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Bench;

/// <summary>
/// The physics a run costs: one frame of the hover car driving a circle over a large rolling mesh (its
/// four hover rays, the controller, one Jitter step), and building a course-sized mesh collider.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    private GameHost _host = null!;
    private Mesh _terrain = null!;

    /// <summary>Cells per side of the terrain grid; two triangles per cell.</summary>
    [Params(200)]
    public int Cells { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _terrain = Terrain(Cells, 4f);
        var scenes = new SceneRegistry();
        scenes.Add("Drive", h =>
        {
            var ground = new GameObject(h, "Ground");
            ground.AddComponent<MeshCollider>(c => c.Mesh = _terrain);
            var car = new GameObject(h, "Car") { Layer = GameNames.CharactersLayerNumber };
            car.Transform.Position = new Vector3(1.3f, 3f, 0.7f);
            car.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 0.8f, 4f));
            car.AddComponent<Rigidbody>(r =>
            {
                r.Mass = 100f;
                r.AngularDrag = 3f;
            });
            var points = new GameObject[4];
            for (int i = 0; i < 4; i++)
            {
                points[i] = new GameObject(h, "Hover") { Layer = GameNames.CharactersLayerNumber };
                points[i].Transform.SetParent(car.Transform, false);
                points[i].Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, -0.3f, i < 2 ? 1.6f : -1.6f);
            }
            car.AddComponent<Stage2CarControl>(c => c.m_hoverPoints = points);
        });
        _host = new GameHost(scenes, new MemoryProfileBackend(), NullAudioOutput.Instance, new HostOptions { LayerNames = GameNames.LayerNames });
        _host.LoadScene("Drive");
        _host.Step(0f);
        var control = _host.FindObjectOfType<Stage2CarControl>()!;
        Stage2CarControl.go = true;
        control.Accelerate(1f);
        control.Steer(0.4f);
        for (int i = 0; i < 200; i++)
            _host.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of 0.02 s: one physics step with the car's rays, then its input handling.</summary>
    [Benchmark]
    public void DriveFrame() => _host.Step(0.02f);

    /// <summary>A collider of the terrain made and put into the world, as a course scene does on loading.</summary>
    [Benchmark]
    public int BuildMeshCollider()
    {
        using var host = new GameHost(new SceneRegistry(), new MemoryProfileBackend(), NullAudioOutput.Instance);
        var ground = new GameObject(host, "Ground");
        ground.AddComponent<MeshCollider>(c => c.Mesh = _terrain);
        PhysicsWorld.Of(host).Raycast(new Vector3(0.3f, 50f, 0.3f), -Vector3.UnitY, 100f, ~0, out _);
        return PhysicsWorld.Of(host).BodyCount;
    }

    private static Mesh Terrain(int cells, float size)
    {
        var b = new MeshBuilder();
        float half = cells * size / 2f;
        for (int i = 0; i <= cells; i++)
        {
            for (int j = 0; j <= cells; j++)
            {
                float x = i * size - half, z = j * size - half;
                float y = 1.5f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f);
                b.AddVertex(new Vector3(x, y, z), Vector3.UnitY, Color.Grey);
            }
        }
        int row = cells + 1;
        for (int i = 0; i < cells; i++)
        {
            for (int j = 0; j < cells; j++)
            {
                int a = i * row + j;
                b.AddTriangle(a, a + 1, a + row + 1);
                b.AddTriangle(a, a + row + 1, a + row);
            }
        }
        return b.Build("terrain");
    }
}
