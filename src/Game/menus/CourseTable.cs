using static TofuRun.Game.Direction;
using static TofuRun.Game.TimeOfDay;

namespace TofuRun.Game;

/// <summary>
/// The four passes and their 16 courses, in chooser order. The only place a course's pass, page, slot,
/// scene name, reward, direction and time of day are written; the course chooser, the course scenes,
/// the command line and the README's list of courses all follow it.
/// </summary>
public static class CourseTable
{
    public static readonly CoursePass Haruna = new(GameNames.Haruna, "Mt. Haruna", "4 km of cedar forest, 12 hairpins", 1, "MtHaruna");
    public static readonly CoursePass Track19 = new(GameNames.Track19, "Track 19", "2 km of hairpins in a rocky gorge", 2, "Track19");
    public static readonly CoursePass Track20 = new(GameNames.Track20, "Track 20", "2 km of fast sweepers over open hills", 3, "Track20");
    public static readonly CoursePass Track21 = new(GameNames.Track21, "Track 21", "2 km past a lake, with one long straight", 4, "Track21");

    /// <summary>The passes in page order.</summary>
    public static IReadOnlyList<CoursePass> Passes { get; } = new[] { Haruna, Track19, Track20, Track21 };

    /// <summary>Every course, page by page, each page in slot order.</summary>
    public static IReadOnlyList<CourseEntry> All { get; } = new CourseEntry[]
    {
        new(Haruna, Downhill, Day, 2000),
        new(Haruna, Uphill, Day, 2000),
        new(Haruna, Downhill, Night, 3000),
        new(Haruna, Uphill, Night, 3000),
        new(Track19, Downhill, Day, 650),
        new(Track19, Uphill, Day, 650),
        new(Track19, Downhill, Night, 925),
        new(Track19, Uphill, Night, 925),
        new(Track20, Downhill, Day, 650),
        new(Track20, Uphill, Day, 650),
        new(Track20, Downhill, Night, 925),
        new(Track20, Uphill, Night, 925),
        new(Track21, Downhill, Day, 650),
        new(Track21, Uphill, Day, 650),
        new(Track21, Downhill, Night, 925),
        new(Track21, Uphill, Night, 925),
    };

    /// <summary>The 16 scene names, in the order of <see cref="All"/>.</summary>
    public static string[] Scenes { get; } = All.Select(c => c.Scene).ToArray();

    /// <summary>The passes' keys in page order.</summary>
    public static string[] PassKeys { get; } = Passes.Select(p => p.Key).ToArray();

    public static int Pages => Passes.Count;

    /// <summary>The course whose scene is <paramref name="scene"/>, letter case included, or null.</summary>
    public static CourseEntry? Find(string? scene)
    {
        foreach (var course in All)
        {
            if (course.Scene == scene)
                return course;
        }
        return null;
    }

    /// <summary>Whether some course pays <paramref name="credits"/>: what the chooser can have stored as the reward.</summary>
    public static bool Pays(int credits)
    {
        foreach (var course in All)
        {
            if (course.Reward == credits)
                return true;
        }
        return false;
    }

    /// <summary>The course on <paramref name="page"/> in <paramref name="slot"/>, or null off the chooser.</summary>
    public static CourseEntry? At(int page, int slot)
    {
        foreach (var course in All)
        {
            if (course.Page == page && course.Slot == slot)
                return course;
        }
        return null;
    }

    /// <summary>The pass's course in that direction at that time of day, or null.</summary>
    public static CourseEntry? Find(CoursePass pass, Direction direction, TimeOfDay time)
    {
        foreach (var course in All)
        {
            if (course.Pass == pass && course.Direction == direction && course.Time == time)
                return course;
        }
        return null;
    }
}
