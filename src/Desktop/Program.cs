/*
 * Hands the arguments to GameCommandLine.Run and returns its result as the exit code.
 */
using TofuRun.Desktop.Running;

namespace TofuRun.Desktop;

internal static class Program
{
    public static int Main(string[] args) => GameCommandLine.Run(args);
}
