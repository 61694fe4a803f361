using System.ComponentModel;
using System.Diagnostics;
using TofuRun.Engine;

namespace TofuRun.Desktop.Running;

/// <summary>
/// Opens web addresses through the platform's own opener: xdg-open on Linux, open on macOS, the shell's
/// file association on Windows. The address goes to the opener as one argument, never through a command
/// shell, and only an absolute http or https address goes at all. How it went is known once the opener
/// ends: a non-zero exit means no browser took it.
/// </summary>
public sealed class DesktopWebOpener : IWebOpener
{
    private readonly string? _program;

    /// <summary>The platform's opener, or <paramref name="program"/> in its place (tests bring their own).</summary>
    public DesktopWebOpener(string? program = null)
    {
        _program = program ?? (OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? null : "xdg-open");
    }

    public WebOpening Open(Uri address)
    {
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
            return WebOpening.Failed("only http and https addresses are opened");
        var opening = new WebOpening();
        ProcessStartInfo start;
        if (_program == null)
        {
            // Windows: the address's own association, which is the browser.
            start = new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(_program)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
            };
            start.ArgumentList.Add(address.AbsoluteUri);
        }
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return WebOpening.Failed($"{_program ?? "the shell"} could not be started ({e.Message})");
        }
        if (process == null)
        {
            // The shell handed it to a program already running.
            opening.Succeed();
            return opening;
        }
        if (_program == null)
        {
            opening.Succeed();
            process.Dispose();
            return opening;
        }
        // The opener's own chatter stays out of the game's standard error.
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.StandardInput.Close();
        // Exited comes as the opener ends, without waiting for a browser it started to let go of the output;
        // it comes even when the opener has ended before this line.
        string program = _program;
        process.Exited += (_, _) =>
        {
            if (process.ExitCode == 0)
                opening.Succeed();
            else
                opening.Fail($"{program} ended with exit code {process.ExitCode}, so no browser took it");
            process.Dispose();
        };
        process.EnableRaisingEvents = true;
        return opening;
    }
}
