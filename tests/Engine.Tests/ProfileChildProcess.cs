using System.Diagnostics;
using System.Reflection;

namespace TofuRun.Engine.Tests;

/// <summary>Starts SaveKillChild, a second program on a profile file, with the runtime that runs the tests.</summary>
internal static class ProfileChildProcess
{
    /// <summary>Starts the child with <paramref name="args"/>, output redirected; <paramref name="wrapper"/> runs it under another program (setpriv).</summary>
    public static Process Start(IReadOnlyList<string> args, IReadOnlyList<string>? wrapper = null)
    {
        var program = wrapper is { Count: > 0 } ? wrapper[0] : DotnetHost();
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (wrapper is { Count: > 0 })
        {
            foreach (var a in wrapper.Skip(1))
                start.ArgumentList.Add(a);
            start.ArgumentList.Add(DotnetHost());
        }
        start.ArgumentList.Add(ChildDll());
        foreach (var a in args)
            start.ArgumentList.Add(a);
        return Process.Start(start) ?? throw new InvalidOperationException("the child did not start");
    }

    public static string ChildDll()
    {
        var path = typeof(ProfileChildProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "SaveKillChildDll")?.Value;
        Assert.False(string.IsNullOrEmpty(path), "the test assembly does not know where SaveKillChild was built");
        Assert.True(File.Exists(path), $"SaveKillChild is not built at {path}");
        return path!;
    }

    /// <summary>The dotnet program that runs the tests, so the child gets the same runtime.</summary>
    public static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli))
            return fromCli;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }
}
