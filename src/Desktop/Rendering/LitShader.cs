using System.Numerics;
using Raylib_cs;

namespace TofuRun.Desktop.Rendering;

/// <summary>
/// Per-vertex colours lit per fragment: ambient, one directional sun (or moon), the chosen point and spot
/// lights, and distance fog over the lit colour. Unlit meshes skip the light but not the fog.
/// </summary>
public sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The light loops run only over the lights in use: on a software GL each one costs every pixel.
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 viewPosition;
        uniform vec3 ambientColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        uniform int pointCount;
        uniform vec4 pointLights[16];
        uniform vec3 pointColors[16];
        uniform int spotCount;
        uniform vec4 spotLights[4];
        uniform vec4 spotAxes[4];
        uniform vec4 spotColors[4];
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = fragColor * colDiffuse;
            vec3 rgb = albedo.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                // Faces seen from behind (open meshes) are lit as if turned towards the viewer.
                if (!gl_FrontFacing) n = -n;
                vec3 light = ambientColor + sunColor * max(dot(n, -sunDirection), 0.0);
                for (int i = 0; i < pointCount; i++)
                {
                    // xyz: position, w: 1 / range^2; (1 - (d/r)^2)^2 is exactly 0 at the range.
                    vec3 l = pointLights[i].xyz - fragPosition;
                    float d2 = dot(l, l);
                    float f = max(1.0 - d2 * pointLights[i].w, 0.0);
                    light += pointColors[i] * (f * f * max(dot(n, l), 0.0) * inversesqrt(d2 + 0.0001));
                }
                for (int i = 0; i < spotCount; i++)
                {
                    // Axis w: cosine at the cone's edge; colour w: 1 / width of the soft edge in cosine.
                    vec3 l = spotLights[i].xyz - fragPosition;
                    float d2 = dot(l, l);
                    float inv = inversesqrt(d2 + 0.0001);
                    float f = max(1.0 - d2 * spotLights[i].w, 0.0);
                    float cone = clamp((dot(l, -spotAxes[i].xyz) * inv - spotAxes[i].w) * spotColors[i].w, 0.0, 1.0);
                    // Wrapped diffuse: headlights skim the road at a few degrees, and plain Lambert would
                    // leave the road ahead almost black while lighting only the barriers.
                    float wrap = clamp(dot(n, l) * inv * 0.6 + 0.4, 0.0, 1.0);
                    light += spotColors[i].rgb * (f * f * cone * cone * (3.0 - 2.0 * cone) * wrap);
                }
                rgb *= light;
            }
            // fogRange: start, 1 / (end - start).
            float fog = clamp((length(fragPosition - viewPosition) - fogRange.x) * fogRange.y, 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), albedo.a);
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
    private readonly int _spotCount;
    private readonly int _spotLights;
    private readonly int _spotAxes;
    private readonly int _spotColors;
    private readonly Vector4[] _pointData = new Vector4[QualityPresets.MaxPointLights];
    private readonly Vector3[] _pointColorData = new Vector3[QualityPresets.MaxPointLights];
    private readonly Vector4[] _spotData = new Vector4[LightSelection.MaxSpots];
    private readonly Vector4[] _spotAxisData = new Vector4[LightSelection.MaxSpots];
    private readonly Vector4[] _spotColorData = new Vector4[LightSelection.MaxSpots];
    private float _unlitValue = -1f;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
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
        _spotCount = Raylib.GetShaderLocation(Shader, "spotCount");
        _spotLights = Raylib.GetShaderLocation(Shader, "spotLights");
        _spotAxes = Raylib.GetShaderLocation(Shader, "spotAxes");
        _spotColors = Raylib.GetShaderLocation(Shader, "spotColors");
    }

    public Shader Shader { get; }

    /// <summary>Sends this frame's light; positions and directions go to GL space here.</summary>
    public void Apply(in SceneLighting light, LightSelection lights, Vector3 cameraPosition)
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

        var points = lights.Points;
        for (int i = 0; i < points.Length; i++)
        {
            ref readonly var p = ref points[i];
            _pointData[i] = new Vector4(GlSpace.Mirror(p.Position), 1f / (p.Range * p.Range));
            _pointColorData[i] = p.Color;
        }
        Raylib.SetShaderValue(Shader, _pointCount, points.Length, ShaderUniformDataType.Int);
        if (points.Length > 0)
        {
            Raylib.SetShaderValueV(Shader, _pointLights, _pointData, ShaderUniformDataType.Vec4, points.Length);
            Raylib.SetShaderValueV(Shader, _pointColors, _pointColorData, ShaderUniformDataType.Vec3, points.Length);
        }

        var spots = lights.Spots;
        for (int i = 0; i < spots.Length; i++)
        {
            ref readonly var s = ref spots[i];
            _spotData[i] = new Vector4(GlSpace.Mirror(s.Position), 1f / (s.Range * s.Range));
            _spotAxisData[i] = new Vector4(GlSpace.Mirror(s.Direction), s.CosOuter);
            _spotColorData[i] = new Vector4(s.Color, 1f / MathF.Max(s.CosInner - s.CosOuter, 1e-4f));
        }
        Raylib.SetShaderValue(Shader, _spotCount, spots.Length, ShaderUniformDataType.Int);
        if (spots.Length > 0)
        {
            Raylib.SetShaderValueV(Shader, _spotLights, _spotData, ShaderUniformDataType.Vec4, spots.Length);
            Raylib.SetShaderValueV(Shader, _spotAxes, _spotAxisData, ShaderUniformDataType.Vec4, spots.Length);
            Raylib.SetShaderValueV(Shader, _spotColors, _spotColorData, ShaderUniformDataType.Vec4, spots.Length);
        }
    }

    public void SetUnlit(bool unlit)
    {
        float v = unlit ? 1f : 0f;
        if (v == _unlitValue)
            return;
        _unlitValue = v;
        Raylib.SetShaderValue(Shader, _unlit, v, ShaderUniformDataType.Float);
    }

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
