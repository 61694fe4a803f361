using System.Reflection;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>Writes down every control message its object receives, in order.</summary>
public sealed class MessageReceiver : Component
{
    public List<string> Received { get; } = new();

    public void MusicManager_Play() => Received.Add(nameof(MusicManager_Play));

    public void MusicManager_Pause() => Received.Add(nameof(MusicManager_Pause));

    public void MusicManager_Mute() => Received.Add(nameof(MusicManager_Mute));

    public void MusicManager_UnMute() => Received.Add(nameof(MusicManager_UnMute));

    public void MusicManager_ChangeTrack() => Received.Add(nameof(MusicManager_ChangeTrack));
}

/// <summary>
/// A music player on a real host with the real mixer: an audio source, a receiver of the control
/// messages and the manager, with a playlist of plain clips of known lengths. Frames are an eighth
/// of a second, so fade arithmetic stays exact.
/// </summary>
public sealed class MusicRig : IDisposable
{
    public const float Dt = 0.125f;

    public MusicRig(int tracks = 3, float clipSeconds = 8f, Action<VorlakMusicManager>? set = null)
    {
        Log.AddSink(Lines);
        Host = new GameHost(new SceneRegistry(), new MemoryProfileBackend(), NullAudioOutput.Instance, new HostOptions { Log = Log }) { ThrowOnHookFailure = true };
        Player = new GameObject(Host, "MusicPlayer") { Tag = GameNames.MusicPlayerTag };
        Source = Player.AddComponent<AudioSource>();
        Receiver = Player.AddComponent<MessageReceiver>();
        Clips = new SoundClip[tracks];
        for (int i = 0; i < tracks; i++)
            Clips[i] = Clip("Track " + (char)('A' + i), clipSeconds);
        Music = Player.AddComponent<VorlakMusicManager>(m =>
        {
            m.loadFromResources = false;
            m.playList.AddRange(Clips);
            set?.Invoke(m);
        });
    }

    public Log Log { get; } = new();

    public MemoryLogSink Lines { get; } = new();

    public GameHost Host { get; }

    public GameObject Player { get; }

    public AudioSource Source { get; }

    public MessageReceiver Receiver { get; }

    public VorlakMusicManager Music { get; }

    public SoundClip[] Clips { get; }

    public List<string> Messages => Receiver.Received;

    /// <summary>A quiet tone of the given length.</summary>
    public static SoundClip Clip(string name, float seconds)
    {
        var data = new float[(int)(seconds * 44100)];
        for (int i = 0; i < data.Length; i++)
            data[i] = 0.1f * MathF.Sin(i * 0.05f);
        return new SoundClip(name, data, 1, 44100);
    }

    /// <summary>Runs the manager's start-up (and one frame).</summary>
    public MusicRig Started()
    {
        Step();
        Messages.Clear();
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Host.Step(Dt);
    }

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    public int Track => Music.CurrentTrackNumber();

    public SoundClip Current => Music.playList[Track];

    public T Field<T>(string name) => (T)typeof(VorlakMusicManager).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(Music)!;

    /// <summary>Calls one of the manager's own inner operations.</summary>
    public object? Call(string name, params object[] args)
    {
        try
        {
            return typeof(VorlakMusicManager).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, args.Select(a => a.GetType()).ToArray())!
                .Invoke(Music, args);
        }
        catch (TargetInvocationException e)
        {
            throw e.InnerException!;
        }
    }

    public void Dispose() => Host.Dispose();
}
