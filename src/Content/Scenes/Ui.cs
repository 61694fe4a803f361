using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>Short-hands for laying out on-screen pieces in scene builders.</summary>
public static class Ui
{
    public static GameObject Canvas(GameHost host, string name, int sortOrder = 0)
    {
        var go = new GameObject(host, name) { Layer = 5 };
        go.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        return go;
    }

    /// <summary>A rectangle anchored at one point of its parent.</summary>
    public static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(parent.Host, name) { Layer = 5 };
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<UIRect>(r =>
        {
            r.Anchor(anchor);
            r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        return go;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static GameObject Fill(GameObject parent, string name)
    {
        var go = new GameObject(parent.Host, name) { Layer = 5 };
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<UIRect>(r => r.Stretch());
        return go;
    }

    public static UIText Text(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, Color color, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var go = Rect(parent, name, anchor, position, box);
        return go.AddComponent<UIText>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = align;
            t.Bold = bold;
        });
    }

    public static UIImage Image(GameObject go, Sprite? sprite, Color color, bool preserveAspect = false) =>
        go.AddComponent<UIImage>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            i.PreserveAspect = preserveAspect;
        });

    /// <summary>
    /// A button: a rectangle with a picture (or a plain colour when <paramref name="sprite"/> is null) that
    /// runs <paramref name="onClick"/> when pressed, and an optional label across it.
    /// </summary>
    public static UIButton Button(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color color, Action? onClick, string? label = null, float labelSize = 26f, Color? labelColor = null)
    {
        var go = Rect(parent, name, anchor, position, size);
        Image(go, sprite, color, preserveAspect: sprite != null && size.X == size.Y);
        var button = go.AddComponent<UIButton>();
        if (onClick != null)
            button.OnClick.AddListener(onClick);
        if (label != null)
        {
            var text = Fill(go, name + " Label").AddComponent<UIText>();
            text.Text = label;
            text.FontSize = labelSize;
            text.Color = labelColor ?? Color.White;
            text.Bold = true;
        }
        return button;
    }

    /// <summary>Bold text with a soft dark copy behind it, so it reads over a busy picture.</summary>
    public static UIText ShadowedText(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, Color color)
    {
        float offset = MathF.Max(2f, size * 0.04f);
        Text(parent, name + " Shadow", text, size, anchor, position + new Vector2(offset, -offset), box, new Color(0, 0, 0, 0.45f), bold: true);
        return Text(parent, name, text, size, anchor, position, box, color, bold: true);
    }
}
