using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>
/// The title scene's plates and marks: dark glass for panels and buttons, the accent plate of each
/// screen's main button, the mark of a chosen paint or stage, the purse's coin. Each plate is painted at
/// the size it is shown (title canvas units), so its rounded corners keep their shape.
/// </summary>
public static class TitleArt
{
    public const string Folder = "UI/Title/";
    public const string CoinPath = Folder + "Coin";
    public const string LockPath = Folder + "Lock";

    public enum Plate
    {
        /// <summary>Dark glass with a faint rim: panels, most buttons.</summary>
        Glass,

        /// <summary>The warm plate of a screen's main button.</summary>
        Accent,

        /// <summary>A cream rim with a tick and nothing inside: the chosen option.</summary>
        Mark,

        /// <summary>A deep green plate: bought, owned.</summary>
        Owned,
    }

    public static void Register(AssetRegistry assets)
    {
        assets.AddLazy(CoinPath, PaintCoin);
        assets.AddLazy(LockPath, PaintLock);
    }

    // Painted once per run, whichever host asks first; the loading screen's preparation asks for them all.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Plate, int, int), Lazy<Sprite>> Painted = new();

    /// <summary>The plate of this kind and size, painted the first time it is asked for and packaged under its own path.</summary>
    public static Sprite PlateSprite(AssetRegistry assets, Plate kind, int width, int height)
    {
        string path = $"{Folder}{kind}{width}x{height}";
        if (!assets.Contains(path))
        {
            var lazy = Painted.GetOrAdd((kind, width, height), key => new Lazy<Sprite>(() => PaintPlate(key.Item1, key.Item2, key.Item3)));
            assets.AddLazy(path, () => lazy.Value);
        }
        return assets.Load<Sprite>(path)!;
    }

    public static Sprite PaintPlate(Plate kind, int w, int h)
    {
        var p = new SpritePainter(w, h);
        float cx = w / 2f, cy = h / 2f;
        float r = MathF.Min(22f, MathF.Min(w, h) * 0.3f);
        switch (kind)
        {
            case Plate.Glass:
                {
                    var top = new Color(0.10f, 0.11f, 0.17f, 0.86f);
                    var bottom = new Color(0.04f, 0.05f, 0.08f, 0.92f);
                    p.Shape((x, y) => LevelSelectArt.RoundBox(x, y, cx, cy, cx - 1, cy - 1, r), (_, y) => Color.Lerp(top, bottom, y / h));
                    p.Shape((x, y) => MathF.Abs(LevelSelectArt.RoundBox(x, y, cx, cy, cx - 2f, cy - 2f, r - 1f)) - 0.8f,
                        (_, y) => MenuArt.Cream.WithAlpha(0.26f - 0.16f * y / h));
                    break;
                }
            case Plate.Accent:
                {
                    var light = new Color(1f, 0.76f, 0.36f);
                    var deep = new Color(0.92f, 0.48f, 0.08f);
                    p.Shape((x, y) => LevelSelectArt.RoundBox(x, y, cx, cy + 2, cx - 1, cy - 3, r), new Color(0.55f, 0.26f, 0.02f));
                    p.Shape((x, y) => LevelSelectArt.RoundBox(x, y, cx, cy - 1, cx - 1, cy - 3, r), (_, y) => Color.Lerp(light, deep, y / h));
                    p.Shape((x, y) => MathF.Abs(LevelSelectArt.RoundBox(x, y, cx, cy - 1, cx - 3, cy - 5, r - 2)) - 0.8f,
                        (_, y) => new Color(1f, 0.95f, 0.8f, 0.55f * (1f - y / h)));
                    break;
                }
            case Plate.Mark:
                {
                    // Cream, so it never reads as the orange focus ring; a tick in the top corner.
                    p.Shape((x, y) => MathF.Abs(LevelSelectArt.RoundBox(x, y, cx, cy, cx - 6, cy - 6, r - 4)) - 2.4f, MenuArt.Cream);
                    float tx = w - 30f, ty = 30f;
                    p.Circle(tx, ty, 17f, MenuArt.Cream);
                    p.Capsule(tx - 8f, ty + 1f, tx - 2f, ty + 7f, 2.6f, MenuArt.Ink);
                    p.Capsule(tx - 2f, ty + 7f, tx + 8f, ty - 6f, 2.6f, MenuArt.Ink);
                    break;
                }
            case Plate.Owned:
                {
                    p.Shape((x, y) => LevelSelectArt.RoundBox(x, y, cx, cy, cx - 1, cy - 1, r), new Color(0.16f, 0.46f, 0.30f, 0.92f));
                    break;
                }
        }
        return p.ToSprite($"Title{kind}{w}x{h}");
    }

    /// <summary>A gold coin with a rim and a shine.</summary>
    public static Sprite PaintCoin()
    {
        const int s = 64;
        var p = new SpritePainter(s, s);
        float c = s / 2f;
        p.Circle(c, c + 2, 27, new Color(0.45f, 0.28f, 0.02f));
        p.Circle(c, c, 27, new Color(0.98f, 0.74f, 0.22f));
        p.Circle(c, c, 20, new Color(0.92f, 0.60f, 0.12f));
        p.Ring(c, c, 20, 1.5f, new Color(1f, 0.86f, 0.45f));
        p.Capsule(c - 6, c - 9, c + 6, c - 9, 2.6f, new Color(1f, 0.9f, 0.6f));
        p.Capsule(c, c - 9, c, c + 10, 2.6f, new Color(1f, 0.9f, 0.6f));
        p.Circle(c - 12, c - 12, 4, new Color(1, 1, 1, 0.5f));
        return p.ToSprite("TitleCoin");
    }

    /// <summary>A padlock, for what is not yours yet.</summary>
    public static Sprite PaintLock()
    {
        const int s = 64;
        var p = new SpritePainter(s, s);
        float c = s / 2f;
        p.Arc(c, 26, 12, MathF.PI, MathF.Tau, 3.5f, MenuArt.Cream);
        p.Capsule(c - 12, 26, c - 12, 32, 3.5f, MenuArt.Cream);
        p.Capsule(c + 12, 26, c + 12, 32, 3.5f, MenuArt.Cream);
        p.RoundedRect(c - 18, 30, 36, 26, 5, MenuArt.Cream);
        p.Circle(c, 41, 4, MenuArt.Ink);
        p.Capsule(c, 41, c, 49, 2, MenuArt.Ink);
        return p.ToSprite("TitleLock");
    }
}
