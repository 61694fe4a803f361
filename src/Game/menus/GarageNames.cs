namespace TofuRun.Game;

/// <summary>What the garage calls the paints and stages on its buttons and in the main menu.</summary>
public static class GarageNames
{
    /// <summary>Per style number: base paint, "Style1", "Style2", "Style3".</summary>
    public static readonly string[] Paints = { "Base paint", "Paint 1", "Paint 2", "Paint 3" };

    /// <summary>Per stage number less one: "Stage1" (standard), "Stage2", "Stage3".</summary>
    public static readonly string[] Stages = { "Standard", "Upgrade 1", "Upgrade 2" };

    public static string Paint(string style)
    {
        int n = Array.IndexOf(GameNames.Styles, style);
        return n >= 0 ? Paints[n] : Paints[0];
    }

    public static string Stage(string stage)
    {
        int n = Array.IndexOf(GameNames.Stages, stage);
        return n >= 0 ? Stages[n] : Stages[0];
    }
}
