using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>The music player's pictures: a white disc that the visualisers tint (the circles) and a rounded bar (the spectrum's bars).</summary>
public static class MusicArt
{
    public const string DiscPath = "UI/Music/Disc";
    public const string BarPath = "UI/Music/Bar";

    public static void Register(AssetRegistry assets)
    {
        assets.AddLazy(DiscPath, PaintDisc);
        assets.AddLazy(BarPath, PaintBar);
    }

    public static Sprite PaintDisc()
    {
        var p = new SpritePainter(256, 256);
        p.Circle(128, 128, 124, Color.White);
        return p.ToSprite("MusicDisc");
    }

    /// <summary>Long across: the bars lie turned a quarter, so their length runs up and down.</summary>
    public static Sprite PaintBar()
    {
        var p = new SpritePainter(128, 32);
        p.Capsule(12, 16, 116, 16, 12, Color.White);
        return p.ToSprite("MusicBar");
    }
}
