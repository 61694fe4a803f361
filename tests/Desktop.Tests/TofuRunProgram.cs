using System.Diagnostics;
using System.Reflection;

namespace TofuRun.Desktop.Tests;

public sealed record ProgramResult(int ExitCode, string Stdout, string Stderr)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout ---\n{Stdout}\n--- stderr ---\n{Stderr}";
}

/// <summary>Starts the real, built program (TofuRun.dll) as a child process with <c>dotnet</c>.</summary>
public static class TofuRunProgram
{
    private static readonly Lazy<string> LazyDll = new(Locate);

    public static string DllPath => LazyDll.Value;

    public static ProgramResult Run(string workingDirectory, TimeSpan timeout, IReadOnlyList<string> args, params (string Name, string? Value)[] environment)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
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

        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started.");
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"TofuRun {string.Join(' ', args)} did not end within {timeout.TotalSeconds} s.\n{stderr.Result}");
        }
        process.WaitForExit();
        return new ProgramResult(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string Locate()
    {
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
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }
}
