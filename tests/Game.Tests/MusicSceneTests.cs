/*
 * Follows the music through real scene loads, from the loading screen to the title and on to a
 * course, and checks that a single player survives without restarting. The host mixes into
 * MixCapture, so tests can tell true silence from a source that merely reports a state. Run
 * advances the host in steps of a sixtieth of a second, which makes track positions predictable
 * from the time run. The scene to load next is held in the static SceneLoader.TargetScene, so it
 * is set back both before and after each test.
 */
using TofuRun.Content;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>Keeps the mix, to hear what the game put out.</summary>
public sealed class MixCapture : IAudioOutput
{
    /// <summary>
    /// Interleaved left and right samples, two per frame, growing for as long as the host runs.
    /// </summary>
    private readonly List<float> _samples = new();

    public int SampleRate => 44100;

    public int Frames => _samples.Count / 2;

    public void Write(ReadOnlySpan<float> stereoFrames)
    {
        foreach (var s in stereoFrames)
            _samples.Add(s);
    }

    /// <summary>
    /// Gives the loudest absolute sample from a frame to the end of the recording. Frames are
    /// turned into sample indices by doubling: frame 4410 starts at sample 8820. With nothing
    /// recorded after that frame the result is 0.
    /// </summary>
    public float Peak(int fromFrame)
    {
        float peak = 0;
        for (int i = fromFrame * 2; i < _samples.Count; i++)
            peak = Math.Max(peak, Math.Abs(_samples[i]));
        return peak;
    }
}

