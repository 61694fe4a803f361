using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace TofuRun.Desktop.Rendering;

/// <summary>
/// The sky behind the scene, drawn flat on the screen before the 3D pass: a gradient from the fog colour
/// at the horizon (so distant hills melt into it) up through the horizon colour to the top colour, worked
/// out per corner of a coarse grid from the camera's real view directions, so it tilts and rolls with the
/// camera. By day a soft sun disc and glow; by night a moon and fixed stars.
/// </summary>
public sealed class SkyRenderer
{
    private const int Columns = 6;
    private const int Rows = 16;
    private const int StarCount = 360;
    private const int StarSeed = 1985;

    /// <summary>Above the horizon by this much (sine of elevation) the fog has given way to the horizon colour.</summary>
    private const float HazeBand = 0.07f;

    /// <summary>Half the sun's and the moon's apparent size, degrees; larger than life so they read on a small screen.</summary>
    private const float SunHalfAngle = 1.4f;
    private const float MoonHalfAngle = 1.6f;

    private readonly Vector3[] _starDirections = new Vector3[StarCount];
    private readonly float[] _starBrightness = new float[StarCount];
    private readonly bool[] _starLarge = new bool[StarCount];
    private readonly RlColor[] _corners = new RlColor[(Columns + 1) * (Rows + 1)];

    public SkyRenderer()
    {
        // Fixed seed: the same sky every night, and stars that stay put as the camera turns.
        var random = new Random(StarSeed);
        for (int i = 0; i < StarCount; i++)
        {
            // Even over the dome above a few degrees of elevation.
            float y = 0.06f + 0.94f * random.NextSingle();
            float angle = random.NextSingle() * MathF.Tau;
            float flat = MathF.Sqrt(1f - y * y);
            _starDirections[i] = new Vector3(flat * MathF.Cos(angle), y, flat * MathF.Sin(angle));
            float b = random.NextSingle();
            _starBrightness[i] = 0.25f + 0.75f * b * b * b;
            _starLarge[i] = random.NextSingle() < 0.08f;
        }
    }

    public void Draw(in SceneLighting light, Quaternion cameraRotation, float fieldOfView, int width, int height)
    {
        if (width <= 0 || height <= 0)
            return;
        var rotation = Quaternion.Normalize(cameraRotation);
        var view = new ViewBasis(rotation, fieldOfView, (float)width / height);
        // The gradient is solid: without blending nothing behind it is read back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawGradient(light, view, width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        Raylib.BeginBlendMode(BlendMode.Additive);
        if (light.Night && light.Stars)
            DrawStars(light, view, width, height);
        if (light.HasSun)
        {
            var toward = -light.SunDirection;
            if (light.Night)
                DrawMoon(toward, light, view, width, height);
            else
                DrawSun(toward, light, view, width, height);
        }
        Raylib.EndBlendMode();
    }

    private void DrawGradient(in SceneLighting light, in ViewBasis view, int width, int height)
    {
        for (int j = 0; j <= Rows; j++)
        {
            float ndcY = 1f - 2f * j / Rows;
            for (int i = 0; i <= Columns; i++)
            {
                float ndcX = 2f * i / Columns - 1f;
                var dir = Vector3.Normalize(view.Through(ndcX, ndcY));
                _corners[j * (Columns + 1) + i] = SkyColor(light, dir.Y);
            }
        }
        float cellW = (float)width / Columns, cellH = (float)height / Rows;
        var clear = SkyColor(light, 0f);
        Rlgl.CheckRenderBatchLimit(Columns * Rows * 6);
        Rlgl.Begin(DrawMode.Triangles);
        for (int j = 0; j < Rows; j++)
        {
            float top = j * cellH, bottom = (j + 1) * cellH;
            for (int i = 0; i < Columns; i++)
            {
                float left = i * cellW, right = (i + 1) * cellW;
                var tl = _corners[j * (Columns + 1) + i];
                var tr = _corners[j * (Columns + 1) + i + 1];
                var bl = _corners[(j + 1) * (Columns + 1) + i];
                var br = _corners[(j + 1) * (Columns + 1) + i + 1];
                // Below the horizon the sky is the fog colour the screen was cleared to: filling it
                // again would cost a share of a full-screen pass for nothing.
                if (Same(tl, clear) && Same(tr, clear) && Same(bl, clear) && Same(br, clear))
                    continue;
                // Counter-clockwise on screen, as raylib's own shapes wind.
                Vertex(left, top, tl);
                Vertex(left, bottom, bl);
                Vertex(right, bottom, br);
                Vertex(left, top, tl);
                Vertex(right, bottom, br);
                Vertex(right, top, tr);
            }
        }
        Rlgl.End();
    }

    /// <summary>Fog below and at the horizon, the horizon colour a little above, the top colour overhead.</summary>
    private static bool Same(RlColor a, RlColor b) => a.R == b.R && a.G == b.G && a.B == b.B;

    private static RlColor SkyColor(in SceneLighting light, float elevation)
    {
        Vector3 c;
        if (elevation <= 0f)
            c = light.FogColor;
        else if (elevation < HazeBand)
            c = Vector3.Lerp(light.FogColor, light.SkyHorizonColor, elevation / HazeBand);
        else
            c = Vector3.Lerp(light.SkyHorizonColor, light.SkyTopColor, MathF.Pow((elevation - HazeBand) / (1f - HazeBand), 0.6f));
        return new RlColor(MeshConversion.ToByte(c.X), MeshConversion.ToByte(c.Y), MeshConversion.ToByte(c.Z), (byte)255);
    }

