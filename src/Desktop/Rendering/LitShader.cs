using System.Numerics;
using Raylib_cs;

namespace TofuRun.Desktop.Rendering;

/// <summary>
/// Per-vertex colours lit by ambient light, one directional sun (or moon), the chosen lamps and a
/// headlight, with distance fog. Unlit meshes skip the light but not the fog.
/// </summary>
/// <remarks>
/// On a software GL every instruction per pixel shows in the frame time, so as much as looks the same
/// is done per vertex: the sun (our meshes are flat-shaded, so per vertex is exact), the fog, and the
/// street lamps (their pools are many metres wide, and the road is fine enough to carry them). Only a
/// headlight's cone, whose edge is sharp, is worked out per pixel, and only on the meshes it reaches.
/// Each draw takes the cheapest of three programs that can show the lights reaching its mesh.
/// </remarks>
public sealed class LitShader : IDisposable
{
    private readonly LitProgram _sunOnly = new(LitProgram.Variant.Sun);
    private readonly LitProgram _lamps = new(LitProgram.Variant.Lamps);
    private readonly LitProgram _headlight = new(LitProgram.Variant.Headlight);

    private readonly Vector4[] _points = new Vector4[QualityPresets.MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[QualityPresets.MaxPointLights];
    private readonly float[] _pointReach = new float[QualityPresets.MaxPointLights];
    private readonly Vector4[] _local = new Vector4[QualityPresets.MaxPointLights];
    private readonly Vector3[] _localColors = new Vector3[QualityPresets.MaxPointLights];
    private int _pointCount;
    private bool _hasSpot;
    private float _spotReach;
    private Vector4 _spot;
    private Vector4 _spotAxis;
    private Vector4 _spotColor;
    private TofuRun.Engine.Transform? _spotOwner;

    /// <summary>Sends this frame's light to every program; positions and directions go to GL space here.</summary>
    public void Apply(in SceneLighting light, LightSelection lights, Vector3 cameraPosition)
    {
        var points = lights.Points;
        _pointCount = points.Length;
        for (int i = 0; i < points.Length; i++)
        {
            ref readonly var p = ref points[i];
            _points[i] = new Vector4(GlSpace.Mirror(p.Position), 1f / (p.Range * p.Range));
            _pointColors[i] = p.Color;
            _pointReach[i] = p.Range;
        }
        // The brightest-kept spot is the player's headlights; others (there are none yet) go unlit.
        var spots = lights.Spots;
        _hasSpot = spots.Length > 0;
        if (_hasSpot)
        {
            ref readonly var s = ref spots[0];
            _spot = new Vector4(GlSpace.Mirror(s.Position), 1f / (s.Range * s.Range));
            _spotAxis = new Vector4(GlSpace.Mirror(s.Direction), s.CosOuter);
            _spotColor = new Vector4(s.Color, 1f / MathF.Max(s.CosInner - s.CosOuter, 1e-4f));
            _spotReach = s.Range;
            _spotOwner = s.Owner;
        }

        _sunOnly.ApplyFrame(light, cameraPosition);
        if (_pointCount > 0 || _hasSpot)
        {
            _lamps.ApplyFrame(light, cameraPosition);
            _headlight.ApplyFrame(light, cameraPosition);
            if (_hasSpot)
                _headlight.SetSpot(_spot, _spotAxis, _spotColor);
        }
    }

    /// <summary>
    /// The program for one mesh, given its bounding sphere in world space, with the lamps that reach it
    /// already sent: a far chunk of road pays for no lamp, a near one for its own few. The headlight skips
    /// the meshes under <paramref name="root"/> when that carries it: the beam points away from its own car,
    /// whose body fills much of the screen behind it.
    /// </summary>
    public Shader ProgramFor(Vector3 center, float radius, bool unlit, TofuRun.Engine.Transform root)
    {
        if (unlit || (_pointCount == 0 && !_hasSpot))
            return _sunOnly.Use(unlit);
        var c = GlSpace.Mirror(center);
        ulong mask = 0;
        int n = 0;
        for (int i = 0; i < _pointCount; i++)
        {
            float reach = _pointReach[i] + radius;
            var p = _points[i];
            if (Vector3.DistanceSquared(new Vector3(p.X, p.Y, p.Z), c) > reach * reach)
                continue;
            mask |= 1UL << i;
            _local[n] = p;
            _localColors[n] = _pointColors[i];
            n++;
        }
        bool spot = false;
        if (_hasSpot && !ReferenceEquals(root, _spotOwner))
        {
            float reach = _spotReach + radius;
            spot = Vector3.DistanceSquared(new Vector3(_spot.X, _spot.Y, _spot.Z), c) <= reach * reach
                && InCone(c, radius);
        }
        if (!spot && n == 0)
            return _sunOnly.Use(false);
        var program = spot ? _headlight : _lamps;
        program.SetLamps(mask, _local, _localColors, n);
        return program.Use(false);
    }

    /// <summary>
    /// Whether a bounding sphere can touch the headlight's cone: trees, posts and the car's own parts
    /// behind or beside the beam take the cheaper program. Errs towards yes near the apex.
    /// </summary>
    private bool InCone(Vector3 center, float radius)
    {
        float cos = _spotAxis.W;
        if (cos <= 0f)
            return true;
        var v = center - new Vector3(_spot.X, _spot.Y, _spot.Z);
        float along = Vector3.Dot(v, new Vector3(_spotAxis.X, _spotAxis.Y, _spotAxis.Z));
        float perp = MathF.Sqrt(MathF.Max(v.LengthSquared() - along * along, 0f));
        // Distance from the centre to the cone's side, never more than the true one.
        float sin = MathF.Sqrt(1f - cos * cos);
        return perp * cos - along * sin <= radius;
    }

    public void Dispose()
    {
        _sunOnly.Dispose();
        _lamps.Dispose();
        _headlight.Dispose();
    }
}

/// <summary>One compiled variant of the lit shader and its uniform locations.</summary>
internal sealed class LitProgram : IDisposable
{
    public enum Variant
    {
        Sun,
        Lamps,
        Headlight,
    }

