using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// What each course card of the chooser says of the player's record there: the best time, a mark when a
/// ghost waits, and the medal the best time earns against the autopilot's, or the autopilot's time to beat.
/// Read once as the chooser opens; the best times change only on a course.
/// </summary>
public sealed class CourseRecords : Component
{
    /// <summary>Per course of <see cref="CourseTable.All"/>, in its order.</summary>
    public UIText?[] BestTexts = Array.Empty<UIText?>();
    public UIImage?[] Medals = Array.Empty<UIImage?>();

    /// <summary>What shows and hides with each medal (its rim); the medal's own object where none is given.</summary>
    public GameObject?[] MedalPlates = Array.Empty<GameObject?>();
    public GameObject?[] GhostMarks = Array.Empty<GameObject?>();
    public Sprite? MedalSprite;
    public Color Gold = new(1f, 0.8f, 0.2f), Silver = new(0.82f, 0.85f, 0.9f), Bronze = new(0.82f, 0.5f, 0.25f);

    public override void Start()
    {
        for (int i = 0; i < CourseTable.All.Count; i++)
            Show(i, CourseTable.All[i].Scene);
    }

    private void Show(int i, string course)
    {
        float best = BestTime.Load(course, 0f, Log);
        var medal = AutopilotTimes.MedalFor(course, best);
        if (i < BestTexts.Length && BestTexts[i] is { } text)
        {
            float target = AutopilotTimes.For(course);
            text.Text = BestTime.IsTime(best) ? TimeText.Format(best)
                : float.IsNaN(target) ? "" : "Beat " + TimeText.Format(target);
        }
        if (i < Medals.Length && Medals[i] is { } image)
        {
            image.Sprite = MedalSprite;
            image.Color = medal switch
            {
                AutopilotTimes.Medal.Gold => Gold,
                AutopilotTimes.Medal.Silver => Silver,
                _ => Bronze,
            };
            var shown = i < MedalPlates.Length && MedalPlates[i] != null ? MedalPlates[i]! : image.GameObject;
            shown.SetActive(medal != AutopilotTimes.Medal.None);
        }
        if (i < GhostMarks.Length && GhostMarks[i] is { } mark)
            mark.SetActive(HasGhost(course));
    }

    private bool HasGhost(string course)
    {
        try
        {
            return Host.Records.Read(course) is { } data && GhostCodec.IsWhole(data);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
