using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;
using static TofuRun.Content.TitleArt;
using static TofuRun.Content.TitleMenuBuilder;

namespace TofuRun.Content;

/// <summary>
/// The game's own advertising service and the video it plays: six seconds promoting the game (the logo,
/// the four passes, the cars) over a night road with the tofu car bouncing along it, a progress bar, the
/// time left and a Skip button from two seconds on. The picture keeps to the 1920x1080 reference area,
/// so it is whole on any window; a window of another shape shows dark bars beside it.
/// </summary>
public static class PromoVideoBuilder
{
    public const string AdvertsObject = "Adverts";
    public const string CanvasName = "Promo Canvas";
    public const string SkipName = "Promo Skip";

    /// <summary>The shop's offer, and the main menu's: two placements, so each pays only for its own video.</summary>
    public const string ShopPlacement = RewardedAdsButton.DefaultPlacement;
    public const string MenuPlacement = "menuRewardedVideo";

    /// <summary>Over every other canvas of the title.</summary>
    public const int SortOrder = 50;

    public static PromoAdverts Build(GameHost host)
    {
        var adverts = new GameObject(host, AdvertsObject).AddComponent<PromoAdverts>(a =>
        {
            a.Placements = new List<string> { ShopPlacement, MenuPlacement };
            a.ReadyDelay = 1f;
        });
        var video = new GameObject(host, "Promo Video").AddComponent<PromoVideo>(v =>
        {
            v.Length = 6f;
            v.SkipAfter = 2f;
        });
        adverts.Video = video;

        var canvas = Ui.Canvas(host, CanvasName, SortOrder);
        canvas.GetComponent<Canvas>()!.ReferenceWidth = Width;
        canvas.GetComponent<Canvas>()!.ReferenceHeight = Height;
        Ui.Image(Ui.Fill(canvas, "Promo Backdrop"), null, new Color(0.01f, 0.01f, 0.03f));
        var frame = Ui.Rect(canvas, "Promo Frame", Centre, Vector2.Zero, new Vector2(Width, Height));
        Ui.Image(Ui.Fill(frame, "Promo Sky"), host.Assets.Load<Sprite>(PromoArt.BackdropPath), Color.White);
        video.Screen = canvas;

        Road(frame, video);
        Logo(frame, video);
        Passes(frame, video);
        Cars(frame, video);
        Chrome(frame, video);
        canvas.SetActive(false);
        return adverts;
    }

    private static void Road(GameObject frame, PromoVideo video)
    {
        var host = frame.Host;
        var road = Ui.Rect(frame, "Promo Road", Bottom, new Vector2(0, 120), new Vector2(Width, 200));
        Ui.Image(road, null, new Color(0.05f, 0.05f, 0.08f, 0.92f));
        Ui.Image(Ui.Rect(road, "Promo Kerb", Top, new Vector2(0, -3), new Vector2(Width, 6)), null, MenuArt.Cream.WithAlpha(0.5f));
        // The markings run within the picture, fading in at its right edge and out at its left.
        const int dashes = 6;
        const float dashLength = 130f, wrap = Width - dashLength;
        for (int i = 0; i < dashes; i++)
        {
            var dash = Ui.Rect(road, "Promo Dash " + i, Left, Vector2.Zero, new Vector2(dashLength, 12), pivot: new Vector2(0f, 0.5f));
            var image = Ui.Image(dash, null, MenuArt.Cream);
            video.Drifts.Add(new PromoDrift
            {
                Rect = dash.GetComponent<UIRect>(),
                Image = image,
                Start = new Vector2(i * wrap / dashes, -30),
                Velocity = new Vector2(-1100, 0),
                Wrap = wrap,
                Fade = 160,
            });
        }
        var car = Ui.Rect(frame, "Promo Car", BottomLeft, Vector2.Zero, new Vector2(PromoArt.CarWidth, PromoArt.CarHeight));
        Ui.Image(car, host.Assets.Load<Sprite>(PromoArt.CarPath), Color.White);
        video.Drifts.Add(new PromoDrift { Rect = car.GetComponent<UIRect>(), Start = new Vector2(460, 210), Velocity = new Vector2(40, 0), Bob = 3f });
    }

    private static void Logo(GameObject frame, PromoVideo video)
    {
        var group = Beat(frame, "Promo Logo", Top, new Vector2(0, -300), new Vector2(1500, 360), 0f, 2.2f, new Vector2(0, 160), video);
        Ui.ShadowedText(group, "Promo Logo Text", "TofuRun", 200, Top, new Vector2(0, -110), new Vector2(1400, 230), MenuArt.Cream);
        Ui.Text(group, "Promo Logo Line", "Deliver the tofu down the pass. Don't break it.", 46, Top, new Vector2(0, -270), new Vector2(1400, 60), MenuArt.Accent, bold: true);
    }

