using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace TofuRun.Bench;

/// <summary>
/// The long run of the real program in its window: one process left alone on the title, so its demo
/// drives course after course through the front end, for a given stretch of game time. A fixed frame
/// step lets game time run ahead of the clock. At the end it says what the run's report holds: errors,
/// the memory over time (and how much it grew once every course had been loaded), the frame times of
/// every course and the worst stall of its loads. Not part of CI; needs a display (xvfb-run):
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- soak [--game-seconds 7200] [--frame-dt 0.0333] [--quality 1] [--out DIR]</c>.
/// </summary>
public static class SoakRun
{
    public static int Run(string[] args)
    {
        double gameSeconds = 7200, frameDt = 1.0 / 30.0;
        int quality = 1;
        string? outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--game-seconds": gameSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frame-dt": frameDt = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--quality": quality = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--out": outDir = args[++i]; break;
                default:
                    Console.Error.WriteLine("usage: soak [--game-seconds S] [--frame-dt S] [--quality 0|1|2] [--out DIR]");
                    return 2;
            }
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.Error.WriteLine("soak: the program needs a display; run it under xvfb-run.");
            return 2;
        }
        outDir ??= Directory.CreateTempSubdirectory("tofurun-soak-").FullName;
        Directory.CreateDirectory(outDir);
        string report = Path.Combine(outDir, "report.json");
        string log = Path.Combine(outDir, "stderr.log");
        string dll = TofuRunDll();
        Console.WriteLine($"soak: {gameSeconds:0} game seconds at a {frameDt * 1000:0.##} ms step, quality {quality}, program {dll}, folder {outDir}");

        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[]
        {
            dll, "--profile", Path.Combine(outDir, "profile.db"), "--report", report, "--quality", quality.ToString(CultureInfo.InvariantCulture),
            "--frame-dt", frameDt.ToString("R", CultureInfo.InvariantCulture), "--max-fps", "0",
            "--quit-after", gameSeconds.ToString("R", CultureInfo.InvariantCulture), "--screenshot", Path.Combine(outDir, "last.png"),
        })
        {
            start.ArgumentList.Add(a);
        }
        var clock = Stopwatch.StartNew();
        using (var game = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start"))
        using (var lines = new StreamWriter(log))
        {
            game.OutputDataReceived += (_, e) => { };
            game.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null)
                    return;
                lock (lines)
                    lines.WriteLine(e.Data);
            };
            game.BeginErrorReadLine();
            game.BeginOutputReadLine();
            game.WaitForExit();
            Console.WriteLine($"soak: exit code {game.ExitCode} after {clock.Elapsed.TotalMinutes:0.0} minutes of wall time");
        }
        if (!File.Exists(report))
        {
            Console.Error.WriteLine($"soak: the program wrote no report; see {log}");
            return 1;
        }
        Summarise(report, log);
        return 0;
    }

    private static void Summarise(string reportPath, string logPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(reportPath));
        var r = doc.RootElement;
        int errorLines = File.ReadLines(logPath).Count(l => l.Contains(" ERROR ", StringComparison.Ordinal));
        int demos = File.ReadLines(logPath).Count(l => l.Contains("Demo: nobody", StringComparison.Ordinal));
        int gaveUp = File.ReadLines(logPath).Count(l => l.Contains("has not finished", StringComparison.Ordinal));
        Console.WriteLine($"game seconds {r.GetProperty("gameSeconds").GetDouble():0}, wall seconds {r.GetProperty("wallSeconds").GetDouble():0}, frames {r.GetProperty("frames").GetInt64()}");
        Console.WriteLine($"errors {r.GetProperty("errors").GetInt64()} (error lines in the log {errorLines}); demos started {demos}; courses given up {gaveUp}");
        var frame = r.GetProperty("frameMs");
        Console.WriteLine($"frame ms over the run: p50 {frame.GetProperty("p50").GetDouble():0.00}, p99 {frame.GetProperty("p99").GetDouble():0.00}, max {frame.GetProperty("max").GetDouble():0.0}");

        // The memory once every course has been loaded, and at the end.
        var courses = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        int loadsWhenAllSeen = -1, loadNumber = 0;
        foreach (var load in r.GetProperty("loads").EnumerateArray())
        {
            loadNumber++;
            string scene = load.GetProperty("scene").GetString() ?? "";
            if (TofuRun.Game.GameNames.IsCourse(scene) && courses.Add(scene) && courses.Count == TofuRun.Game.CourseTable.All.Count)
                loadsWhenAllSeen = loadNumber;
        }
        var memory = r.GetProperty("memory").EnumerateArray().ToList();
        Console.WriteLine("memory (working set MB, managed MB) by game minute:");
        foreach (var m in memory.Where((_, i) => i % 10 == 0 || i == memory.Count - 1))
            Console.WriteLine($"  {m.GetProperty("gameSeconds").GetDouble() / 60:0} min: {m.GetProperty("workingSetMb").GetDouble():0.0} MB, managed {m.GetProperty("managedMb").GetDouble():0.0} MB (kept after the last GC {(m.TryGetProperty("heapAfterGcMb", out var kept) ? kept.GetDouble() : double.NaN):0.0}), {m.GetProperty("sceneLoads").GetInt32()} scene loads");
        // Settled once the last new course has been driven too (the load after it): its GPU copies and
        // colliders are made as it first draws and runs. The end is the last sample of the running game,
        // not the one taken after the closing screenshot.
        var settled = memory.FirstOrDefault(m => loadsWhenAllSeen > 0 && m.GetProperty("sceneLoads").GetInt32() > loadsWhenAllSeen);
        var last = memory.Count > 2 ? memory[^2] : memory.LastOrDefault();
        if (settled.ValueKind == JsonValueKind.Object && last.ValueKind == JsonValueKind.Object)
        {
            double from = settled.GetProperty("workingSetMb").GetDouble(), to = last.GetProperty("workingSetMb").GetDouble();
            double minutes = (last.GetProperty("gameSeconds").GetDouble() - settled.GetProperty("gameSeconds").GetDouble()) / 60;
            Console.WriteLine($"after every course was loaded once: {from:0.0} MB -> {to:0.0} MB over {minutes:0} game minutes ({(to - from) / from * 100:+0.0;-0.0} %)");
            if (settled.TryGetProperty("heapAfterGcMb", out var keptFrom) && last.TryGetProperty("heapAfterGcMb", out var keptTo))
                Console.WriteLine($"managed heap kept after a GC: {keptFrom.GetDouble():0.0} MB -> {keptTo.GetDouble():0.0} MB");
            Console.WriteLine($"allocated per frame (second half): {r.GetProperty("allocatedBytesPerFrame").GetDouble():0} B");
        }
        else
        {
            Console.WriteLine($"not every course was loaded ({courses.Count} of {TofuRun.Game.CourseTable.All.Count})");
        }

        Console.WriteLine("per scene: loads, frame p50 / p99 / max ms, worst load stall ms (longest frame)");
        var stalls = new Dictionary<string, (double Stalled, double Longest)>(StringComparer.OrdinalIgnoreCase);
        foreach (var load in r.GetProperty("loads").EnumerateArray())
        {
            string scene = load.GetProperty("scene").GetString() ?? "";
            var was = stalls.TryGetValue(scene, out var s) ? s : (0, 0);
            stalls[scene] = (Math.Max(was.Item1, load.GetProperty("stalledMs").GetDouble()), Math.Max(was.Item2, load.GetProperty("longestFrameMs").GetDouble()));
        }
        foreach (var scene in r.GetProperty("scenes").EnumerateObject())
        {
            var v = scene.Value;
            var stall = stalls.TryGetValue(scene.Name, out var s) ? s : (0, 0);
            Console.WriteLine($"  {scene.Name,-22} {v.GetProperty("loads").GetInt32(),4}  {v.GetProperty("p50").GetDouble(),6:0.00} / {v.GetProperty("p99").GetDouble(),6:0.00} / {v.GetProperty("max").GetDouble(),7:0.0}   {stall.Item1,6:0} ({stall.Item2:0})");
        }
    }

    private static string TofuRunDll()
    {
        var env = Environment.GetEnvironmentVariable("TOFURUN_DLL");
        if (!string.IsNullOrEmpty(env))
            return env;
        var path = typeof(SoakRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "TofuRunDll")?.Value;
        return !string.IsNullOrEmpty(path) && File.Exists(path) ? path : throw new FileNotFoundException("TofuRun.dll was not built beside the bench; set TOFURUN_DLL.");
    }
}
