namespace TofuRun.Engine.Tests;

public sealed class CoreLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tofurun-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
        log.RemoveSink(b);
        log.Info("after");

        Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Info }, a.Lines.Select(l => l.Level));
        Assert.Equal(3, b.Lines.Count);
        Assert.EndsWith("ERROR no such scene", a.Lines[2].Line, StringComparison.Ordinal);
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

        Assert.Equal(2, sink.Count(LogLevel.Warning));
        Assert.Equal(1, sink.Count(LogLevel.Error));
    }

    [Fact]
    public void The_file_sink_appends_whole_lines_and_makes_its_folder()
    {
        var path = Path.Combine(_dir, "logs", "game.log");
        for (int run = 0; run < 2; run++)
        {
            var log = new Log();
            using var file = new FileLogSink(path);
            log.AddSink(file);
            log.Info($"run {run}");
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("INFO  run 0", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("INFO  run 1", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_sink_that_cannot_write_does_not_stop_the_others()
    {
        var log = new Log();
        var file = new FileLogSink(Path.Combine(_dir, "closed.log"));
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
}
