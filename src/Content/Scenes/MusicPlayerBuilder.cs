using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Content;

/// <summary>
/// The music player: one object, tagged "MusicPlayer", kept across scene changes, with its audio source
/// and the manager. The start-up scene makes the one that plays for the whole game; the title scene
/// brings a copy so the title opened on its own has music too, and that copy removes itself when the
/// first one lives.
/// </summary>
public static class MusicPlayerBuilder
{
    public const string ObjectName = "MusicPlayer";

    /// <summary>
    /// <paramref name="copy"/> marks the title scene's spare: it takes no part in the manager's duplicate
    /// check (no error in the log each time a run goes back to the menu) and leaves the removing to
    /// <see cref="DontDestroy"/>.
    /// </summary>
    public static GameObject Build(GameHost host, bool copy)
    {
        var player = new GameObject(host, ObjectName) { Tag = GameNames.MusicPlayerTag };
        player.AddComponent<DontDestroy>();
        player.AddComponent<AudioSource>();
        player.AddComponent<VorlakMusicManager>(m =>
        {
            // Every packaged clip would bring the car sounds into the playlist too: the soundtrack is
            // listed here instead, so the playlist holds it and nothing else.
            m.loadFromResources = false;
            for (int i = 0; i < Soundtrack.Count; i++)
            {
                var clip = host.Assets.Load<SoundClip>(Soundtrack.PathOf(i));
                if (clip != null)
                    m.playList.Add(clip);
            }
            m.playOnAwake = true;
            m.dontDestroyOnLoad = !copy;
        });
        return player;
    }
}
