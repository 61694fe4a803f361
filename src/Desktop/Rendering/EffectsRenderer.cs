/*
 * Draws a frame's trails and particles in one pass. Draw collects the active components into two
 * reused lists, drops the empty ones, flushes the batch, changes the render state, draws trails
 * and then particles, flushes again and restores the state. Geometry, lighting and fog are worked
 * out in the engine's world space, and positions are mirrored only for culling and as vertices are
 * sent. The constructor uploads the puff texture, so it needs an open window, and Dispose must run
 * before that window closes.
 */
using System.Numerics;
using Raylib_cs;
using TofuRun.Engine;
using RlColor = Raylib_cs.Color;

namespace TofuRun.Desktop.Rendering;

/// <summary>
/// Trails as camera-facing ribbons and dust as soft camera-facing puffs, drawn in the 3D pass after the
/// meshes: depth-tested so a hill hides them, not depth-written so they never cut holes in each other.
/// Positions go through the same X mirror as the meshes (see <see cref="GlSpace"/>).
/// </summary>
public sealed unsafe class EffectsRenderer : IDisposable
{
    private const int PuffSize = 64;

    private readonly List<Trail> _trails = new();
    private readonly List<ParticleEmitter> _emitters = new();
    private Texture2D _puff;

    public EffectsRenderer()
    {
        _puff = MakePuff();
    }

    /// <summary>Particles drawn last frame, for the debug view.</summary>
    public int ParticlesDrawn { get; private set; }

