using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>
/// The settings and shop panels' pictures, in the title's dark glass: the three quality levels as a
/// little hillside (a lone tree under an empty sky, a few under the stars, a forest under the stars and
/// the moon), the on and off switch, the volume's minus and plus, the credit packs' coins, the advert's
/// play mark and the soundtrack's note. Each is painted at the size it is shown, in title canvas units.
/// </summary>
public static class SettingsArt
{
    public const string Folder = "UI/Settings/";
    public const string SwitchOnPath = Folder + "SwitchOn", SwitchOffPath = Folder + "SwitchOff";
    public const string MinusPath = Folder + "Minus", PlusPath = Folder + "Plus";
    public const string PlayPath = Folder + "Play", NotePath = Folder + "Note";

    /// <summary>Sizes in title canvas units; each picture lies over a glass plate on its button.</summary>
    public const int QualityWidth = 200, QualityHeight = 72;
    public const int SwitchWidth = 120, SwitchHeight = 56;
    public const int GlyphSize = 48;
    public const int CoinsWidth = 220, CoinsHeight = 110;
    public const int PackWidth = 360, PackHeight = 220;
    public const int IconSize = 96;

    public static string QualityPath(int level) => Folder + "Quality" + level;

    public static string PackPath(int coins) => Folder + "Pack" + coins;

    private static readonly Color Lit = MenuArt.Accent;
    private static readonly Color Unlit = MenuArt.Cream.WithAlpha(0.22f);

    public static void Register(AssetRegistry assets)
    {
        for (int level = QualitySettings.Low; level <= QualitySettings.High; level++)
        {
            int l = level;
            assets.AddLazy(QualityPath(level), () => PaintQuality(l));
        }
        assets.AddLazy(SwitchOnPath, () => PaintSwitch(true));
        assets.AddLazy(SwitchOffPath, () => PaintSwitch(false));
        assets.AddLazy(MinusPath, () => PaintStep(plus: false));
        assets.AddLazy(PlusPath, () => PaintStep(plus: true));
        for (int coins = 1; coins <= 3; coins++)
        {
            int c = coins;
            assets.AddLazy(PackPath(coins), () => PaintPack(c));
        }
        assets.AddLazy(PlayPath, PaintPlay);
        assets.AddLazy(NotePath, PaintNote);
    }

    /// <summary>A window on a hillside whose trees and sky grow with the level, and three bars beside it, as many lit as the level is high.</summary>
    public static Sprite PaintQuality(int level)
    {
        var p = new SpritePainter(QualityWidth, QualityHeight);
        float wx = 2, wy = 2, ww = 128, wh = QualityHeight - 4;
        float cx = wx + ww / 2, cy = wy + wh / 2;
        Func<float, float, float> window = (x, y) => LevelSelectArt.RoundBox(x, y, cx, cy, ww / 2, wh / 2, 10);
        p.Shape(window, (_, y) => Color.Lerp(new Color(0.05f, 0.07f, 0.16f), new Color(0.24f, 0.17f, 0.32f), (y - wy) / wh));
        if (level >= QualitySettings.Medium)
        {
            var rng = new Random(31);
            for (int i = 0; i < 6 + 6 * level; i++)
                p.Circle(wx + 8 + (float)rng.NextDouble() * (ww - 16), wy + 5 + (float)rng.NextDouble() * wh * 0.42f, 1.1f, MenuArt.Cream.WithAlpha(0.85f));
        }
        if (level == QualitySettings.High)
        {
            p.Circle(wx + ww - 24, wy + 16, 11, new Color(1f, 0.97f, 0.86f, 0.15f));
            p.Circle(wx + ww - 24, wy + 16, 7, new Color(0.98f, 0.95f, 0.86f));
        }
        float ground = wy + wh - 14;
        p.Shape((x, y) => MathF.Max(window(x, y), ground - 5 * MathF.Sin((x - wx) / ww * 3.1f) - y), new Color(0.10f, 0.20f, 0.16f));
        int trees = level switch { QualitySettings.Low => 1, QualitySettings.Medium => 3, _ => 6 };
        for (int i = 0; i < trees; i++)
        {
            float tx = wx + ww * (trees == 1 ? 0.5f : 0.14f + 0.72f * i / (trees - 1));
            float top = ground - 30 + 7 * (i % 2) - 4 * MathF.Sin((tx - wx) / ww * 3.1f);
            p.Polygon(new[] { (tx, top), (tx - 9, ground + 1), (tx + 9, ground + 1) }, new Color(0.18f, 0.40f, 0.24f));
        }
        p.Shape((x, y) => MathF.Abs(LevelSelectArt.RoundBox(x, y, cx, cy, ww / 2 - 0.5f, wh / 2 - 0.5f, 10)) - 1f, MenuArt.Cream.WithAlpha(0.35f));
        for (int bar = 0; bar < 3; bar++)
        {
            float bh = 18 + bar * 16;
            p.RoundedRect(150 + bar * 17, QualityHeight - 6 - bh, 11, bh, 3, bar <= level ? Lit : Unlit);
        }
        return p.ToSprite("SettingsQuality" + level);
    }

