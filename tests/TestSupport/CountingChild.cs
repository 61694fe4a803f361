using System.Diagnostics;
using System.Globalization;

namespace TofuRun.TestSupport;

/// <summary>
/// A child program that prints a number a line as it works, one for each save or write it has finished,
/// killed part-way through: how the kill tests stop a program at a moment it does not choose.
/// </summary>
public static class CountingChild
{
    // Only a guard against a child that hangs; a healthy round takes a fraction of a second.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Reads <paramref name="killAfter"/> lines from <paramref name="child"/> (just started, its output
    /// redirected), kills it in the middle of what comes next, and returns the first number it printed and
    /// the last it finished printing before it died.
    /// </summary>
    public static async Task<(int First, int Last)> KillAfter(Process child, int killAfter)
    {
        var errors = child.StandardError.ReadToEndAsync();
        try
        {
            int first = 0, last = 0;
            for (int seen = 0; seen < killAfter; seen++)
            {
                var line = await child.StandardOutput.ReadLineAsync().WaitAsync(Patience);
                if (line == null)
                {
                    await child.WaitForExitAsync().WaitAsync(Patience);
                    Assert.Fail($"the child stopped by itself with code {child.ExitCode}: {await errors}");
                }
                last = int.Parse(line, CultureInfo.InvariantCulture);
                if (seen == 0)
                    first = last;
            }

            child.Kill();
            await child.WaitForExitAsync().WaitAsync(Patience);

            // Lines the child finished writing before it died count as reported too; a cut-off tail does not.
            var rest = await child.StandardOutput.ReadToEndAsync().WaitAsync(Patience);
            var complete = rest.Split('\n');
            for (int i = 0; i < complete.Length - 1; i++)
                last = int.Parse(complete[i], CultureInfo.InvariantCulture);
            return (first, last);
        }
        finally
        {
            if (!child.HasExited)
                child.Kill();
        }
    }
}
