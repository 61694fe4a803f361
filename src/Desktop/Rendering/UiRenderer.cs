using System.Numerics;
using Raylib_cs;
using TofuRun.Engine;
using Rect = TofuRun.Engine.Rect;
using Transform = TofuRun.Engine.Transform;

namespace TofuRun.Desktop.Rendering;

/// <summary>
/// Draws every active canvas over the 3D view, in rising sort order, scaled with the window. Inside a
/// canvas, objects draw in hierarchy order (parents before children); canvas groups fade their branch.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly FontSet _fonts;
    private readonly SpriteCache _sprites = new();
    private readonly TextDrawer _text = new();
    private readonly List<Canvas> _canvasScratch = new();
    private readonly List<Canvas> _canvases = new();
    private readonly SweepSchedule _sweeps = new();

    public UiRenderer(FontSet fonts)
    {
        _fonts = fonts;
    }

    public TextDrawer Text => _text;

    public void Draw(GameHost host, int width, int height)
    {
        if (_sweeps.Due(host))
            _sprites.Sweep(host);
        CollectCanvases(host);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            float scale = canvas.ScaleFor(width, height);
            var canvasRect = canvas.RectFor(width, height);
            float alpha = CanvasGroup.AlphaAt(canvas.Transform.Parent);
            if (alpha <= 0f)
                continue;
            var frame = new Frame(canvasRect, scale);
            var root = canvas.Transform;
            alpha *= CanvasGroup.AlphaOf(canvas.GameObject);
            if (alpha <= 0f)
                continue;
            for (int c = 0; c < root.ChildCount; c++)
                DrawBranch(root.GetChild(c), frame, canvasRect, alpha);
        }
        _canvases.Clear();
    }

    /// <summary>The canvas's rectangle and scale: what turns canvas units (y up) into window pixels (y down).</summary>
    private readonly record struct Frame(Rect Canvas, float Scale)
    {
        public Rectangle ToScreen(Rect r)
        {
            var s = Engine.Canvas.ToScreen(Canvas, Scale, r);
            return new Rectangle(s.X, s.Y, s.Width, s.Height);
        }
    }

    private void DrawBranch(Transform t, Frame frame, Rect parentRect, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed || go.GetComponent<Canvas>() != null)
            return;
        alpha *= CanvasGroup.AlphaOf(go);
        if (alpha <= 0f)
            return;

        // Same rule as UIRect.CanvasRect: a child of an object without a rectangle lays out in the canvas.
        var childParent = frame.Canvas;
        var uiRect = go.GetComponent<UIRect>();
        if (uiRect != null && !uiRect.IsDestroyed)
        {
            var rect = uiRect.Layout(parentRect);
            childParent = rect;
            var screen = frame.ToScreen(rect);
            var image = go.GetComponent<UIImage>();
            var button = go.GetComponent<UIButton>();
            if (image != null && image.Enabled)
                DrawImage(image, screen, alpha, button != null && button.Enabled ? button.CurrentTint : Engine.Color.White);
            if (button != null && button.Enabled && button.IsFocused && go.Host.Ui.FocusVisible)
                DrawFocusRing(screen, frame.Scale, alpha);
            var sprite = go.GetComponent<SpriteRenderer>();
            if (sprite != null && sprite.Enabled)
                DrawSprite(sprite, screen, alpha);
            var slider = go.GetComponent<UISlider>();
            if (slider != null && slider.Enabled)
                DrawSlider(slider, screen, alpha);
            var line = go.GetComponent<UILine>();
            if (line != null && line.Enabled)
                DrawLine(line, screen, frame.Scale, alpha);
            var text = go.GetComponent<UIText>();
            if (text != null && text.Enabled)
                DrawText(text, screen, frame.Scale, alpha);
        }
        var mask = uiRect != null ? go.GetComponent<UIMask>() : null;
        var outer = _clip;
        bool wasClipping = _clipping;
        if (mask != null && mask.Enabled)
        {
            var area = frame.ToScreen(childParent);
            SetClip(wasClipping ? Intersect(outer, area) : area);
        }
        for (int c = 0; c < t.ChildCount; c++)
            DrawBranch(t.GetChild(c), frame, childParent, alpha);
        if (mask != null && mask.Enabled)
        {
            // Back to the mask above, if there was one.
            Raylib.EndScissorMode();
            _clipping = false;
            if (wasClipping)
                SetClip(outer);
        }
    }

    private Rectangle _clip;
    private bool _clipping;

    private void SetClip(Rectangle r)
    {
        _clip = r;
        _clipping = true;
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(MathF.Max(0f, r.Width)), (int)MathF.Ceiling(MathF.Max(0f, r.Height)));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>A tinted sprite scaled about its rectangle's middle by the transform's scale, turned by its z angle.</summary>
    private void DrawSprite(SpriteRenderer renderer, Rectangle screen, float alpha)
    {
        var tint = Colors.ToRaylib(renderer.Color, alpha);
        var scale = renderer.Transform.LocalScale;
        float w = screen.Width * scale.X, h = screen.Height * scale.Y;
        if (tint.A == 0 || !(MathF.Abs(w) > 0.01f) || !(MathF.Abs(h) > 0.01f))
            return;
        w = MathF.Abs(w);
        h = MathF.Abs(h);
        // Screen y runs down, so a turn the layout calls anticlockwise is clockwise here.
        float angle = -renderer.Transform.LocalEulerAngles.Z;
        var dest = new Rectangle(screen.X + screen.Width * 0.5f, screen.Y + screen.Height * 0.5f, w, h);
        var origin = new Vector2(w * 0.5f, h * 0.5f);
        if (renderer.Sprite == null)
        {
            Raylib.DrawRectanglePro(dest, origin, angle, tint);
            return;
        }
        var texture = _sprites.Get(renderer.Sprite);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, renderer.Sprite.Width, renderer.Sprite.Height), dest, origin, angle, tint);
    }

    /// <summary>The track across the middle, filled up to the value, and a round handle on it.</summary>
    private static void DrawSlider(UISlider slider, Rectangle screen, float alpha)
    {
        // The rectangle is the hit area; the track and the handle sit thinner in its middle.
        float thickness = MathF.Max(2f, screen.Height * 0.2f);
        float radius = MathF.Max(3f, screen.Height * 0.3f);
        float y = screen.Y + (screen.Height - thickness) * 0.5f;
        var track = new Rectangle(screen.X, y, screen.Width, thickness);
        Raylib.DrawRectangleRounded(track, 1f, 6, Colors.ToRaylib(slider.TrackColor, alpha));
        float x = screen.X + screen.Width * slider.NormalizedValue;
        if (x > screen.X)
            Raylib.DrawRectangleRounded(new Rectangle(screen.X, y, x - screen.X, thickness), 1f, 6, Colors.ToRaylib(slider.FillColor, alpha));
        Raylib.DrawCircleV(new Vector2(x, screen.Y + screen.Height * 0.5f), radius, Colors.ToRaylib(slider.HandleColor, alpha));
    }

    private void DrawImage(UIImage image, Rectangle screen, float alpha, Engine.Color buttonTint)
    {
        var c = image.Color;
        var tint = Colors.ToRaylib(new Engine.Color(c.R * buttonTint.R, c.G * buttonTint.G, c.B * buttonTint.B, c.A * buttonTint.A), alpha);
        if (tint.A == 0 || screen.Width <= 0f || screen.Height <= 0f)
            return;
        var sprite = image.Sprite;
        if (sprite == null)
        {
            Raylib.DrawRectangleRec(screen, tint);
            return;
        }
        var texture = _sprites.Get(sprite);
        var dest = image.PreserveAspect ? Fit(screen, sprite.Width, sprite.Height) : screen;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, sprite.Width, sprite.Height), dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>A line through the points, (0, 0) the rectangle's bottom left; clipped to it when asked.</summary>
    private static void DrawLine(UILine line, Rectangle screen, float scale, float alpha)
    {
        var color = Colors.ToRaylib(line.Color, alpha);
        int count = Math.Min(line.Count, line.Points.Length);
        if (color.A == 0 || count < 2 || screen.Width <= 0f || screen.Height <= 0f)
            return;
        if (line.Clip)
            Raylib.BeginScissorMode((int)screen.X, (int)screen.Y, (int)MathF.Ceiling(screen.Width), (int)MathF.Ceiling(screen.Height));
        float thick = MathF.Max(1f, line.Width * scale);
        var points = line.Points;
        // A clipped line drops the pieces that lie wholly to one side of its rectangle: a map turning with
        // the car keeps most of the road outside, and those would only be cut away pixel by pixel.
        float left = screen.X - thick, right = screen.X + screen.Width + thick;
        float top = screen.Y - thick, bottom = screen.Y + screen.Height + thick;
        var from = ToScreen(points[0], screen);
        for (int i = 1; i < count; i++)
        {
            var to = ToScreen(points[i], screen);
            bool outside = line.Clip
                && ((from.X < left && to.X < left) || (from.X > right && to.X > right)
                    || (from.Y < top && to.Y < top) || (from.Y > bottom && to.Y > bottom));
            if (!outside)
                Raylib.DrawLineEx(from, to, thick, color);
            from = to;
        }
        if (line.Clip)
            Raylib.EndScissorMode();
    }

    private static Vector2 ToScreen(Vector2 p, Rectangle r) => new(r.X + p.X * r.Width, r.Y + (1f - p.Y) * r.Height);

    private void DrawText(UIText text, Rectangle screen, float scale, float alpha)
    {
        var color = Colors.ToRaylib(text.Color, alpha);
        if (color.A == 0)
            return;
        var font = text.Bold ? _fonts.Bold : _fonts.Regular;
        _text.Draw(font, text.Chars, screen, text.FontSize * scale, text.Alignment, text.VerticalCenter, color);
    }

    /// <summary>The ring round the button that has the keyboard focus: a warm outline just outside it.</summary>
    private static void DrawFocusRing(Rectangle screen, float scale, float alpha)
    {
        float grow = 5f * scale;
        float thickness = MathF.Max(2f, 4f * scale);
        var color = Colors.ToRaylib(new Engine.Color(1f, 0.78f, 0.25f, 0.95f), alpha);
        // Square buttons carry round icons here: ring them with a circle.
        if (MathF.Abs(screen.Width - screen.Height) < 2f)
        {
            var centre = new Vector2(screen.X + screen.Width * 0.5f, screen.Y + screen.Height * 0.5f);
            float radius = screen.Width * 0.5f + grow;
            Raylib.DrawRing(centre, radius - thickness, radius, 0f, 360f, 48, color);
            return;
        }
        var ring = new Rectangle(screen.X - grow, screen.Y - grow, screen.Width + 2f * grow, screen.Height + 2f * grow);
        float roundness = MathF.Min(0.5f, 24f * scale / MathF.Max(1f, MathF.Min(ring.Width, ring.Height)));
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 8, thickness, color);
    }

    /// <summary>The largest rectangle of the picture's proportions centred in <paramref name="r"/>.</summary>
    public static Rectangle Fit(Rectangle r, int pictureWidth, int pictureHeight)
    {
        float s = MathF.Min(r.Width / pictureWidth, r.Height / pictureHeight);
        float w = pictureWidth * s, h = pictureHeight * s;
        return new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    private void CollectCanvases(GameHost host)
    {
        host.CollectActive(_canvasScratch);
        foreach (var canvas in _canvasScratch)
        {
            // Insertion keeps creation order among equal sort orders.
            int at = _canvases.Count;
            while (at > 0 && _canvases[at - 1].SortOrder > canvas.SortOrder)
                at--;
            _canvases.Insert(at, canvas);
        }
        _canvasScratch.Clear();
    }

    public void Dispose() => _sprites.Dispose();
}