    private static void Passes(GameObject frame, PromoVideo video)
    {
        var host = frame.Host;
        var caption = Beat(frame, "Promo Passes Caption", Top, new Vector2(0, -150), new Vector2(1600, 90), 2f, 4.2f, new Vector2(0, 80), video);
        Ui.ShadowedText(caption, "Promo Passes Text", "4 PASSES  ·  16 COURSES  ·  DAY AND NIGHT", 58, Centre, Vector2.Zero, new Vector2(1600, 80), MenuArt.Cream);
        var size = new Vector2(LevelSelectArt.CardWidth, LevelSelectArt.CardHeight) * 1.45f;
        for (int i = 0; i < LevelSelectArt.Passes.Length; i++)
        {
            float x = (i - 1.5f) * (size.X + 36);
            var card = Beat(frame, "Promo Pass " + i, Top, new Vector2(x, -420), size, 2.1f + 0.15f * i, 4.2f, new Vector2(0, -140), video);
            Ui.Image(card, host.Assets.Load<Sprite>(LevelSelectArt.ThumbnailPath(LevelSelectArt.Passes[i], night: i % 2 == 1)), Color.White);
            Ui.Text(card, "Promo Pass Name " + i, CourseTable.Passes[i].Name, 32, Bottom, new Vector2(0, 30), new Vector2(size.X, 40), MenuArt.Cream, bold: true);
        }
    }

    private static void Cars(GameObject frame, PromoVideo video)
    {
        var host = frame.Host;
        var group = Beat(frame, "Promo Cars", Top, new Vector2(0, -330), new Vector2(1500, 420), 4f, 6.5f, new Vector2(0, 140), video);
        Ui.ShadowedText(group, "Promo Cars Text", $"{CarTable.All.Count} CARS TO BUY, PAINT AND TUNE", 64, Top, new Vector2(0, -60), new Vector2(1500, 90), MenuArt.Cream);
        Ui.Image(Ui.Rect(group, "Promo Tofu", Top, new Vector2(0, -210), new Vector2(150, 150)), host.Assets.Load<Sprite>(MenuArt.TofuIconPath), Color.White, preserveAspect: true);
        Ui.Text(group, "Promo Cars Line", "TofuRun  ·  on the passes tonight", 44, Top, new Vector2(0, -350), new Vector2(1400, 60), MenuArt.Accent, bold: true);
    }

    /// <summary>What every video shows over its picture: the time left, the test mark, the progress bar, Skip.</summary>
    private static void Chrome(GameObject frame, PromoVideo video)
    {
        var assets = frame.Host.Assets;
        var chip = Ui.Rect(frame, "Promo Time", TopLeft, new Vector2(150, -60), new Vector2(220, 64));
        Ui.Image(chip, PlateSprite(assets, Plate.Glass, 220, 64), Color.White);
        video.TimeLeft = Ui.Text(chip, "Promo Time Text", "", 30, Centre, Vector2.Zero, new Vector2(200, 50), MenuArt.Cream, bold: true);
        var badge = Ui.Rect(frame, "Promo Test", TopRight, new Vector2(-190, -60), new Vector2(300, 64));
        Ui.Image(badge, PlateSprite(assets, Plate.Accent, 300, 64), Color.White);
        Ui.Text(badge, "Promo Test Text", "TEST ADVERT", 30, Centre, Vector2.Zero, new Vector2(280, 50), MenuArt.Ink, bold: true);
        video.TestBadge = badge;

        var track = Ui.Rect(frame, "Promo Progress", Bottom, new Vector2(0, 8), new Vector2(Width, 16));
        Ui.Image(track, null, new Color(1f, 1f, 1f, 0.18f));
        var fill = Ui.Rect(track, "Promo Progress Fill", BottomLeft, Vector2.Zero, Vector2.Zero, pivot: Vector2.Zero);
        var fillRect = fill.GetComponent<UIRect>()!;
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0f, 1f);
        Ui.Image(fill, null, MenuArt.Accent);
        video.Progress = fillRect;

        var skip = PlateButton(frame, SkipName, BottomRight, new Vector2(-200, 290), 300, 96, Plate.Accent, null, "SKIP  ›", 40, MenuArt.Ink);
        // Esc skips too, and the keyboard finds it at once.
        skip.Shortcut = ControlNames.Back;
        skip.AutoFocus = true;
        video.Skip = skip;
    }

    /// <summary>A piece of the timeline: a rectangle with its own group, so it fades on its own.</summary>
    private static GameObject Beat(GameObject frame, string name, Vector2 anchor, Vector2 rest, Vector2 size, float from, float to, Vector2 enter, PromoVideo video)
    {
        var go = Ui.Rect(frame, name, anchor, rest, size);
        var group = go.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        video.Beats.Add(new PromoBeat { Group = group, Rect = go.GetComponent<UIRect>(), From = from, To = to, Rest = rest, Enter = enter });
        return go;
    }
}
