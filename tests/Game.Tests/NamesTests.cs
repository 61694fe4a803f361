/*
 * Pins down the names by which cars, courses and the title scene are looked up, comparing what
 * GameNames builds with literals written out here. The literals matter because the names also
 * serve as asset paths, scene names and profile keys, so a change in the building code has to show
 * up as a failure.
 */
using TofuRun.Content;

namespace TofuRun.Game.Tests;

public sealed class NamesTests
{
    /// <summary>
    /// Each row is car, style, night and the expected path. Night changes both the folder and the
    /// end of the name: AE85 with Style2 gives Day/AE85Style2 by day and Night/AE85Style2night by
    /// night.
    /// </summary>
    public static TheoryData<string, string, bool, string> CarPaths => new()
    {
        { "AE85", "Style2", true, "Car Avatars/Night/AE85Style2night" },
        { "AE85", "", true, "Car Avatars/Night/AE85night" },
        { "AE85", "Style2", false, "Car Avatars/Day/AE85Style2" },
        { "240SX", "", false, "Car Avatars/Day/240SX" },
    };

    [Theory]
    [MemberData(nameof(CarPaths))]
    public void A_packaged_car_is_found_under_its_key_style_and_time_of_day(string car, string style, bool night, string expected)
    {
        Assert.Equal(expected, night ? GameNames.NightCarPath(car, style) : GameNames.DayCarPath(car, style));
    }

    [Fact]
    public void The_sixteen_courses_are_the_best_time_keys_one_per_location_direction_and_time_of_day()
    {
        // These names are also profile keys: renaming one loses every player's best time on it.
        string[] expected =
        {
            "HarunaDownhill", "HarunaUphill", "HarunaDownhillNight", "HarunaUphillNight",
            "Track19Downhill", "Track19Uphill", "Track19DownhillNight", "Track19UphillNight",
            "Track20Downhill", "Track20Uphill", "Track20DownhillNight", "Track20UphillNight",
            "Track21Downhill", "Track21Uphill", "Track21DownhillNight", "Track21UphillNight",
        };
        // Compares order as well as content: by location, then day before night, and downhill
        // before uphill within each.
        Assert.Equal(expected, GameNames.Courses);

        // Scene lookup ignores case, so two courses must differ by more than that.
        Assert.Equal(16, GameNames.Courses.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        // Rebuilds the names from their parts: the day name HarunaUphill has to become
        // HarunaUphillNight, and only the second may count as a night course.
        foreach (var location in GameNames.Locations)
        {
            foreach (var uphill in new[] { false, true })
            {
                var day = GameNames.Course(location, uphill, night: false);
                var night = GameNames.Course(location, uphill, night: true);
                Assert.Equal(day + "Night", night);
                Assert.False(GameNames.IsNightCourse(day));
                Assert.True(GameNames.IsNightCourse(night));
            }
        }
    }

    [Fact]
    public void A_course_asking_for_title_in_lower_case_reaches_the_title_scene()
    {
        var scenes = GameContent.CreateScenes();

        // The lookup is given "title" and finds the scene registered as "Title", which keeps its
        // registered spelling.
        Assert.True(scenes.TryGet(GameNames.TitleSceneFromCourse, out var scene));
        Assert.Equal("title", GameNames.TitleSceneFromCourse);
        Assert.Equal(GameNames.TitleScene, scene.Name);
        Assert.Equal("Title", scene.Name);
    }
}
