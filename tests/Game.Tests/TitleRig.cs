using System.Numerics;
using TofuRun.Content;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>A profile in memory that keeps a list of every save and load, in order.</summary>
public sealed class RecordingProfile : IProfileBackend
{
    private readonly MemoryProfileBackend _inner = new();

    public List<string> Saves { get; } = new();

    public List<string> Loads { get; } = new();

    public void Forget()
    {
        Saves.Clear();
        Loads.Clear();
    }

    public void SaveInt(string key, int value) => Save(key, value, () => _inner.SaveInt(key, value));

    public void SaveBool(string key, bool value) => Save(key, value, () => _inner.SaveBool(key, value));

    public void SaveFloat(string key, float value) => Save(key, value, () => _inner.SaveFloat(key, value));

    public void SaveString(string key, string value) => Save(key, value, () => _inner.SaveString(key, value));

    public int LoadInt(string key, int defaultValue) => Load(key, _inner.LoadInt(key, defaultValue));

    public bool LoadBool(string key, bool defaultValue) => Load(key, _inner.LoadBool(key, defaultValue));

    public float LoadFloat(string key, float defaultValue) => Load(key, _inner.LoadFloat(key, defaultValue));

    public string LoadString(string key, string defaultValue) => Load(key, _inner.LoadString(key, defaultValue));

    /// <summary>The keys saved, in order, among <paramref name="keys"/>.</summary>
    public List<string> SavedKeys(params string[] keys) => Saves.Select(s => s.Split('=')[0]).Where(k => keys.Length == 0 || keys.Contains(k)).ToList();

    private void Save(string key, object value, Action write)
    {
        Saves.Add($"{key}={value}");
        write();
    }

    private T Load<T>(string key, T value)
    {
        Loads.Add(key);
        return value;
    }
}

/// <summary>The real title scene on a headless host, with its main menu and garage at hand.</summary>
public sealed class TitleRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public TitleRig(Action<RecordingProfile>? profile = null)
    {
        var log = new Log();
        log.AddSink(Log);
        profile?.Invoke(Profile);
        Host = GameContent.CreateHost(Profile, NullAudioOutput.Instance, log, backgroundLoading: false);
        Host.ThrowOnHookFailure = true;
        Host.LoadScene(GameNames.TitleScene);
        Host.Step(Frame);
        Menu = Host.FindObjectOfType<MainMenu>() ?? throw new InvalidOperationException("The title scene has no main menu.");
        Garage = Host.FindObjectOfType<carselect>() ?? throw new InvalidOperationException("The title scene has no garage.");
    }

    public RecordingProfile Profile { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public GameHost Host { get; }

    public MainMenu Menu { get; }

    public carselect Garage { get; }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Host.Step(Frame);
    }

    /// <summary>Long enough for every slide and camera move to end.</summary>
    public void Settle() => Frames(40);

    public UIButton Button(string name) => Host.Find(name)?.GetComponent<UIButton>() ?? throw new InvalidOperationException($"No active button '{name}'.");

    /// <summary>The displayed cars: every object tagged Player that is not on its way out.</summary>
    public GameObject[] Shown() => Host.FindGameObjectsWithTag(GameNames.PlayerTag).Where(o => !o.IsDestroyPending).ToArray();

    public GameObject Model() => Assert.Single(Shown());

    /// <summary>Title, main menu, garage: the car screen showing, its slides done.</summary>
    public void OpenGarage()
    {
        Menu.StartButton();
        Menu.CarButton();
        Settle();
    }

    /// <summary>On to the upgrade screen from the car screen.</summary>
    public void OpenUpgrades()
    {
        OpenGarage();
        Menu.SelectCarButton();
        Settle();
    }

    /// <summary>An action of the host's input for the next frame, as a key press would make it.</summary>
    public void PressAction(string action)
    {
        Host.Input.Press(action);
        Host.Step(Frame);
    }

    public void Tab()
    {
        Host.Ui.Input = new UIInput { ScreenWidth = 1280, ScreenHeight = 720, FocusNext = true };
        Host.Step(Frame);
    }

    public void Submit()
    {
        Host.Ui.Input = new UIInput { ScreenWidth = 1280, ScreenHeight = 720, Submit = true };
        Host.Step(Frame);
    }

    /// <summary>A press and release of the mouse on the middle of a button, a frame apart.</summary>
    public void Click(UIButton button)
    {
        Assert.True(UIEventSystem.ScreenRect(button, 1280, 720, out var r, out _));
        var middle = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Host.Ui.Input = new UIInput { ScreenWidth = 1280, ScreenHeight = 720, Pointer = middle, PointerDown = true, PointerPressed = true };
        Host.Step(Frame);
        Host.Ui.Input = new UIInput { ScreenWidth = 1280, ScreenHeight = 720, Pointer = middle, PointerReleased = true };
        Host.Step(Frame);
    }

    /// <summary>The names of the buttons Tab visits, once round.</summary>
    public HashSet<string> TabRound()
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            Tab();
            if (Host.Ui.Focused is { } f && !seen.Add(f.Name))
                break;
        }
        return seen;
    }

    public void Dispose()
    {
        Host.Dispose();
        carselect.carselected = null;
        carselect.carselectnumber = 0;
        carselect.carsize = 0;
    }
}
