using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>
/// The game's own soundtrack: six tracks written as note data and played by our synthesiser as they
/// are heard. Each is a streamed clip under "Music/", named by its title; nothing of it is held as
/// samples, so the whole soundtrack is the note data, the wavetables and the drum kit.
/// </summary>
public static class Soundtrack
{
    public const string Folder = "Music";

    /// <summary>The album, in its order: title and the note data that plays it.</summary>
    private static readonly (string Title, Func<string, Score> Write)[] Album =
    {
        ("Hairpin Heartbeat", HairpinHeartbeat.Write),
        ("Midnight Downhill", MidnightDownhill.Write),
        ("Cedar Line Drift", CedarLineDrift.Write),
        ("Street Lamp Serenade", StreetLampSerenade.Write),
        ("Redline Sunrise", RedlineSunrise.Write),
        ("Final Gear", FinalGear.Write),
    };

    private static readonly Lazy<Score>[] Scores = BuildScores();

    /// <summary>Writes track <paramref name="track"/>'s score afresh (the clips keep their own).</summary>
    internal static Score WriteScore(int track) => Album[track].Write(Album[track].Title);

    internal static Score ScoreOf(int track) => Scores[track].Value;
    private static readonly Lazy<SoundClip>[] Clips = BuildClips();

    public static int Count => Album.Length;

    /// <summary>The titles in album order.</summary>
    public static IReadOnlyList<string> Titles { get; } = Array.ConvertAll(Album, a => a.Title);

    /// <summary>"Music/&lt;title&gt;".</summary>
    public static string PathOf(int track) => Folder + "/" + Album[track].Title;

    /// <summary>Track <paramref name="track"/> (album order) as a streamed clip; the same clip every time.</summary>
    public static SoundClip Clip(int track) => Clips[track].Value;

    /// <summary>Beats per minute of a track.</summary>
    public static float Tempo(int track) => Scores[track].Value.Bpm;

    /// <summary>Notes and hits in a track, all parts together.</summary>
    public static int NoteCount(int track) => Scores[track].Value.NoteCount;

    public static void Register(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        for (int i = 0; i < Album.Length; i++)
        {
            int track = i;
            assets.AddLazy(PathOf(track), () => Clip(track));
        }
        // The tables, the drum kit and the scores take a few tens of milliseconds: made now, off the
        // main thread, they are ready by the time the loading screen asks for the first track.
        Task.Run(WarmUp);
    }

    /// <summary>Builds everything the soundtrack plays from; safe to call from any thread, and more than once.</summary>
    public static void WarmUp()
    {
        Wavetables.Warm();
        DrumKit.Warm();
        foreach (var clip in Clips)
            _ = clip.Value;
    }

    private static Lazy<Score>[] BuildScores()
    {
        var scores = new Lazy<Score>[Album.Length];
        for (int i = 0; i < Album.Length; i++)
        {
            var (title, write) = Album[i];
            scores[i] = new Lazy<Score>(() => write(title));
        }
        return scores;
    }

    private static Lazy<SoundClip>[] BuildClips()
    {
        var clips = new Lazy<SoundClip>[Album.Length];
        for (int i = 0; i < Album.Length; i++)
        {
            int track = i;
            clips[i] = new Lazy<SoundClip>(() =>
            {
                var score = Scores[track].Value;
                return new SoundClip(score.Title, score.Frames, 2, SynthKit.SampleRate, () => new TrackStream(score));
            });
        }
        return clips;
    }
}
