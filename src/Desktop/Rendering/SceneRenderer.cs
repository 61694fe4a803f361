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
/// Draws the main camera's view of the scene: the sky, then every active mesh renderer lit by
/// <see cref="LightingModel"/> (solid ones front to back, so the depth test spares the shading of what
/// is hidden, see-through ones back to front), then trails and dust, then (with the debug view on) the
/// development shapes. Objects beyond their layer's cull distance or outside the view are skipped.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly LitShader _shader;
    private readonly MeshCache _meshes = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly DrawList _opaque = new();
    private readonly DrawList _translucent = new();
    private Material _material;
    private readonly SweepSchedule _sweeps = new();
    private readonly EffectsRenderer _effects;
    private readonly SkyRenderer _sky = new();
    private readonly DebugShapes _debugShapes = new();

    public SceneRenderer()
    {
        _shader = new LitShader();
        _effects = new EffectsRenderer();
        _material = Raylib.LoadMaterialDefault();
    }

    public LightingModel Lighting { get; } = new();

    public RenderCounts Counts { get; private set; }

    /// <summary>
    /// Clears, draws the sky (scenes with an atmosphere) and the 3D scene (black without a camera);
    /// <paramref name="debugShapes"/> adds the development lines of the debug view.
    /// </summary>
    public void Draw(GameHost host, int width, int height, bool debugShapes = false)
    {
        if (_sweeps.Due(host))
            _meshes.Sweep(host);
        var camera = Camera.Main(host);
        if (camera == null)
        {
            FrameClear.Clear(RlColor.Black);
            Counts = new RenderCounts { Meshes = _meshes.Count };
            return;
        }

        // The level may change on the settings screen at any moment, so it is read every frame.
        var preset = QualityPresets.For(host.Quality.Level);
        var camTransform = camera.Transform;
        var camPosition = camTransform.Position;
        var camRotation = camTransform.Rotation;
        float near = camera.NearClipPlane > 0f ? camera.NearClipPlane : 0.01f;
        float far = QualityPresets.FarPlane(camera.FarClipPlane, preset);
        if (!(far > near))
            far = near + 1f;
        var view = GlSpace.View(camPosition, camRotation);
        float aspect = height > 0 ? (float)width / height : 1f;
        float fieldOfView = camera.VerticalFieldOfViewFor(aspect);
        var projection = GlSpace.Perspective(fieldOfView, aspect, near, far);
        var frustum = ViewFrustum.FromClipMatrix(view * projection);

        var light = Lighting.Evaluate(host, camera, preset, far, frustum);
        FrameClear.Clear(light.HasSky ? ToRaylib(light.FogColor) : Colors.ToRaylib(camera.BackgroundColor));
        if (light.HasSky)
            _sky.Draw(light, camRotation, fieldOfView, width, height);
        _shader.Apply(light, Lighting.Selection, camPosition);

        // Raylib's 3D mode sets up depth testing and restores the 2D matrices after; the matrices
        // themselves are ours.
        Raylib.BeginMode3D(new Camera3D(new Vector3(0, 0, 1), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        int culled = 0;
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
            float limit = QualityPresets.LayerCullDistance(cullDistances != null && layer < cullDistances.Length ? cullDistances[layer] : 0f, far);
            // Nearest point of the bounding sphere, so a long mesh is not dropped while its near end shows.
            float nearest = Vector3.Distance(center, camPosition) - radius;
            if (nearest > limit || !frustum.Intersects(GlSpace.Mirror(center), radius))
            {
                culled++;
                continue;
            }
            if (gpu.Translucent || renderer.Color.A < 1f)
                _translucent.Add(-(nearest + radius), renderer, gpu, world, new Vector4(center, radius));
            else
                _opaque.Add(nearest, renderer, gpu, world, new Vector4(center, radius));
        }
        _renderers.Clear();

        int drawn = _opaque.Count + _translucent.Count;
        _opaque.Sort();
        // Solid meshes replace what is behind them: blending them would make a software GL read back and
        // mix every pixel for the same colour. DrawMesh draws at once, so the state holds for just these.
        Rlgl.DisableColorBlend();
        for (int i = 0; i < _opaque.Count; i++)
            DrawOne(_opaque, i);
        Rlgl.EnableColorBlend();
        // See-through meshes last and far first (their keys are negated), so what is behind them is already there.
        _translucent.Sort();
        for (int i = 0; i < _translucent.Count; i++)
            DrawOne(_translucent, i);
        _opaque.Clear();
        _translucent.Clear();

        _effects.Draw(host, camPosition, camRotation, light, frustum);
        if (debugShapes)
            _debugShapes.Draw(host);

        Raylib.EndMode3D();
        Counts = new RenderCounts { Drawn = drawn, Culled = culled, Meshes = _meshes.Count };
    }

    private void DrawOne(DrawList list, int i)
    {
        var renderer = list.Renderer(i);
        ref readonly var world = ref list.World(i);
        var sphere = list.Sphere(i);
        _material.Shader = _shader.ProgramFor(new Vector3(sphere.X, sphere.Y, sphere.Z), sphere.W, renderer.Unlit, renderer.GameObject.Transform.Root);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRaylib(renderer.Color);
        Raylib.DrawMesh(list.Gpu(i).Mesh, _material, Matrix4x4.Transpose(GlSpace.Model(world)));
    }

    private static RlColor ToRaylib(Vector3 c) =>
        new(MeshConversion.ToByte(c.X), MeshConversion.ToByte(c.Y), MeshConversion.ToByte(c.Z), (byte)255);

    public void Dispose()
    {
        _effects.Dispose();
        _meshes.Dispose();
        // The default material only owns its map table; the shader is ours and the texture raylib's.
        Raylib.MemFree(_material.Maps);
        _material.Maps = null;
        _shader.Dispose();
    }

    /// <summary>
    /// Meshes to draw in order of a key. Sorting float keys with an index array needs no comparer, so it
    /// allocates nothing; the arrays grow only when a scene has more meshes than any before it.
    /// </summary>
    private sealed class DrawList
    {
        private float[] _keys = new float[256];
        private int[] _order = new int[256];
        private MeshRenderer?[] _renderers = new MeshRenderer?[256];
        private GpuMesh?[] _gpus = new GpuMesh?[256];
        private Matrix4x4[] _worlds = new Matrix4x4[256];
        private Vector4[] _spheres = new Vector4[256];

        public int Count { get; private set; }

        /// <summary>One mesh with its pose and world bounding sphere (centre, radius), as the culling found them.</summary>
        public void Add(float key, MeshRenderer renderer, GpuMesh gpu, in Matrix4x4 world, Vector4 sphere)
        {
            if (Count == _keys.Length)
            {
                int size = Count * 2;
                Array.Resize(ref _keys, size);
                Array.Resize(ref _order, size);
                Array.Resize(ref _renderers, size);
                Array.Resize(ref _gpus, size);
                Array.Resize(ref _worlds, size);
                Array.Resize(ref _spheres, size);
            }
            _keys[Count] = key;
            _order[Count] = Count;
            _renderers[Count] = renderer;
            _gpus[Count] = gpu;
            _worlds[Count] = world;
            _spheres[Count] = sphere;
            Count++;
        }

        public void Sort() => Array.Sort(_keys, _order, 0, Count);

        /// <summary>The renderer in place <paramref name="i"/> of the sorted order.</summary>
        public MeshRenderer Renderer(int i) => _renderers[_order[i]]!;

        public GpuMesh Gpu(int i) => _gpus[_order[i]]!;

        public ref readonly Matrix4x4 World(int i) => ref _worlds[_order[i]];

        public Vector4 Sphere(int i) => _spheres[_order[i]];

        /// <summary>Lets go of the renderers and meshes, so a swept mesh is not kept alive from here.</summary>
        public void Clear()
        {
            Array.Clear(_renderers, 0, Count);
            Array.Clear(_gpus, 0, Count);
            Count = 0;
        }
    }
}
