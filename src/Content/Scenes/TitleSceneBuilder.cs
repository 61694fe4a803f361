using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>The title scene.</summary>
public static class TitleSceneBuilder
{
    public static void Build(GameHost host)
    {
        var cam = new GameObject(host, "Camera");
        cam.AddComponent<Camera>();
        var canvas = new GameObject(host, "Canvas");
        canvas.AddComponent<Canvas>();
        var text = new GameObject(host, "Title");
        text.Transform.SetParent(canvas.Transform, false);
        text.AddComponent<UIRect>(r => r.SizeDelta = new(600, 80));
        text.AddComponent<UIText>(t => { t.Text = "TofuRun"; t.FontSize = 64; });
    }
}
