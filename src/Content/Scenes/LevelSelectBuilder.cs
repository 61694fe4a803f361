using System.Numerics;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// The course chooser on the title canvas: one "Level Select" panel holding a page per pass, four course
/// cards on each, the arrows between pages, the reward, the best time and the go button. Everything
/// hangs off that one panel so a menu can slide it about as a whole.
/// </summary>
public static class LevelSelectBuilder
{
    public const string PanelName = "Level Select";
    public const string ArrowLeftName = "Arrow Left";
    public const string ArrowRightName = "Arrow Right";
    public const string GoName = "Drive";

    /// <summary>Where the four card slots sit, across the panel's middle.</summary>
    public static readonly float[] SlotX = { -375f, -125f, 125f, 375f };

    public const float CardY = 236f;

    /// <summary>Card labels, in slot order.</summary>
    public static readonly string[] CourseLabels = { "Downhill", "Uphill", "Downhill Night", "Uphill Night" };

    /// <summary>The name of a course's card button: its page and its label.</summary>
    public static string CardName(CourseEntry course) => course.Pass.PageName + " " + CourseLabels[course.Slot - 1];

    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>Paints the chooser's pictures; safe off the main thread.</summary>
    public static void Prepare() => LevelSelectArt.PaintAll();

    /// <summary>
    /// Builds the chooser under <paramref name="parent"/>, its numbers (laid out for a 1280x720 canvas)
    /// times <paramref name="k"/>, so it sits in a canvas of another size at the same share of the screen.
    /// </summary>
    public static LevelSelect Build(GameObject parent, float k = 1f)
    {
        var assets = parent.Host.Assets;
        Vector2 V(float x, float y) => new Vector2(x, y) * k;
        var panel = Ui.Rect(parent, PanelName, Bottom, V(0, 250), V(LevelSelectArt.PanelWidth, LevelSelectArt.PanelHeight));
        Ui.Image(panel, assets.Load<Sprite>(LevelSelectArt.PanelPath), Color.White);
        var ls = panel.AddComponent<LevelSelect>();

        Ui.Text(panel, "Caption", "CHOOSE A COURSE", 15 * k, new Vector2(0f, 1f), V(150, -30), V(240, 22), MenuArt.Accent, TextAlign.Left, bold: true);

        // The marks come before the pages so they glow from behind the cards.
        var marks = new GameObject[4];
        var highlight = assets.Load<Sprite>(LevelSelectArt.HighlightPath);
        var markSize = V(LevelSelectArt.CardWidth + 2 * LevelSelectArt.HighlightPad, LevelSelectArt.CardHeight + 2 * LevelSelectArt.HighlightPad);
        for (int i = 0; i < 4; i++)
        {
            marks[i] = Ui.Rect(panel, "Selected" + (i + 1), Bottom, V(SlotX[i], CardY), markSize);
            Ui.Image(marks[i], highlight, Color.White);
        }
        ls.Selected1 = marks[0];
        ls.Selected2 = marks[1];
        ls.Selected3 = marks[2];
        ls.Selected4 = marks[3];

        var records = panel.AddComponent<CourseRecords>(r =>
        {
            r.BestTexts = new UIText?[CourseTable.All.Count];
            r.Medals = new UIImage?[CourseTable.All.Count];
            r.GhostMarks = new GameObject?[CourseTable.All.Count];
            r.MedalPlates = new GameObject?[CourseTable.All.Count];
            r.MedalSprite = assets.Load<Sprite>(LevelSelectArt.DotPath);
        });
        var pages = new GameObject[CourseTable.Pages];
        foreach (var pass in CourseTable.Passes)
            pages[pass.Page - 1] = Page(panel, ls, records, pass, k);
        ls.MtHaruna = pages[0];
        ls.Track19 = pages[1];
        ls.Track20 = pages[2];
        ls.Track21 = pages[3];

        float arrowX = SlotX[3] + LevelSelectArt.CardWidth / 2 + 50f;
        var arrowSize = V(LevelSelectArt.ArrowSize, LevelSelectArt.ArrowSize);
        var arrows = panel.AddComponent<PageArrows>();
        arrows.Levels = ls;
        arrows.Left = Ui.Button(panel, ArrowLeftName, Bottom, V(-arrowX, CardY), arrowSize, assets.Load<Sprite>(LevelSelectArt.ArrowLeftPath), Color.White, ls.LevelSelectArrowLeft);
        arrows.Right = Ui.Button(panel, ArrowRightName, Bottom, V(arrowX, CardY), arrowSize, assets.Load<Sprite>(LevelSelectArt.ArrowRightPath), Color.White, ls.LevelSelectArrowRight);

        // The footer: what the course pays, the best time on it, and the way in.
        var dot = assets.Load<Sprite>(LevelSelectArt.DotPath);
        var caption = MenuArt.Cream.WithAlpha(0.6f);
        // The plate lines up with the first card's left edge.
        float statsX = SlotX[0] - LevelSelectArt.CardWidth / 2 + LevelSelectArt.StatsWidth / 2;
        float rewardX = statsX - 125f, bestX = statsX + 115f;
        Ui.Image(Ui.Rect(panel, "Stats Plate", Bottom, V(statsX, 70), V(LevelSelectArt.StatsWidth, LevelSelectArt.StatsHeight)),
            assets.Load<Sprite>(LevelSelectArt.StatsPlatePath), Color.White);
        Ui.Text(panel, "Reward Caption", "Reward", 17 * k, Bottom, V(rewardX, 90), V(220, 22), caption);
        ls.RewardText = Ui.Text(panel, "Reward Text", "", 34 * k, Bottom, V(rewardX, 58), V(240, 40), MenuArt.Accent, bold: true);
        Ui.Image(Ui.Rect(panel, "Footer Divider", Bottom, V(statsX - 5f, 70), V(3, 52)), dot, MenuArt.Cream.WithAlpha(0.2f));
        Ui.Text(panel, "Best Caption", "Best", 17 * k, Bottom, V(bestX, 90), V(220, 22), caption);
        ls.BestTimeDisplay = Ui.Text(panel, "Best Time", "", 34 * k, Bottom, V(bestX, 58), V(260, 40), MenuArt.Cream, bold: true);

        float goX = SlotX[3] + LevelSelectArt.CardWidth / 2 - LevelSelectArt.GoWidth / 2;
        var go = Ui.Button(panel, GoName, Bottom, V(goX, 70), V(LevelSelectArt.GoWidth, LevelSelectArt.GoHeight),
            assets.Load<Sprite>(LevelSelectArt.GoPlatePath), Color.White, ls.LevelSelectButton, "DRIVE", 36 * k, MenuArt.Ink);
        go.AutoFocus = true;
        return ls;
    }