    // The colour is finished per vertex (albedo, sun, lamps, fog) and the pixel only passes it on: our
    // meshes are flat-shaded, so a face's albedo is mostly one colour and the product interpolates all but
    // the same, and a software GL pays for every value carried to the pixel. The headlight's cone alone is per pixel,
    // added on top with the share of the albedo the fog leaves.
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 viewPosition;
        uniform vec3 ambientColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        #ifdef LAMPS
        uniform int pointCount;
        uniform vec4 pointLights[16];
        uniform vec3 pointColors[16];
        #endif
        out vec4 fragColor;
        #ifdef HEADLIGHT
        out vec3 fragAlbedo;
        out vec3 fragPosition;
        out vec3 fragNormal;
        #endif
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Back faces are culled, so a vertex's normal is the side that shows.
            vec3 light = ambientColor + sunColor * max(dot(n, -sunDirection), 0.0);
            #ifdef LAMPS
            for (int i = 0; i < pointCount; i++)
            {
                // xyz: position, w: 1 / range^2; (1 - (d/r)^2)^2 is exactly 0 at the range.
                vec3 l = pointLights[i].xyz - world;
                float d2 = dot(l, l);
                float f = max(1.0 - d2 * pointLights[i].w, 0.0);
                light += pointColors[i] * (f * f * max(dot(n, l), 0.0) * inversesqrt(d2 + 0.0001));
            }
            #endif
            light = mix(light, vec3(1.0), unlit);
            // fogRange: start, 1 / (end - start).
            float fog = clamp((length(world - viewPosition) - fogRange.x) * fogRange.y, 0.0, 1.0);
            vec4 albedo = vertexColor * colDiffuse;
            fragColor = vec4(mix(albedo.rgb * light, fogColor, fog), albedo.a);
            #ifdef HEADLIGHT
            fragAlbedo = albedo.rgb * (1.0 - fog);
            fragPosition = world;
            fragNormal = n;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec4 fragColor;
        #ifdef HEADLIGHT
        in vec3 fragAlbedo;
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 spotLight;
        uniform vec4 spotAxis;
        uniform vec4 spotColor;
        #endif
        out vec4 finalColor;
        void main()
        {
            #ifdef HEADLIGHT
            // spotLight w: 1 / range^2; axis w: cosine at the cone's edge; colour w: 1 / width of the soft edge in cosine.
            vec3 l = spotLight.xyz - fragPosition;
            float d2 = dot(l, l);
            float inv = inversesqrt(d2 + 0.0001);
            float f = max(1.0 - d2 * spotLight.w, 0.0);
            float cone = clamp((dot(l, -spotAxis.xyz) * inv - spotAxis.w) * spotColor.w, 0.0, 1.0);
            // Wrapped diffuse: headlights skim the road at a few degrees, and plain Lambert would leave
            // the road ahead almost black while lighting only the barriers.
            float wrap = clamp(dot(fragNormal, l) * inv * 0.6 + 0.4, 0.0, 1.0);
            finalColor = vec4(fragColor.rgb + fragAlbedo * spotColor.rgb * (f * f * cone * cone * (3.0 - 2.0 * cone) * wrap), fragColor.a);
            #else
            finalColor = fragColor;
            #endif
        }
        """;

    private readonly int _viewPosition;
    private readonly int _ambientColor;
    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _unlit;
    private readonly int _pointCount;
    private readonly int _pointLights;
    private readonly int _pointColors;
    private readonly int _spotLight;
    private readonly int _spotAxis;
    private readonly int _spotColor;
    private float _unlitValue = -1f;
    private ulong _sentLamps = ulong.MaxValue;

    public LitProgram(Variant variant)
    {
        string prelude = variant switch
        {
            Variant.Lamps => "#version 330\n#define LAMPS\n",
            Variant.Headlight => "#version 330\n#define LAMPS\n#define HEADLIGHT\n",
            _ => "#version 330\n",
        };
        Shader = Raylib.LoadShaderFromMemory(prelude + VertexSource, prelude + FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
            throw new InvalidOperationException("The lit shader did not compile; OpenGL 3.3 is needed.");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _pointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        _pointLights = Raylib.GetShaderLocation(Shader, "pointLights");
        _pointColors = Raylib.GetShaderLocation(Shader, "pointColors");
        _spotLight = Raylib.GetShaderLocation(Shader, "spotLight");
        _spotAxis = Raylib.GetShaderLocation(Shader, "spotAxis");
        _spotColor = Raylib.GetShaderLocation(Shader, "spotColor");
    }

    public Shader Shader { get; }

    public void ApplyFrame(in SceneLighting light, Vector3 cameraPosition)
    {
        Set(_viewPosition, GlSpace.Mirror(cameraPosition));
        Set(_ambientColor, light.AmbientColor);
        Set(_sunDirection, GlSpace.Mirror(light.SunDirection));
        Set(_sunColor, light.SunColor);
        Set(_fogColor, light.FogColor);
        float span = light.FogEnd - light.FogStart;
        // No fog at all when the range is empty: a tiny span would turn everything to fog at once.
        var fog = span > 0.001f ? new Vector2(light.FogStart, 1f / span) : new Vector2(float.MaxValue, 0f);
        Raylib.SetShaderValue(Shader, _fogRange, fog, ShaderUniformDataType.Vec2);
        // The lamps were chosen afresh; whatever was sent last frame is stale.
        _sentLamps = ulong.MaxValue;
    }

    /// <summary>The lamps reaching the next mesh (<paramref name="mask"/> names them, so the same set is not sent twice).</summary>
    public void SetLamps(ulong mask, Vector4[] lamps, Vector3[] colors, int count)
    {
        if (mask == _sentLamps)
            return;
        _sentLamps = mask;
        Raylib.SetShaderValue(Shader, _pointCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib.SetShaderValueV(Shader, _pointLights, lamps, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(Shader, _pointColors, colors, ShaderUniformDataType.Vec3, count);
        }
    }

    public void SetSpot(Vector4 position, Vector4 axis, Vector4 color)
    {
        Raylib.SetShaderValue(Shader, _spotLight, position, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _spotAxis, axis, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _spotColor, color, ShaderUniformDataType.Vec4);
    }

    /// <summary>This program, switched to lit or unlit drawing.</summary>
    public Shader Use(bool unlit)
    {
        float v = unlit ? 1f : 0f;
        if (v != _unlitValue)
        {
            _unlitValue = v;
            Raylib.SetShaderValue(Shader, _unlit, v, ShaderUniformDataType.Float);
        }
        return Shader;
    }

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
