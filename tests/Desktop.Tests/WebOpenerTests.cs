using TofuRun.Desktop.Running;
using TofuRun.Engine;

namespace TofuRun.Desktop.Tests;

/// <summary>
/// The desktop's opener against a stand-in for xdg-open on disk: the address arrives as one argument
/// whatever it holds, no shell ever reads it, and the opener's exit code says whether a browser took it.
/// </summary>
public sealed class WebOpenerTests : IDisposable
{
    private readonly ProfileFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>A stand-in opener: it writes how many arguments it got and each on a line, then exits with <paramref name="exitCode"/>.</summary>
    private string FakeOpener(int exitCode)
    {
        var path = _dir.File("fake-xdg-open");
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s\\n' \"$#\" > '{_dir.File("args")}'\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{_dir.File("args")}'; done\necho noise\necho more noise >&2\nexit {exitCode}\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    private static WebOpenStatus Settle(WebOpening opening)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (opening.Status == WebOpenStatus.Opening && DateTime.UtcNow < until)
            Thread.Sleep(20);
        return opening.Status;
    }

    [Fact]
    public void The_address_reaches_the_opener_as_one_argument_and_no_shell_reads_it()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var opener = new DesktopWebOpener(FakeOpener(0));
        var address = new Uri("https://example.com/a?b=1&c=$(touch%20pwned);d=`id`|e>f");
        Assert.Equal(WebOpenStatus.Opened, Settle(opener.Open(address)));
        var args = File.ReadAllLines(_dir.File("args"));
        Assert.Equal(new[] { "1", address.AbsoluteUri }, args);
        Assert.False(File.Exists(_dir.File("pwned")));
        Assert.False(File.Exists(Path.Combine(_dir.Root, "f")));
    }

    [Fact]
    public void An_opener_that_finds_no_browser_fails_with_its_exit_code()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var opening = new DesktopWebOpener(FakeOpener(3)).Open(new Uri("https://example.com/"));
        Assert.Equal(WebOpenStatus.Failed, Settle(opening));
        Assert.Contains("exit code 3", opening.Problem);
    }

    [Fact]
    public void No_opener_at_all_fails_at_once()
    {
        var opening = new DesktopWebOpener(_dir.File("no-such-opener")).Open(new Uri("https://example.com/"));
        Assert.Equal(WebOpenStatus.Failed, opening.Status);
        Assert.Contains("could not be started", opening.Problem);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/")]
    public void Only_http_and_https_are_ever_handed_on(string address)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var opening = new DesktopWebOpener(FakeOpener(0)).Open(new Uri(address));
        Assert.Equal(WebOpenStatus.Failed, opening.Status);
        Assert.False(File.Exists(_dir.File("args")));
    }
}
