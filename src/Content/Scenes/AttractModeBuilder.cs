using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>The demo the title plays to itself when nobody is at the controls, and the line that says so.</summary>
public static class AttractModeBuilder
{
    public const string LabelObject = "Demo Label";
    public const string LabelText = "DEMO · press any key";

    /// <summary>Adds the demo to the host once; the label is kept across scenes.</summary>
    public static AttractMode Install(GameHost host)
    {
        if (AttractMode.Of(host) is { } installed)
            return installed;
        var canvas = Ui.Canvas(host, LabelObject, sortOrder: 95);
        host.DontDestroyOnLoad(canvas);
        // Low in the middle, between the on-screen steering and pedals, clear of the car and the menus.
        var plate = Ui.Rect(canvas, "Plate", new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(520, 64));
        Ui.Image(plate, host.Assets.Load<Sprite>(MenuArt.PanelPath), MenuArt.Ink.WithAlpha(0.78f));
        Ui.Text(plate, "Text", LabelText, 34, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 54), MenuArt.Accent, bold: true);
        canvas.SetActive(false);

        var cards = new string[CourseTable.All.Count];
        for (int i = 0; i < cards.Length; i++)
            cards[i] = LevelSelectBuilder.CardName(CourseTable.All[i]);
        var demo = new AttractMode
        {
            Label = canvas,
            StartButton = TitleMenuBuilder.StartButton,
            DeliveriesButton = TitleMenuBuilder.DeliveriesButton,
            NextPageButton = LevelSelectBuilder.ArrowRightName,
            DriveButton = LevelSelectBuilder.GoName,
            CardButtons = cards,
        };
        host.AddStartSystem(demo);
        return demo;
    }
}