    public void Draw(GameHost host, Vector3 cameraPosition, Quaternion cameraRotation, in SceneLighting light, in ViewFrustum frustum)
    {
        Collect(host);
        // Reset before the early return, so a frame without effects reports zero; DrawParticles
        // then adds each emitter's share.
        ParticlesDrawn = 0;
        if (_trails.Count == 0 && _emitters.Count == 0)
            return;

        // State changes apply to whatever is batched, so the meshes go out first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Ribbons twist and the mirror flips winding: both faces count.
        Rlgl.DisableBackfaceCulling();

        var fog = new Fog(cameraPosition, light);
        for (int i = 0; i < _trails.Count; i++)
            DrawTrail(_trails[i], cameraPosition, fog);

        // A quaternion off unit length would scale the two axes, and every puff with them. All
        // emitters share this one pair of axes.
        var rotation = Quaternion.Normalize(cameraRotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // Dust is lit like a matte surface half turned to the sun.
        var tint = Vector3.Min(light.AmbientColor + light.SunColor * 0.75f, Vector3.One);
        for (int i = 0; i < _emitters.Count; i++)
            DrawParticles(_emitters[i], right, up, tint, fog, frustum);

        // Sends the batched effects out while the changed state still holds; restoring first would
        // draw them with depth writes and culling on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        // Keeps no references to trails or emitters until the next frame. On the early return
        // above both lists are already empty.
        _trails.Clear();
        _emitters.Clear();
    }

    private void Collect(GameHost host)
    {
        host.CollectActive(_trails);
        // DrawTrail relies on this: it reads the point at PointCount - 1, which an empty trail
        // does not have.
        _trails.RemoveAll(static t => t.PointCount == 0);
        host.CollectActive(_emitters);
        _emitters.RemoveAll(static e => e.ParticleCount == 0);
    }

    private static void DrawTrail(Trail trail, Vector3 cameraPosition, in Fog fog)
    {
        float lifetime = trail.Lifetime;
        float halfWidth = trail.Width * 0.5f;
        // The negated comparisons turn away NaN as well as zero and below, and a positive lifetime
        // keeps the fade's division in DrawStrip valid.
        if (!(lifetime > 0f) || !(halfWidth > 0f) || trail.Color.A <= 0f)
            return;
        int points = trail.PointCount;
        // While it emits, the ribbon runs on to the object itself rather than stopping at the last point.
        var head = trail.Transform.Position;
        // The head is added only when it is more than about 0.001 units from the last point, as a
        // shorter piece would have no usable direction.
        bool withHead = trail.Emitting && Vector3.DistanceSquared(head, trail.GetPoint(points - 1).Position) > 1e-6f;
        int total = withHead ? points + 1 : points;

        // Splits the points into runs, each ending before the next point flagged as a start, so
        // separate stretches are not bridged. With 5 points, a flag on point 3 and the head added,
        // total is 6 and the strips are 0 to 2 and 3 to 5.
        int start = 0;
        while (start < total)
        {
            int end = start + 1;
            while (end < total && !StartsStrip(trail, end, points))
                end++;
            DrawStrip(trail, start, end, points, head, lifetime, halfWidth, cameraPosition, fog);
            start = end;
        }
    }

    /// <summary>
    /// The head's index equals points, so it is never looked up here and always joins the last
    /// strip.
    /// </summary>
    private static bool StartsStrip(Trail trail, int k, int points) => k < points && trail.GetPoint(k).StartsStrip;

    /// <summary>
    /// The head gets age zero, so the ribbon is at full strength where it meets the object.
    /// </summary>
    private static TrailPoint PointOrHead(Trail trail, int k, int points, Vector3 head) =>
        k < points ? trail.GetPoint(k) : new TrailPoint(head, 0f, false);

    /// <summary>Quads between points <paramref name="from"/> (inclusive) and <paramref name="to"/> (exclusive).</summary>
    private static void DrawStrip(Trail trail, int from, int to, int points, Vector3 head, float lifetime, float halfWidth, Vector3 cameraPosition, in Fog fog)
    {
        // A single point has no direction and gives no quad.
        if (to - from < 2)
            return;
        var color = trail.Color;
        Vector3 prevLeft = default, prevRight = default, side = Vector3.UnitY;
        RlColor prevColor = default;
        var previous = PointOrHead(trail, from, points, head);
        for (int k = from; k < to; k++)
        {
            var here = k == from ? previous : PointOrHead(trail, k, points, head);
            // Inside the strip the direction runs from the previous point to the next, which
            // smooths corners; at either end the missing neighbour is replaced by the point
            // itself.
            var ahead = k + 1 < to ? PointOrHead(trail, k + 1, points, head).Position : here.Position;
            var behind = k > from ? previous.Position : here.Position;
            // Across the ribbon: square to the way it runs and to the line of sight.
            var across = Vector3.Cross(ahead - behind, cameraPosition - here.Position);
            // When the ribbon runs straight at the camera, or points coincide, the cross product
            // vanishes. The last good side is then kept, or the Y axis if there has been none,
            // which avoids dividing by zero.
            float length = across.Length();
            if (length > 1e-6f)
                side = across / length;
            var left = GlSpace.Mirror(here.Position - side * halfWidth);
            var right = GlSpace.Mirror(here.Position + side * halfWidth);
            // Fades evenly with age: 0.5 seconds into a lifetime of 2 leaves 0.75, and from the
            // full lifetime on nothing shows.
            float fade = 1f - Math.Clamp(here.Age / lifetime, 0f, 1f);
            var vertexColor = fog.Apply(color, fade, here.Position);
            if (k > from)
            {
                // Room for both triangles is made before Begin, so a full batch is flushed between
                // quads and not inside one.
                Rlgl.CheckRenderBatchLimit(6);
                Rlgl.Begin(DrawMode.Triangles);
                Vertex(prevLeft, prevColor);
                Vertex(left, vertexColor);
                Vertex(right, vertexColor);
                Vertex(prevLeft, prevColor);
                Vertex(right, vertexColor);
                Vertex(prevRight, prevColor);
                Rlgl.End();
            }
            prevLeft = left;
            prevRight = right;
            prevColor = vertexColor;
            previous = here;
        }
    }

    private static void Vertex(Vector3 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawParticles(ParticleEmitter emitter, Vector3 right, Vector3 up, Vector3 tint, in Fog fog, in ViewFrustum frustum)
    {
        var c = emitter.Color;
        if (c.A <= 0f)
            return;
        // The tint goes on before the fog, so distant dust still blends to the fog's own colour.
        var lit = new Engine.Color(c.R * tint.X, c.G * tint.Y, c.B * tint.Z, c.A);
        int drawn = 0;
        Rlgl.SetTexture(_puff.Id);
        for (int i = 0; i < emitter.ParticleCount; i++)
        {
            var p = emitter.GetParticle(i);
            float half = p.Size * 0.5f;
            // The frustum is tested with the mirrored position, the space the vertices are drawn
            // in, while the fog below takes the unmirrored one to match its camera.
            if (p.Alpha <= 0f || !(half > 0f) || !frustum.Intersects(GlSpace.Mirror(p.Position), half))
                continue;
            var color = fog.Apply(lit, p.Alpha, p.Position);
            var r = right * half;
            var u = up * half;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            // Corners go top left, bottom left, bottom right, top right as the camera sees them,
            // with v running downwards.
            Corner(p.Position - r + u, 0f, 0f);
            Corner(p.Position - r - u, 0f, 1f);
            Corner(p.Position + r - u, 1f, 1f);
            Corner(p.Position + r + u, 1f, 0f);
            Rlgl.End();
            drawn++;
        }
        Rlgl.SetTexture(0);
        ParticlesDrawn += drawn;
    }

    private static void Corner(Vector3 world, float u, float v)
    {
        var p = GlSpace.Mirror(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A white disc whose edge fades smoothly to nothing: one soft puff, tinted per particle.</summary>
    private static Texture2D MakePuff()
    {
        // White everywhere, even where alpha is zero, so filtering blends no dark rim into the
        // edge.
        var image = Raylib.GenImageColor(PuffSize, PuffSize, new RlColor(255, 255, 255, 0));
        var pixels = (byte*)image.Data;
        float centre = (PuffSize - 1) * 0.5f;
        for (int y = 0; y < PuffSize; y++)
        {
            for (int x = 0; x < PuffSize; x++)
            {
                float dx = (x - centre) / centre, dy = (y - centre) / centre;
                // Capped at 1 so the corners outside the disc stay clear instead of rising again
                // when squared. Halfway out r2 is 0.25 and alpha 0.5625.
                float r2 = MathF.Min(dx * dx + dy * dy, 1f);
                float a = (1f - r2) * (1f - r2);
                // Four bytes a pixel, with alpha the last; the other three stay white.
                pixels[(y * PuffSize + x) * 4 + 3] = MeshConversion.ToByte(a);
            }
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Trilinear filtering blends between mipmap levels, so they have to exist first.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        if (_puff.Id != 0)
            Raylib.UnloadTexture(_puff);
        // Clearing the handle makes a second Dispose do nothing.
        _puff = default;
    }

    /// <summary>The same distance fog the lit shader gives the meshes, so effects do not glow through it.</summary>
    private readonly struct Fog
    {
        private readonly Vector3 _camera;
        private readonly Vector3 _color;
        private readonly float _start;
        private readonly float _inverseRange;

        public Fog(Vector3 camera, in SceneLighting light)
        {
            _camera = camera;
            _color = light.FogColor;
            _start = light.FogStart;
            // An end at or before the start gives 0, which Apply takes as no fog, and avoids a
            // division by zero.
            _inverseRange = light.FogEnd > light.FogStart ? 1f / (light.FogEnd - light.FogStart) : 0f;
        }

        public RlColor Apply(Engine.Color c, float alpha, Vector3 at)
        {
            // With fog from 50 to 150, a point 75 away gets 0.25, a quarter of the way to the fog
            // colour. Alpha is not fogged.
            float f = _inverseRange > 0f ? Math.Clamp((Vector3.Distance(at, _camera) - _start) * _inverseRange, 0f, 1f) : 0f;
            return new RlColor(
                MeshConversion.ToByte(c.R + (_color.X - c.R) * f),
                MeshConversion.ToByte(c.G + (_color.Y - c.G) * f),
                MeshConversion.ToByte(c.B + (_color.Z - c.B) * f),
                MeshConversion.ToByte(c.A * alpha));
        }
    }
}
