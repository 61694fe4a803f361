/*
 * Launches TofuRun.dll under `dotnet` for tests that need the program in a process of its own.
 * `Run` waits for the end and hands back the exit code with both output streams, while `Start`
 * returns a `RunningProgram` as soon as standard error shows a given text. Both go through
 * `Launch`, which finds the dll and the dotnet host first. A `RunningProgram` gathers the error
 * lines it reads in one buffer, so `WaitForLine` comes before `WaitForExit`, and `Dispose` comes
 * last.
 */
using System.Diagnostics;
using System.Reflection;

namespace TofuRun.Desktop.Tests;

public sealed record ProgramResult(int ExitCode, string Stdout, string Stderr)
{
    /// <summary>
    /// Carries both streams, so an assertion given this text as its message shows what the program
    /// said.
    /// </summary>
    public override string ToString() => $"exit {ExitCode}\n--- stdout ---\n{Stdout}\n--- stderr ---\n{Stderr}";
}

/// <summary>Starts the real, built program (TofuRun.dll) as a child process with <c>dotnet</c>.</summary>
public static class TofuRunProgram
{
    /// <summary>
    /// `Locate` runs at the first use of `DllPath`. Its result is kept for the whole test process,
    /// and so is its exception: setting TOFURUN_DLL after a failure changes nothing.
    /// </summary>
    private static readonly Lazy<string> LazyDll = new(Locate);

    public static string DllPath => LazyDll.Value;

    /// <summary>
    /// A run past the timeout fails the test here, but a non-zero exit code is only returned, for
    /// the caller to judge.
    /// </summary>
    public static ProgramResult Run(string workingDirectory, TimeSpan timeout, IReadOnlyList<string> args, params (string Name, string? Value)[] environment)
    {
        using var process = Launch(workingDirectory, args, environment);
        // Both reads begin before the wait; otherwise a child that fills one pipe would block on
        // writing and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Killing the whole tree also closes the pipes that children hold, so `stderr.Result`
            // below can complete.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"TofuRun {string.Join(' ', args)} did not end within {timeout.TotalSeconds} s.\n{stderr.Result}");
        }
        process.WaitForExit();
        return new ProgramResult(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Starts the program and returns once a line of its standard error contains <paramref name="readyWhen"/>
    /// (the program is running by then); the caller ends it.
    /// </summary>
    public static RunningProgram Start(string workingDirectory, IReadOnlyList<string> args, string readyWhen, params (string Name, string? Value)[] environment)
    {
        var process = Launch(workingDirectory, args, environment);
        var running = new RunningProgram(process);
        running.WaitForLine(readyWhen);
        return running;
    }

    /// <summary>The program under dotnet with its output redirected and its standard input closed.</summary>
    private static Process Launch(string workingDirectory, IReadOnlyList<string> args, (string Name, string? Value)[] environment)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // The dll goes first because dotnet passes what follows it to the program: `--scene X`
        // becomes `dotnet TofuRun.dll --scene X`. `ArgumentList` does the quoting, so arguments
        // with spaces stay whole.
        start.ArgumentList.Add(DllPath);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        // A null value takes the variable away.
        foreach (var (name, value) in environment)
        {
            if (value == null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started.");
        // A child that reads its input gets end of file at once instead of waiting.
        process.StandardInput.Close();
        return process;
    }

    private static string Locate()
    {
        // The path recorded in the assembly's metadata wins over TOFURUN_DLL; either is passed
        // over when empty or when no such file exists.
        var recorded = typeof(TofuRunProgram).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "TofuRunDll")?.Value;
        if (!string.IsNullOrEmpty(recorded) && File.Exists(recorded))
            return recorded;
        var fromEnvironment = Environment.GetEnvironmentVariable("TOFURUN_DLL");
        if (!string.IsNullOrEmpty(fromEnvironment) && File.Exists(fromEnvironment))
            return fromEnvironment;
        throw new FileNotFoundException($"TofuRun.dll was not found (the build recorded '{recorded}'); build src/Desktop or set TOFURUN_DLL.");
    }

    public static string DotnetHostPath => DotnetHost();

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
            return fromSdk;
        // The test process's own executable serves only if it is dotnet itself; under another host
        // the bare name is left to the search path.
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }
}

/// <summary>A copy of the program started by a test, its standard error read as it comes.</summary>
public sealed class RunningProgram : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly System.Text.StringBuilder _stderr = new();
    private readonly Task<string> _stdout;

    public RunningProgram(Process process)
    {
        _process = process;
        // Standard output is drained from the start. Standard error is left to `WaitForLine` and
        // `WaitForExit`, which must not read it at the same time.
        _stdout = process.StandardOutput.ReadToEndAsync();
    }

    public int Id => _process.Id;

    /// <summary>Reads standard error until a line contains <paramref name="text"/>.</summary>
    public void WaitForLine(string text)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            // The deadline is checked only between lines, so `WaitAsync` bounds the wait for a
            // single line; it throws when none comes. A null line means the stream has ended.
            var line = _process.StandardError.ReadLineAsync().WaitAsync(Patience).Result;
            if (line == null)
                Assert.Fail($"the program ended before saying '{text}':\n{_stderr}");
            _stderr.AppendLine(line);
            if (line.Contains(text, StringComparison.Ordinal))
                return;
        }
        Assert.Fail($"the program never said '{text}':\n{_stderr}");
    }

    /// <summary>Sends a signal (15 SIGTERM, 9 SIGKILL) to the program.</summary>
    public void Signal(int signal) => Assert.Equal(0, kill(_process.Id, signal));

    /// <summary>Waits for the program to end and returns what it said.</summary>
    public ProgramResult WaitForExit(TimeSpan timeout)
    {
        // Picks up after the last line `WaitForLine` took, so appending it below gives the full
        // text in order.
        var rest = _process.StandardError.ReadToEndAsync();
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            Assert.Fail($"the program did not end within {timeout.TotalSeconds} s:\n{_stderr}");
        }
        _process.WaitForExit();
        _stderr.Append(rest.Result);
        return new ProgramResult(_process.ExitCode, _stdout.Result, _stderr.ToString());
    }

    public void Dispose()
    {
        // Ends a program still running when the test leaves early, so it does not outlive the
        // test.
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    /// <summary>
    /// Returns 0 when the signal was sent and -1 on failure, which `Signal` asserts on.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
