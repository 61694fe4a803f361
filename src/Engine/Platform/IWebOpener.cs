namespace TofuRun.Engine;

/// <summary>Where an attempt to open a web address has got to.</summary>
public enum WebOpenStatus
{
    Opening,
    Opened,
    Failed,
}

/// <summary>
/// One attempt to open a web address. The platform's opener may only learn how it went later, on
/// another thread; the game looks at <see cref="Status"/> from its frames.
/// </summary>
public sealed class WebOpening
{
    private volatile WebOpenStatus _status;
    private volatile string? _problem;

    public WebOpenStatus Status => _status;

    /// <summary>Why it failed, for the log; null otherwise.</summary>
    public string? Problem => _problem;

    public void Succeed() => _status = WebOpenStatus.Opened;

    public void Fail(string problem)
    {
        _problem = problem;
        _status = WebOpenStatus.Failed;
    }

    public static WebOpening Failed(string problem)
    {
        var opening = new WebOpening();
        opening.Fail(problem);
        return opening;
    }
}

/// <summary>Opens an absolute http or https address in the desktop's browser.</summary>
public interface IWebOpener
{
    /// <summary>Starts opening the address and returns at once.</summary>
    WebOpening Open(Uri address);
}

/// <summary>No browser to open anything in (headless runs, tests that do not bring their own).</summary>
public sealed class NoWebOpener : IWebOpener
{
    public static readonly NoWebOpener Instance = new();

    public WebOpening Open(Uri address) => WebOpening.Failed("there is no way to open a web address here");
}