    private void DrawStars(in SceneLighting light, in ViewBasis view, int width, int height)
    {
        // Stars fade where the sky itself is bright, so a pale night horizon does not fill with them.
        float skyTop = MathF.Max(light.SkyTopColor.X, MathF.Max(light.SkyTopColor.Y, light.SkyTopColor.Z));
        float strength = Math.Clamp(1.2f - skyTop * 3f, 0f, 1f);
        if (strength <= 0f)
            return;
        for (int i = 0; i < StarCount; i++)
        {
            if (!view.ToScreen(_starDirections[i], width, height, out var at))
                continue;
            if (at.X < 0f || at.Y < 0f || at.X >= width || at.Y >= height)
                continue;
            // Thicker air near the horizon dims them.
            float haze = Math.Clamp((_starDirections[i].Y - 0.06f) * 6f, 0f, 1f);
            byte v = MeshConversion.ToByte(_starBrightness[i] * haze * strength);
            if (v < 8)
                continue;
            int size = _starLarge[i] ? 2 : 1;
            Raylib.DrawRectangle((int)at.X, (int)at.Y, size, size, new RlColor(v, v, (byte)Math.Min(v + 12, 255), (byte)255));
        }
    }

    private static void DrawSun(Vector3 toward, in SceneLighting light, in ViewBasis view, int width, int height)
    {
        // Below the horizon the hills would hide it; the glow alone would light the ground's edge oddly.
        if (toward.Y < -0.05f || !view.ToScreen(toward, width, height, out var at))
            return;
        float radius = view.PixelsForAngle(SunHalfAngle, height);
        var tint = Normalised(light.SunColor);
        var glow = Tint(Vector3.Lerp(tint, Vector3.One, 0.3f), 0.32f);
        var faint = Tint(tint, 0f);
        Raylib.DrawCircleGradient((int)at.X, (int)at.Y, radius * 12f, Tint(tint, 0.16f), faint);
        Raylib.DrawCircleGradient((int)at.X, (int)at.Y, radius * 6f, glow, faint);
        var disc = Tint(Vector3.Lerp(tint, Vector3.One, 0.75f), 1f);
        Raylib.DrawCircleGradient((int)at.X, (int)at.Y, radius * 1.35f, disc, faint);
        Raylib.DrawCircleV(at, radius, disc);
    }

    private static void DrawMoon(Vector3 toward, in SceneLighting light, in ViewBasis view, int width, int height)
    {
        if (toward.Y < -0.05f || !view.ToScreen(toward, width, height, out var at))
            return;
        float radius = view.PixelsForAngle(MoonHalfAngle, height);
        var tint = Vector3.Lerp(Normalised(light.SunColor), new Vector3(0.85f, 0.88f, 1f), 0.5f);
        var faint = Tint(tint, 0f);
        Raylib.DrawCircleGradient((int)at.X, (int)at.Y, radius * 9f, Tint(tint, 0.09f), faint);
        Raylib.DrawCircleGradient((int)at.X, (int)at.Y, radius * 1.3f, Tint(tint, 0.5f), faint);
        Raylib.DrawCircleV(at, radius, Tint(new Vector3(0.86f, 0.87f, 0.82f), 1f));
    }

    private static Vector3 Normalised(Vector3 c)
    {
        float m = MathF.Max(c.X, MathF.Max(c.Y, c.Z));
        return m > 1e-4f ? c / m : Vector3.One;
    }

    /// <summary>Colour with alpha; in the additive blend the alpha scales what is added.</summary>
    private static RlColor Tint(Vector3 c, float alpha) =>
        new(MeshConversion.ToByte(c.X), MeshConversion.ToByte(c.Y), MeshConversion.ToByte(c.Z), MeshConversion.ToByte(alpha));

    private static void Vertex(float x, float y, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>The camera's axes and lens, for turning screen points into view directions and back.</summary>
    private readonly struct ViewBasis
    {
        private readonly Vector3 _right, _up, _forward;
        private readonly float _tanX, _tanY;

        public ViewBasis(Quaternion rotation, float fieldOfView, float aspect)
        {
            _right = Vector3.Transform(Vector3.UnitX, rotation);
            _up = Vector3.Transform(Vector3.UnitY, rotation);
            _forward = Vector3.Transform(Vector3.UnitZ, rotation);
            float fov = Math.Clamp(float.IsFinite(fieldOfView) ? fieldOfView : 60f, 1f, 179f);
            _tanY = MathF.Tan(fov * MathF.PI / 360f);
            _tanX = _tanY * aspect;
        }

        /// <summary>The (unnormalised) world direction through a point of the screen, -1 to 1 each way, +Y up.</summary>
        public Vector3 Through(float ndcX, float ndcY) => _forward + _right * (ndcX * _tanX) + _up * (ndcY * _tanY);

        /// <summary>Where a world direction lands on the screen in pixels (the world's right on the screen's right).</summary>
        public bool ToScreen(Vector3 direction, int width, int height, out Vector2 at)
        {
            float z = Vector3.Dot(direction, _forward);
            if (z <= 0.01f)
            {
                at = default;
                return false;
            }
            float x = Vector3.Dot(direction, _right) / (z * _tanX);
            float y = Vector3.Dot(direction, _up) / (z * _tanY);
            at = new Vector2((x + 1f) * 0.5f * width, (1f - y) * 0.5f * height);
            return true;
        }

        public float PixelsForAngle(float degrees, int height) => MathF.Tan(degrees * MathF.PI / 180f) / _tanY * 0.5f * height;
    }
}
