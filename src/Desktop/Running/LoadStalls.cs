using TofuRun.Engine;

namespace TofuRun.Desktop.Running;

/// <summary>
/// How each scene change felt in the window: from the frame it was asked for until the new scene has been
/// on screen a while, the frames long enough to see as a hitch, added up, and the longest frame. Also
/// when the title was first on screen. Recording a frame allocates nothing; a finished load is one entry.
/// </summary>
public sealed class LoadStalls
{
    /// <summary>A frame this long (under 20 frames a second) is a hitch anybody sees.</summary>
    public const double StallMs = 50.0;

    /// <summary>Wall seconds after the new scene's first frame on screen that still count as its load (meshes go to the GPU as they first draw).</summary>
    public const double SettleSeconds = 1.5;

    private readonly List<Load> _loads = new();
    private bool _open;
    private string _from = "";
    private string _scene = "";
    private string _sceneBefore = "";
    private int _loadCount;
    private bool _shown;
    private double _shownAt;
    private double _wallAtStart;
    private double _toScreen;
    private double _stalled;
    private double _longest;
    private int _frames;

    public readonly record struct Load(string From, string Scene, double StalledMs, double LongestFrameMs, double ToScreenMs, int Frames);

    public IReadOnlyList<Load> Loads => _loads;

    /// <summary>Wall seconds from the program's start to the first frame of the title scene on screen; NaN before.</summary>
    public double TitleShownSeconds { get; private set; } = double.NaN;

    /// <summary>
    /// One frame that ended at <paramref name="wallSeconds"/> of the frame loop's clock and lasted
    /// <paramref name="frameMs"/>; <paramref name="drawn"/> whether it reached the screen.
    /// </summary>
    public void Frame(GameHost host, double wallSeconds, double frameMs, bool drawn, double sinceProgramStart)
    {
        bool changed = host.SceneLoadCount != _loadCount;
        if ((host.SceneLoadPending || changed) && !(_open && !_shown))
        {
            // A new change, asked for in this frame (or built in it): what came before it is over.
            Close();
            _open = true;
            _from = _sceneBefore;
            _scene = "";
            _wallAtStart = wallSeconds - frameMs / 1000.0;
            _stalled = _longest = 0;
            _frames = 0;
            _shown = false;
        }
        if (changed)
        {
            _loadCount = host.SceneLoadCount;
            _scene = host.ActiveSceneName;
        }
        _sceneBefore = host.ActiveSceneName;
        if (!_open)
            return;
        _frames++;
        _longest = Math.Max(_longest, frameMs);
        if (frameMs >= StallMs)
            _stalled += frameMs;
        if (drawn && !_shown && !host.SceneLoadPending && host.SceneReady && _loadCount > 0)
        {
            _shown = true;
            _shownAt = wallSeconds;
            _toScreen = (wallSeconds - _wallAtStart) * 1000.0;
            if (double.IsNaN(TitleShownSeconds) && string.Equals(host.ActiveSceneName, TofuRun.Game.GameNames.TitleScene, StringComparison.OrdinalIgnoreCase))
                TitleShownSeconds = sinceProgramStart;
        }
        if (_shown && wallSeconds - _shownAt >= SettleSeconds)
            Close();
    }

    /// <summary>The run ends: a load still being watched counts with what it has.</summary>
    public void Finish() => Close();

    private void Close()
    {
        if (!_open)
            return;
        _open = false;
        _loads.Add(new Load(_from, _scene, Math.Round(_stalled, 1), Math.Round(_longest, 1), Math.Round(_shown ? _toScreen : double.NaN, 1), _frames));
    }
}
