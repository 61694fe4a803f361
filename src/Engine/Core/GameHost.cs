namespace TofuRun.Engine;

/// <summary>
/// Runs the game without a window: owns the objects, the clocks, the scenes and the services, and steps
/// one frame at a time. The window program wraps it with input, drawing and a sound device.
/// </summary>
/// <remarks>
/// One class, one file per phase: this file makes the host and holds its services; the frame is in
/// GameHost.Frame.cs, the object tree (creating, waking, destroying) in GameHost.Objects.cs, the
/// look-ups in GameHost.Finding.cs, and the scene requests in GameHost.Scenes.cs, which hands them to
/// <see cref="SceneSwitcher"/>.
/// </remarks>
public sealed partial class GameHost : IDisposable
{
    private readonly List<IFrameSystem> _startSystems = new();
    private readonly List<IFrameSystem> _lateSystems = new();
    private readonly List<IFrameSystem> _endSystems = new();
    private readonly SceneSwitcher _scenes;
    private bool _disposed;
    private float _audioVolume = 1f;
    private float _masterVolume = 1f;
    private IProfileBackend? _profileUnderOverlay;
    private IRecordStore? _recordsUnderOverlay;

    public GameHost(SceneRegistry scenes, IProfileBackend profile, IAudioOutput audio, HostOptions? options = null)
    {
        options ??= new HostOptions();
        SceneRegistry = scenes;
        Profile = profile;
        Audio = audio;
        Log = options.Log ?? new Log();
        Assets = options.Assets ?? new AssetRegistry();
        Time = new GameTime { FixedDeltaTime = options.FixedDeltaTime };
        Layers = new LayerTable();
        if (options.LayerNames != null)
        {
            foreach (var (layer, name) in options.LayerNames)
                Layers.SetName(layer, name);
        }
        Routines = new RoutineRunner(this);
        Ui = new UIEventSystem(this);
        BackgroundPreparation = options.BackgroundPreparation;
        _scenes = new SceneSwitcher(this);
        Mixer = new AudioMixer();
        _endSystems.Add(Mixer);
        // Tweens come first among the late systems: what the game adds later sees them moved.
        Tweens = new TweenRunner();
        _lateSystems.Add(Tweens);
        Current = this;
    }

    /// <summary>The host that was made or stepped last; code without an object to ask (the profile) uses it.</summary>
    public static GameHost? Current { get; private set; }

    public SceneRegistry SceneRegistry { get; }

    /// <summary>Where the player's profile is kept; the game reaches it through its ProfileStore.</summary>
    public IProfileBackend Profile { get; private set; }

    /// <summary>Whether saves go to a memory layer over the profile (see <see cref="OverlayProfile"/>).</summary>
    public bool ProfileOverlaid => _profileUnderOverlay != null;

    /// <summary>
    /// From now on the game reads the profile and the records as they stand but keeps what it saves in
    /// memory, over them: a demo run plays the game for real and leaves the player's own alone. Does
    /// nothing when already on.
    /// </summary>
    public void OverlayProfile()
    {
        if (_profileUnderOverlay != null)
            return;
        _profileUnderOverlay = Profile;
        Profile = new ProfileOverlay(Profile);
        _recordsUnderOverlay = Records;
        Records = new RecordOverlay(Records);
    }

    /// <summary>Forgets what was saved since <see cref="OverlayProfile"/>; the profile and the records are the player's own again.</summary>
    public void DropProfileOverlay()
    {
        if (_profileUnderOverlay == null)
            return;
        Profile = _profileUnderOverlay;
        _profileUnderOverlay = null;
        // A store the program put in meanwhile stays; otherwise the one under the overlay comes back.
        if (Records is RecordOverlay && _recordsUnderOverlay != null)
            Records = _recordsUnderOverlay;
        _recordsUnderOverlay = null;
    }

    public IAudioOutput Audio { get; }

    /// <summary>Mixes the sounding sources into <see cref="Audio"/> at the end of every frame.</summary>
    public AudioMixer Mixer { get; }

    public Log Log { get; }

    /// <summary>Slides and turns, moved after the after-updates hooks on scaled time.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>The game asked to end (the title's Quit); the program finishes the frame and closes.</summary>
    public bool QuitRequested { get; private set; }

    public AssetRegistry Assets { get; }

    public GameTime Time { get; }

    public LayerTable Layers { get; }

    public RoutineRunner Routines { get; }

    /// <summary>See <see cref="HostOptions.BackgroundPreparation"/>.</summary>
    public bool BackgroundPreparation { get; }

    /// <summary>The physics world, stepped once per fixed step after the fixed-step hooks.</summary>
    public IFixedStepSystem? Physics { get; set; }

    /// <summary>The player's axes and actions by name; the input layer writes them before each frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>The graphics quality level, shared by scene builders and the renderer.</summary>
    public QualitySettings Quality { get; } = new();

    /// <summary>Buttons, pointer and keyboard focus; the input layer fills its input before each frame.</summary>
    public UIEventSystem Ui { get; }

    /// <summary>Fullscreen or not, and what the window was opened with.</summary>
    public DisplaySettings Display { get; } = new();

    /// <summary>The values of the program's settings file, by name.</summary>
    public SettingsTable Settings { get; } = new();

    /// <summary>Named blobs beside the profile (the ghosts of the best runs); in memory unless the program installs a folder.</summary>
    public IRecordStore Records { get; set; } = new MemoryRecordStore();

    /// <summary>The rewarded-video service; none unless a scene or the program installs one.</summary>
    public IAdvertService Adverts { get; set; } = new NoAdvertService();

    /// <summary>Opens web addresses in the desktop's browser; the window program installs the platform's.</summary>
    public IWebOpener WebOpener { get; set; } = NoWebOpener.Instance;

    /// <summary>
    /// The game's own chance (the music's shuffle): unseeded, so every start is dealt afresh; a replay
    /// sets a seeded one before its first scene, and the same seed deals the same again.
    /// </summary>
    public Random Random { get; set; } = new();

    /// <summary>Loudness of everything, 0 to 1: the game's own, which a pause takes to 0.</summary>
    public float AudioVolume
    {
        get => _audioVolume;
        set => _audioVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The player's sound volume, 0 to 1, over <see cref="AudioVolume"/>; the game never changes it on its own.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Systems run at the very start of the frame, before the buttons (the game's controls).</summary>
    public void AddStartSystem(IFrameSystem system) => _startSystems.Add(system);

    /// <summary>Systems run after the after-updates hooks each frame (tweens).</summary>
    public void AddLateSystem(IFrameSystem system) => _lateSystems.Add(system);

    /// <summary>Systems run at the very end of the frame (the mixer).</summary>
    public void AddEndSystem(IFrameSystem system) => _endSystems.Add(system);

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in _startSystems)
        {
            if (s is T t)
                return t;
        }
        foreach (var s in _lateSystems)
        {
            if (s is T t)
                return t;
        }
        foreach (var s in _endSystems)
        {
            if (s is T t)
                return t;
        }
        return Physics as T;
    }

    public void MakeCurrent() => Current = this;

    /// <summary>Asks the program to end after this frame, as closing the window would.</summary>
    public void Quit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        Log.Info("Quit asked for.");
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var root in _roots.ToArray())
            DestroyObjectNow(root);
        if (Current == this)
            Current = null;
    }
}
