/*
 * Drives a Log through its memory, file and stderr sinks and checks what each one ends up holding:
 * delivery, level counts, once-only keys, escaping, quoting and behaviour when a sink cannot
 * write. A test adds sinks to a new Log, writes lines, then reads back the sink, the file or the
 * captured error stream. File tests close the sink before reading, and those that use a real
 * folder keep it under a temporary path that Dispose removes. Console.Error is shared by the whole
 * process, so the tests that redirect it restore it in a finally block.
 */
namespace TofuRun.Engine.Tests;

public sealed class CoreLogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the GUID gives each case its
    /// own folder. The path is only composed here; the file sink creates the folder when a test
    /// needs it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tofurun-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Several tests never touch the disk, and Directory.Delete throws when the folder is
        // missing.
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Every_line_reaches_every_sink_with_its_level()
    {
        var log = new Log();
        var a = new MemoryLogSink();
        var b = new MemoryLogSink();
        log.AddSink(a);
        log.AddSink(b);

        log.Info("started");
        log.Warning("slow frame");
        log.Error("no such scene");
        // Taken out after three lines, so b ends with 3 while a also gets the fourth.
        log.RemoveSink(b);
        log.Info("after");

        Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Info }, a.Lines.Select(l => l.Level));
        Assert.Equal(3, b.Lines.Count);
        Assert.EndsWith("ERROR no such scene", a.Lines[2].Line, StringComparison.Ordinal);
        // The counts belong to the log and not to a sink, so the Info written after b left still
        // counts, giving 2.
        Assert.Equal((2, 1, 1), (log.InfoCount, log.WarningCount, log.ErrorCount));
    }

    [Fact]
    public void WarningOnce_writes_each_key_once()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        Assert.True(log.WarningOnce("clip:horn", "Horn clip missing"));
        Assert.False(log.WarningOnce("clip:horn", "Horn clip missing"));
        Assert.True(log.WarningOnce("clip:tyre", "Tyre clip missing"));
        Assert.True(log.ErrorOnce("scene:x", "x"));
        Assert.False(log.ErrorOnce("scene:x", "x"));

        // Three warning calls with two distinct keys leave two lines; the refused repeat writes
        // nothing.
        Assert.Equal(2, sink.Count(LogLevel.Warning));
        Assert.Equal(1, sink.Count(LogLevel.Error));
    }

    [Fact]
    public void The_file_sink_appends_whole_lines_and_makes_its_folder()
    {
        var path = Path.Combine(_dir, "logs", "game.log");
        // The second pass opens the same path with a new Log and sink, so a sink that truncated
        // would leave one line instead of two. The using closes the file at the end of each pass,
        // before it is reopened or read.
        for (int run = 0; run < 2; run++)
        {
            var log = new Log();
            using var file = new FileLogSink(path);
            log.AddSink(file);
            log.Info($"run {run}");
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        // The level is padded to five characters, so INFO is followed by two spaces and ERROR by
        // one.
        Assert.EndsWith("INFO  run 0", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("INFO  run 1", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_sink_that_cannot_write_does_not_stop_the_others()
    {
        var log = new Log();
        var file = new FileLogSink(Path.Combine(_dir, "closed.log"));
        // Closed before use and added ahead of the memory sink, so an exception escaping from it
        // would keep the line from reaching memory.
        file.Dispose();
        var memory = new MemoryLogSink();
        log.AddSink(file);
        log.AddSink(memory);
        log.Error("still heard");
        Assert.True(memory.Contains("still heard"));
    }

    [Fact]
    public void The_stderr_sink_drops_lines_below_its_level()
    {
        var original = Console.Error;
        using var capture = new StringWriter();
        // Redirected before the sink is created, so the capture works whether the sink picks up
        // Console.Error when built or when writing.
        Console.SetError(capture);
        try
        {
            var log = new Log();
            log.AddSink(new StderrLogSink { MinimumLevel = LogLevel.Warning });
            log.Info("quiet");
            log.Warning("loud");
        }
        finally
        {
            Console.SetError(original);
        }
        Assert.DoesNotContain("quiet", capture.ToString(), StringComparison.Ordinal);
        Assert.Contains("WARN  loud", capture.ToString(), StringComparison.Ordinal);
    }
    // What a damaged profile or a hostile path could put into a message: new lines that start a line of
    // their own, terminal escapes, NUL, a right-to-left override.
    [Theory]
    [InlineData("car \"AE85\n2026-01-01T00:00:00.000Z ERROR forged\"", "car \"AE85\n    2026-01-01T00:00:00.000Z ERROR forged\"")]
    [InlineData("car \u001b[31mred\u001b[0m", "car \\x1B[31mred\\x1B[0m")]
    [InlineData("a\rb\tc\0d", "a\\rb\\tc\\0d")]
    [InlineData("path \u202Egpj.exe", "path \\u202Egpj.exe")]
    [InlineData("plain words stay as they are", "plain words stay as they are")]
    public void Control_characters_in_a_message_are_escaped_and_its_own_line_breaks_indented(string message, string written)
    {
        var path = Path.Combine(_dir, "escaped.log");
        var log = new Log();
        // The block closes the file before it is read back, so nothing is left in a buffer or held
        // open.
        using (var file = new FileLogSink(path))
        {
            log.AddSink(file);
            log.Warning(message);
        }

        var text = File.ReadAllText(path);
        // A tab or carriage return turns into visible text such as \t, while a line feed stays a
        // real break followed by four spaces.
        Assert.EndsWith("WARN  " + written + Environment.NewLine, text, StringComparison.Ordinal);
        // Every line the file holds is either a whole entry, or a continuation that no reader takes for one.
        foreach (var line in File.ReadAllLines(path))
        {
            // An entry begins with the digit of its timestamp, a continuation with four spaces. An
            // empty line fails too, because line[0] throws on it.
            Assert.True(char.IsAsciiDigit(line[0]) || line.StartsWith("    ", StringComparison.Ordinal), line);
            Assert.DoesNotContain(line, c => char.IsControl(c));
        }
    }

    [Theory]
    [InlineData("Nope", "\"Nope\"")]
    [InlineData("AE85\nWARN forged", "\"AE85\\nWARN forged\"")]
    [InlineData("", "\"\"")]
    public void A_quoted_value_keeps_to_one_line(string value, string quoted) => Assert.Equal(quoted, Log.Quote(value));

    [Fact]
    public void A_long_quoted_value_is_cut_and_says_how_long_it_was()
    {
        // The 10240 characters must shrink to under 120, with the quotes and the note of the full
        // length included.
        var quoted = Log.Quote(new string('x', 10240));
        Assert.True(quoted.Length < 120, quoted);
        Assert.Contains("10240 characters", quoted, StringComparison.Ordinal);
    }

    // Both open for writing and then refuse every line: a full disk, and a file that takes no writes.
    [Theory]
    [InlineData("/dev/full")]
    [InlineData("/proc/self/status")]
    public void A_log_file_that_refuses_lines_says_so_once_on_stderr_and_never_throws(string path)
    {
        // These device and process paths belong to Linux; elsewhere the case returns early and
        // counts as passed.
        if (!OperatingSystem.IsLinux())
            return;
        var original = Console.Error;
        using var capture = new StringWriter();
        Console.SetError(capture);
        var memory = new MemoryLogSink();
        try
        {
            var log = new Log();
            var file = new FileLogSink(path);
            log.AddSink(file);
            log.AddSink(memory);
            for (int i = 0; i < 5; i++)
                log.Info($"line {i}");
            // Disposing adds one more way to fail: the line after it meets a closed sink, and that
            // must not bring a second complaint.
            file.Dispose();
            log.Info("after closing");
        }
        finally
        {
            Console.SetError(original);
        }
        // Dropping empty entries keeps the final line break from counting as another complaint.
        var complaints = capture.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(complaints);
        Assert.Contains(path, complaints[0], StringComparison.Ordinal);
        // Five lines from the loop and one after closing, all delivered although the file sink
        // comes first in the list.
        Assert.Equal(6, memory.Lines.Count);
    }
}