    /// <summary>One pass's page: its name, its character, its four cards and its own lit dot among four.</summary>
    private static GameObject Page(GameObject panel, LevelSelect ls, CourseRecords records, CoursePass pass, float k)
    {
        var assets = panel.Host.Assets;
        Vector2 V(float x, float y) => new Vector2(x, y) * k;
        var page = Ui.Fill(panel, pass.PageName);
        Ui.ShadowedText(page, "Heading", pass.Name, 42 * k, Top, V(0, -46), V(700, 54), MenuArt.Cream);
        Ui.Text(page, "Character", pass.Character, 20 * k, Top, V(0, -86), V(800, 28), MenuArt.Cream.WithAlpha(0.72f));

        var frame = assets.Load<Sprite>(LevelSelectArt.CardFramePath);
        var cardSize = V(LevelSelectArt.CardWidth, LevelSelectArt.CardHeight);
        var badgeSize = V(LevelSelectArt.BadgeSize, LevelSelectArt.BadgeSize);
        foreach (var course in CourseTable.All)
        {
            if (course.Pass != pass)
                continue;
            int slot = course.Slot - 1;
            var card = Ui.Button(page, CardName(course), Bottom, V(SlotX[slot], CardY), cardSize,
                assets.Load<Sprite>(LevelSelectArt.ThumbnailPath(pass.Key, course.Night)), Color.White, Operation(ls, course));
            var go = card.GameObject;
            Ui.Image(Ui.Fill(go, "Frame"), frame, Color.White);
            Ui.Image(Ui.Rect(go, "Slope", new Vector2(0f, 1f), V(24, -24), badgeSize),
                assets.Load<Sprite>(course.Uphill ? LevelSelectArt.UphillBadgePath : LevelSelectArt.DownhillBadgePath), Color.White, preserveAspect: true);
            if (course.Night)
            {
                Ui.Image(Ui.Rect(go, "Night", new Vector2(1f, 1f), V(-24, -24), badgeSize),
                    assets.Load<Sprite>(LevelSelectArt.NightBadgePath), Color.White, preserveAspect: true);
            }
            Ui.ShadowedText(go, "Label", CourseLabels[slot], 21 * k, Bottom, V(0, 20), V(LevelSelectArt.CardWidth - 16, 28), MenuArt.Cream);
            Record(go, records, course, k);
        }

        var dot = assets.Load<Sprite>(LevelSelectArt.DotPath);
        for (int i = 0; i < CourseTable.Pages; i++)
        {
            var colour = i == pass.Page - 1 ? MenuArt.Accent : MenuArt.Cream.WithAlpha(0.3f);
            Ui.Image(Ui.Rect(page, "Page Dot " + (i + 1), Bottom, V((i - (CourseTable.Pages - 1) * 0.5f) * 22f, 128), V(11, 11)), dot, colour, preserveAspect: true);
        }
        return page;
    }

