using System.Text.Json;

namespace TofuRun.Desktop.Tests;

/// <summary>
/// The passes told apart by their pictures alone: the real program's survey (--survey) pictures every
/// pass's downhill at ten points by day and by night, without the car or the race screen, in one
/// window, and tells them apart by their colours and, separately, by their edges. At every quality.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PassSurveyTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(4);

    private readonly ProfileFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [WindowTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_pass_is_its_own_place_by_day_and_by_night(int quality)
    {
        WindowFactAttribute.AssertDisplay();
        var folder = Path.Combine(_dir.Root, "survey");
        var result = TofuRunProgram.Run(_dir.Root, Timeout,
            ["--survey", folder, "--quality", quality.ToString(System.Globalization.CultureInfo.InvariantCulture), "--max-fps", "0", "--profile", _dir.File("p.db"), "--log", _dir.File("run.log")]);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Equal(80, Directory.GetFiles(folder, "*.png").Length);

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "survey.json")));
        var day = doc.RootElement.GetProperty("day");
        var night = doc.RootElement.GetProperty("night");
        string figures = doc.RootElement.ToString();
        // Colour sees the palette; the edges alone see the shapes of each place (a quarter is chance).
        Assert.True(day.GetProperty("colour").GetDouble() >= 0.9, figures);
        Assert.True(night.GetProperty("colour").GetDouble() >= 0.9, figures);
        Assert.True(day.GetProperty("edges").GetDouble() >= 0.75, figures);
        Assert.True(night.GetProperty("edges").GetDouble() >= 0.6, figures);
        // The night road stays readable: the bottom of the picture is not lost in the dark.
        Assert.True(night.GetProperty("roadGrey").GetDouble() >= 30, figures);
    }
}
