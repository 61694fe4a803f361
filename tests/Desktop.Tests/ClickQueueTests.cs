using TofuRun.Desktop.Input;

namespace TofuRun.Desktop.Tests;

public sealed class ClickQueueTests
{
    /// <summary>
    /// Frames of events, split by '|': P a press, R a release. Each frame reads back as p (pressed),
    /// r (released), then D or U for the button's state after it.
    /// </summary>
    [Theory]
    [InlineData("PR", "prU")] // a tap between two frames: pressed and released in the same frame
    [InlineData("P||R", "pD|D|rU")] // held over frames
    [InlineData("P|RP|", "pD|rU|pD")] // let go and pressed again in one frame: the new press waits, so it is no click
    [InlineData("PRPR|", "prU|prU")] // two taps in one frame: one click each frame
    [InlineData("PP|R", "pD|rU")] // a press while down says nothing new
    [InlineData("R|P", "U|pD")] // a release while up neither
    [InlineData("|", "U|U")]
    public void Every_press_and_release_counts_one_frame_at_a_time(string events, string expected)
    {
        var queue = new ClickQueue();
        var frames = new List<string>();
        foreach (var frame in events.Split('|'))
        {
            foreach (var e in frame)
                queue.Add(e == 'P');
            var b = queue.Take();
            frames.Add((b.Pressed ? "p" : "") + (b.Released ? "r" : "") + (b.Down ? "D" : "U"));
        }
        Assert.Equal(expected, string.Join('|', frames));
    }

    [Fact]
    public void The_window_library_lists_the_button_functions_the_hook_needs()
    {
        // If a raylib update strips them, quick clicks go unseen again (the game says so in its log).
        if (!OperatingSystem.IsLinux())
            return;
        var program = Path.GetDirectoryName(TofuRunProgram.DllPath)!;
        var library = Directory.GetFiles(program, "libraylib.so", SearchOption.AllDirectories).Single();
        var found = ElfSymbols.Read(library, ["InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "MouseButtonCallback"]);
        Assert.NotNull(found);
        Assert.Equal(4, found.Count);
        Assert.Null(ElfSymbols.Read(typeof(ClickQueueTests).Assembly.Location, ["InitWindow"]));
    }
}
