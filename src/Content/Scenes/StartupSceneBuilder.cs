using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>The loading screen the program opens on.</summary>
public static class StartupSceneBuilder
{
    public static void Build(GameHost host)
    {
        var loader = new GameObject(host, "SceneLoader");
        loader.AddComponent<SceneLoader>();
        var cam = new GameObject(host, "Camera");
        cam.AddComponent<Camera>(c => c.BackgroundColor = new Color(0.05f, 0.05f, 0.08f));
        var canvas = new GameObject(host, "Canvas");
        canvas.AddComponent<Canvas>();
        var text = new GameObject(host, "Loading");
        text.Transform.SetParent(canvas.Transform, false);
        text.AddComponent<UIRect>(r => r.SizeDelta = new(600, 80));
        text.AddComponent<UIText>(t => { t.Text = "TofuRun"; t.FontSize = 64; });
    }
}
