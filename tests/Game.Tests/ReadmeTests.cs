/*
 * Reads the README.md that lies beside the test assembly, picks out the rows of its course table
 * by pattern and checks them against CourseTable, page by page.
 */
using System.Text.RegularExpressions;

namespace TofuRun.Game.Tests;

/// <summary>The README tells players what there is to drive; it must name what the game has.</summary>
public sealed partial class ReadmeTests
{
    /// <summary>
    /// Matched one line at a time: a page number, a pass name, then one or more names in
    /// backquotes, each perhaps followed by a comma.
    /// </summary>
    [GeneratedRegex(@"^\| (\d+) \| ([^|]+) \| ((?:`\w+`(?:, )?)+) \|")]
    private static partial Regex CourseRow();

    [GeneratedRegex(@"`(\w+)`")]
    private static partial Regex Quoted();

    [Fact]
    public void The_list_of_courses_names_every_pass_on_its_page_with_its_courses_in_chooser_order()
    {
        var rows = new List<(int Page, string Pass, string[] Courses)>();
        foreach (var line in File.ReadLines(Path.Combine(AppContext.BaseDirectory, "README.md")))
        {
            var m = CourseRow().Match(line);
            if (m.Success)
                rows.Add((int.Parse(m.Groups[1].Value), m.Groups[2].Value.Trim(), Quoted().Matches(m.Groups[3].Value).Select(q => q.Groups[1].Value).ToArray()));
        }

        Assert.Equal(CourseTable.Pages, rows.Count);
        foreach (var pass in CourseTable.Passes)
        {
            // Pages count from 1 and rows from 0, so page 1 must be the table's first row.
            var row = rows[pass.Page - 1];
            Assert.Equal((pass.Page, pass.Name), (row.Page, row.Pass));
            var courses = CourseTable.All.Where(c => c.Pass == pass).OrderBy(c => c.Slot).Select(c => c.Scene);
            Assert.Equal(courses, row.Courses);
        }
    }
}
