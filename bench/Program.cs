using BenchmarkDotNet.Running;

namespace TofuRun.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // Not a benchmark: the nightly kill test of the real program's profile.
        if (args.Length > 0 && args[0] == "kill-test")
        {
            Environment.Exit(ProfileKillRounds.Run(args[1..]));
            return;
        }

        // Not a benchmark either: the random player at length.
        if (args.Length > 0 && args[0] == "random-player")
        {
            Environment.Exit(RandomPlayerRun.Run(args[1..]));
            return;
        }

        // Not a benchmark either: hours of the demo in the real window.
        if (args.Length > 0 && args[0] == "soak")
        {
            Environment.Exit(SoakRun.Run(args[1..]));
            return;
        }

        // Not a benchmark either: the autopilot's time on every course, for the chooser's medals.
        if (args.Length > 0 && args[0] == "autopilot-times")
        {
            Environment.Exit(AutopilotTimesRun.Run());
            return;
        }

        // The generated runner project would look for TofuRun.Bench.csproj; this one is Bench.csproj, so run in this process.
        if (!args.Contains("--inProcess") && !args.Contains("-i"))
            args = [.. args, "--inProcess"];
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