    /// <summary>A switch: the knob to the right on an orange track when on, to the left on a dark one when off.</summary>
    public static Sprite PaintSwitch(bool on)
    {
        var p = new SpritePainter(SwitchWidth, SwitchHeight);
        float tw = SwitchWidth - 4, th = SwitchHeight - 8, tx = SwitchWidth / 2f, ty = SwitchHeight / 2f;
        p.Shape((x, y) => LevelSelectArt.RoundBox(x, y, tx, ty, tw / 2, th / 2, th / 2), on ? Lit : new Color(0.22f, 0.23f, 0.29f));
        p.Shape((x, y) => MathF.Abs(LevelSelectArt.RoundBox(x, y, tx, ty, tw / 2 - 0.5f, th / 2 - 0.5f, th / 2)) - 1f, MenuArt.Cream.WithAlpha(on ? 0.5f : 0.3f));
        float kx = on ? tx + tw / 2 - th / 2 : tx - tw / 2 + th / 2;
        p.Circle(kx, ty + 2, th / 2 - 5, new Color(0, 0, 0, 0.35f));
        p.Circle(kx, ty, th / 2 - 6, on ? MenuArt.Cream : new Color(0.62f, 0.62f, 0.66f));
        return p.ToSprite(on ? "SettingsSwitchOn" : "SettingsSwitchOff");
    }

    public static Sprite PaintStep(bool plus)
    {
        var p = new SpritePainter(GlyphSize, GlyphSize);
        float c = GlyphSize / 2f;
        p.Capsule(c - 16, c, c + 16, c, 4f, MenuArt.Cream);
        if (plus)
            p.Capsule(c, c - 16, c, c + 16, 4f, MenuArt.Cream);
        return p.ToSprite(plus ? "SettingsPlus" : "SettingsMinus");
    }

    /// <summary>A credit pack's coins: one, two or three stacks.</summary>
    public static Sprite PaintPack(int stacks)
    {
        var p = new SpritePainter(CoinsWidth, CoinsHeight);
        float baseY = CoinsHeight - 16;
        for (int s = 0; s < stacks; s++)
        {
            float sx = CoinsWidth / 2f + (s - (stacks - 1) / 2f) * 62;
            int coins = 3 + 2 * s + stacks;
            for (int k = 0; k < coins; k++)
            {
                float y = baseY - k * 8;
                p.Ellipse(sx, y + 3, 26, 10, new Color(0.45f, 0.28f, 0.02f));
                p.Ellipse(sx, y, 26, 10, new Color(0.98f, 0.74f, 0.22f));
                p.Ellipse(sx, y, 19, 6, new Color(0.92f, 0.60f, 0.12f));
            }
        }
        return p.ToSprite("SettingsPack" + stacks);
    }

    /// <summary>A play mark in an orange disc: the advert.</summary>
    public static Sprite PaintPlay()
    {
        var p = new SpritePainter(IconSize, IconSize);
        float c = IconSize / 2f;
        p.Circle(c, c + 2, 40, new Color(0.55f, 0.26f, 0.02f));
        p.Circle(c, c, 40, Lit);
        p.Polygon(new[] { (c - 12, c - 20), (c + 22, c), (c - 12, c + 20) }, MenuArt.Ink);
        return p.ToSprite("SettingsPlay");
    }

    /// <summary>Two joined quavers in cream: the soundtrack.</summary>
    public static Sprite PaintNote()
    {
        var p = new SpritePainter(IconSize, IconSize);
        p.Ellipse(30, 70, 13, 10, MenuArt.Cream);
        p.Ellipse(68, 62, 13, 10, MenuArt.Cream);
        p.Capsule(41, 68, 41, 22, 3.5f, MenuArt.Cream);
        p.Capsule(79, 60, 79, 14, 3.5f, MenuArt.Cream);
        p.Capsule(41, 22, 79, 14, 6f, MenuArt.Cream);
        return p.ToSprite("SettingsNote");
    }
}