/// <summary>The music player in the game's own scenes: one player from the loading screen on, never restarted.</summary>
public sealed class MusicSceneTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly MixCapture _mix = new();
    private readonly GameHost _host;

    public MusicSceneTests()
    {
        var log = new Log();
        log.AddSink(_log);
        _host = GameContent.CreateHost(new MemoryProfileBackend(), _mix, log, backgroundLoading: false);
        _host.ThrowOnHookFailure = true;
        // Static state outlives a host, so a course left here by another test would send the
        // loading screen to the wrong scene.
        SceneLoader.TargetScene = GameNames.TitleScene;
    }

    public void Dispose()
    {
        SceneLoader.TargetScene = GameNames.TitleScene;
        _host.Dispose();
    }

    private void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
            _host.Step(1f / 60f);
    }

    /// <summary>
    /// Each read is also a check: Assert.Single fails if a scene load has left no tagged player or
    /// a second one.
    /// </summary>
    private VorlakMusicManager Music => Assert.Single(_host.FindGameObjectsWithTag(GameNames.MusicPlayerTag)).GetComponent<VorlakMusicManager>()!;

    [Fact]
    public void The_music_starts_on_the_loading_screen_and_plays_on_through_the_title_and_a_course()
    {
        _host.LoadScene(GameContent.StartupScene);
        Run(0.5f);
        var music = Music;
        var source = music.GetComponent<AudioSource>()!;
        // The manager and clip are kept as references, so the later Same checks prove it is the
        // very same player and track and not equal copies.
        var track = music.NowPlaying();
        Assert.True(music.IsPlaying());
        Assert.Same(track, source.Clip);
        // Exactly the soundtrack: the car sounds are packaged clips too, and none of them is in it.
        Assert.Equal(Soundtrack.Titles.Order(), music.playList.Select(c => c.Name).Order());
        Assert.All(music.playList, c => Assert.True(c.IsStreamed));

        Run(1f);
        Assert.Equal(GameNames.TitleScene, _host.ActiveSceneName);
        Assert.Same(music, Music);
        Assert.Same(music, VorlakMusicManager.instance);
        // The title's copy went with its own bar: one player on screen, the first one's.
        Assert.Same(music, Assert.Single(_host.FindObjectsOfType<MusicPlayerPanel>()).Music);
        Assert.Same(track, source.Clip);
        // 0.5 s on the loading screen plus 1 s here. A restart at the scene change would give a
        // smaller position; the course below adds one more second, to 2.5.
        Approx(1.5f, source.Position);

        SceneLoader.TargetScene = "Track20Downhill";
        _host.LoadScene(GameNames.TitleScene);
        _host.LoadScene("Track20Downhill");
        Run(1f);
        Assert.Same(music, Music);
        Assert.Same(track, source.Clip);
        Approx(2.5f, source.Position);
        Assert.Equal(0.5f, source.Volume);
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_title_opened_on_its_own_has_music_from_its_own_player()
    {
        _host.LoadScene(GameNames.TitleScene);
        Run(0.5f);
        Assert.True(Music.IsPlaying());
        Assert.Equal(Soundtrack.Count, Music.GetPlayListLength());
        // This name differs from the title's own only in case. Reading Music afterwards also
        // checks that the reload left exactly one player.
        _host.LoadScene(GameNames.TitleSceneFromCourse);
        Run(0.5f);
        Assert.True(Music.IsPlaying());
    }

    [Fact]
    public void Pausing_a_run_silences_the_music_with_everything_and_its_fades_wait()
    {
        _host.LoadScene(GameContent.StartupScene);
        Run(0.5f);
        _host.LoadScene("Track20Downhill");
        Run(1f);
        var music = Music;
        var source = music.GetComponent<AudioSource>()!;
        // The last 4410 frames are a tenth of a second at 44100 Hz. Hearing music first gives the
        // silence below its meaning.
        Assert.True(_mix.Peak(_mix.Frames - 4410) > 0.01f);

        _host.FindObjectOfType<pausebuttonsstage2>()!.pause();
        // Asks for a fade-out while the game is already paused, so the fade is pending but can't
        // advance.
        music.Pause();
        Run(0.1f);
        float volume = source.Volume;
        // Marks the end of the recording so far, so Peak looks only at what is mixed during the
        // pause.
        int from = _mix.Frames;
        Run(2f);
        Assert.Equal(0f, _mix.Peak(from));
        // Volume unchanged and the source still playing mean the fade is waiting, neither finished
        // nor dropped.
        Assert.Equal(volume, source.Volume);
        Assert.True(source.IsPlaying);

        // The same call resumes the game; the waiting fade then runs out and stops the source.
        _host.FindObjectOfType<pausebuttonsstage2>()!.pause();
        Run(1.5f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Loading_from_the_packaged_assets_takes_every_clip_there_is_which_is_why_the_scenes_list_the_soundtrack()
    {
        var player = new GameObject(_host, "Loader");
        player.AddComponent<AudioSource>();
        // Leaves loadFromResources at its default, so the manager fills its own playlist on
        // start-up, during the step below.
        player.AddComponent<VorlakMusicManager>(m => m.dontDestroyOnLoad = false);
        _host.Step(1f / 60f);
        var music = player.GetComponent<VorlakMusicManager>()!;
        var packaged = _host.Assets.LoadAll<SoundClip>("");
        Assert.Equal(packaged.Count, music.GetPlayListLength());
        Assert.Contains(music.playList, c => c.Name == CarSounds.TyreSquealPath);
        // Every packaged clip is already listed, so loading them all again adds none. Loading one
        // by path does add it a second time, and the unknown path adds nothing, hence the count of
        // one more.
        Assert.Equal(0, music.LoadClipsFromResources());
        Assert.True(music.LoadClipFromResources(Soundtrack.PathOf(0)));
        Assert.False(music.LoadClipFromResources("Music/No Such Track"));
        Assert.Equal(packaged.Count + 1, music.GetPlayListLength());
        music.ClearPlayList();
        // With the list cleared the same clips count as new, and the folder limits them to the
        // soundtrack.
        Assert.Equal(Soundtrack.Count, music.LoadClipsFromResources(Soundtrack.Folder));
    }

    /// <summary>
    /// Allows 0.05 s either way, which is three frames at 60 a second.
    /// </summary>
    private static void Approx(float expected, float actual) => Assert.InRange(actual, expected - 0.05f, expected + 0.05f);
}