    /// <summary>The card's record: the best time (or the autopilot's to beat) over its label, the medal and a ghost mark at its top.</summary>
    private static void Record(GameObject card, CourseRecords records, CourseEntry course, float k)
    {
        Vector2 V(float x, float y) => new Vector2(x, y) * k;
        int i = IndexOf(course);
        records.BestTexts[i] = Ui.ShadowedText(card, "Record", "", 16 * k, Bottom, V(0, 46), V(LevelSelectArt.CardWidth - 16, 22), MenuArt.Cream);
        // A coin on a dark rim beside the time, where no sun or moon of the picture can pass for it.
        var medal = Ui.Rect(card, "Medal", Bottom, V(-86, 46), V(24, 24));
        Ui.Image(medal, records.MedalSprite, MenuArt.Ink, preserveAspect: true);
        var face = Ui.Rect(medal, "Medal Face", Centre, Vector2.Zero, V(17, 17));
        records.Medals[i] = Ui.Image(face, records.MedalSprite, Color.White, preserveAspect: true);
        records.MedalPlates[i] = medal;
        var ghost = Ui.Rect(card, "Ghost Mark", Top, V(0, -22), V(90, 20));
        Ui.ShadowedText(ghost, "Ghost Word", "GHOST", 14 * k, Centre, Vector2.Zero, V(90, 20), new Color(0.6f, 0.85f, 1f));
        records.GhostMarks[i] = ghost;
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static int IndexOf(CourseEntry course)
    {
        for (int i = 0; i < CourseTable.All.Count; i++)
        {
            if (CourseTable.All[i] == course)
                return i;
        }
        throw new ArgumentException("A course of no table.", nameof(course));
    }

    /// <summary>
    /// The chooser's own operation for the course, linked by name as a designer links a button; a name
    /// the chooser lacks is logged and the card picks nothing.
    /// </summary>
    private static Action Operation(LevelSelect ls, CourseEntry course)
    {
        var method = typeof(LevelSelect).GetMethod(course.Operation, Type.EmptyTypes);
        if (method != null)
            return method.CreateDelegate<Action>(ls);
        ls.Log.Error($"The course chooser has no operation '{course.Operation}'; its card does nothing.");
        return () => { };
    }
}
