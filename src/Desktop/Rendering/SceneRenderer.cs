using System.Numerics;
using Raylib_cs;
using TofuRun.Engine;
using Camera = TofuRun.Engine.Camera;
using RlColor = Raylib_cs.Color;

namespace TofuRun.Desktop.Rendering;

/// <summary>What the last frame drew, for the debug view.</summary>
public struct RenderCounts
{
    public int Drawn;
    public int Culled;
    public int Meshes;
}

/// <summary>
/// Draws the main camera's view of the scene: every active mesh renderer, lit by <see cref="LightingModel"/>,
/// then trails and dust, then (with the debug view on) the development shapes.
/// Objects beyond their layer's cull distance or outside the view are skipped.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly LitShader _shader;
    private readonly MeshCache _meshes = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<(MeshRenderer Renderer, GpuMesh Gpu)> _translucent = new();
    private Material _material;
    private readonly SweepSchedule _sweeps = new();
    private readonly EffectsRenderer _effects;
    private readonly DebugShapes _debugShapes = new();

    public SceneRenderer()
    {
        _shader = new LitShader();
        _effects = new EffectsRenderer();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    public LightingModel Lighting { get; } = new();

    public RenderCounts Counts { get; private set; }

    /// <summary>
    /// Clears to the camera's background and draws the 3D scene (black without a camera);
    /// <paramref name="debugShapes"/> adds the development lines of the debug view.
    /// </summary>
    public void Draw(GameHost host, int width, int height, bool debugShapes = false)
    {
        if (_sweeps.Due(host))
            _meshes.Sweep(host);
        var camera = Camera.Main(host);
        if (camera == null)
        {
            Raylib.ClearBackground(RlColor.Black);
            Counts = new RenderCounts { Meshes = _meshes.Count };
            return;
        }
        Raylib.ClearBackground(Colors.ToRaylib(camera.BackgroundColor));

        var camTransform = camera.Transform;
        var camPosition = camTransform.Position;
        float near = camera.NearClipPlane > 0f ? camera.NearClipPlane : 0.01f;
        float far = camera.FarClipPlane > near ? camera.FarClipPlane : near + 1f;
        var view = GlSpace.View(camPosition, camTransform.Rotation);
        var projection = GlSpace.Perspective(camera.FieldOfView, height > 0 ? (float)width / height : 1f, near, far);
        var frustum = ViewFrustum.FromClipMatrix(view * projection);

        var light = Lighting.Evaluate(host, camera);
        _shader.Apply(light, camPosition);

        // Raylib's 3D mode sets up depth testing and restores the 2D matrices after; the matrices
        // themselves are ours.
        Raylib.BeginMode3D(new Camera3D(new Vector3(0, 0, 1), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        int drawn = 0, culled = 0;
        var cullDistances = camera.LayerCullDistances;
        host.CollectActive(_renderers);
        for (int r = 0; r < _renderers.Count; r++)
        {
            var renderer = _renderers[r];
            var o = renderer.GameObject;
            var mesh = renderer.Mesh;
            if (mesh == null)
                continue;
            var gpu = _meshes.Get(mesh);
            if (gpu == null || renderer.Color.A <= 0f)
                continue;
            var world = o.Transform.LocalToWorldMatrix;
            var center = Vector3.Transform(mesh.Bounds.Center, world);
            float radius = gpu.LocalRadius * GlSpace.MaxScale(world);
            int layer = o.Layer;
            float limit = cullDistances != null && layer < cullDistances.Length && cullDistances[layer] > 0f ? cullDistances[layer] : far;
            // Nearest point of the bounding sphere, so a long mesh is not dropped while its near end shows.
            if (Vector3.Distance(center, camPosition) - radius > limit || !frustum.Intersects(GlSpace.Mirror(center), radius))
            {
                culled++;
                continue;
            }
            if (gpu.Translucent || renderer.Color.A < 1f)
            {
                _translucent.Add((renderer, gpu));
                continue;
            }
            DrawOne(renderer, gpu, world);
            drawn++;
        }
        _renderers.Clear();

        // See-through meshes last, so what is behind them is already there.
        for (int i = 0; i < _translucent.Count; i++)
        {
            var (renderer, gpu) = _translucent[i];
            DrawOne(renderer, gpu, renderer.Transform.LocalToWorldMatrix);
            drawn++;
        }
        _translucent.Clear();

        _effects.Draw(host, camPosition, camTransform.Rotation, light, frustum);
        if (debugShapes)
            _debugShapes.Draw(host);

        Raylib.EndMode3D();
        Counts = new RenderCounts { Drawn = drawn, Culled = culled, Meshes = _meshes.Count };
    }

    private void DrawOne(MeshRenderer renderer, GpuMesh gpu, in Matrix4x4 world)
    {
        _shader.SetUnlit(renderer.Unlit);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRaylib(renderer.Color);
        Raylib.DrawMesh(gpu.Mesh, _material, Matrix4x4.Transpose(GlSpace.Model(world)));
    }


    public void Dispose()
    {
        _effects.Dispose();
        _meshes.Dispose();
        // The default material only owns its map table; the shader is ours and the texture raylib's.
        Raylib.MemFree(_material.Maps);
        _material.Maps = null;
        _shader.Dispose();
    }
}
