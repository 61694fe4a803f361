using System.Collections;
using System.Globalization;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// Plays the soundtrack over every screen: a playlist, a current track, play and pause with fades,
/// mute, shuffle, repeat, wrap-around, seeking, two canvas fades, and control messages that tell
/// other components on the music player what it did. Sits on the music player object beside its
/// audio source; the player's buttons call it directly and the displays read it through
/// <see cref="instance"/>. Volume fades run on the game clock, so they stand still while a run is paused.
/// </summary>
public class VorlakMusicManager : Component
{
    /// <summary>The control messages; each name is the method a receiver implements.</summary>
    public enum Message
    {
        MusicManager_Play = 0,
        MusicManager_Pause = 1,
        MusicManager_Mute = 2,
        MusicManager_UnMute = 3,
        MusicManager_ChangeTrack = 4,
    }

    // The names once, so sending a message makes no garbage.
    private static readonly string[] MessageNames = Enum.GetNames<Message>();
    private static readonly string[] MessageLogLines = Array.ConvertAll(MessageNames, n => "Control Message: \"" + n + "\"");

    public List<SoundClip> playList = new();
    public bool repeat = false;
    public bool autoAdvance = true;
    public bool recycle = true;
    public bool playOnAwake = false;
    public float fadeInTime = 0.5f;
    public float fadeOutTime = 1.0f;
    public float volume = 0.5f;
    public bool loadFromResources = true;
    public bool dontDestroyOnLoad = true;
    public CanvasGroup? canvasGroup;
    private AudioSource audioSource = null!;
    private int trackNumber = -1;
    private bool isPlaying = false;
    private float fadeStartVolume = 0;
    private float fadeEndVolume = 0;
    private float fadeTime = 0;
    private float fadeStartTime = 0;
    private float saveVolume = -1;
    private float saveTime = 0;

    // Whether the running fade is a pause's: only those stop the source when they end.
    private bool fadeToPause;
    public bool sendControlMessagesUpward = false;
    public bool sendControlMessagesDownward = false;
    public bool sendControlMessagesToThisGameObject = true;
    public bool logControlMessages = false;

    private static VorlakMusicManager? _instance;

    /// <summary>The registered manager; when it has gone, the first live one is registered instead.</summary>
    public static VorlakMusicManager? instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
                _instance = GameHost.Current?.FindObjectOfType<VorlakMusicManager>();
            return _instance;
        }
    }

    public override void Awake()
    {
        var registered = _instance != null && !_instance.IsDestroyed ? _instance : null;
        if (dontDestroyOnLoad && registered != null && registered != this)
        {
            Log.Error("Duplicate singleton " + GameObject + " created; destroying it now");
            Host.Destroy(GameObject);
        }
        if (_instance != this)
            _instance = this;
    }

    public override void Start()
    {
        audioSource = GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{GameObject} has no audio source for its music.");
        audioSource.PlayOnAwake = false;
        audioSource.Volume = volume;
        if (loadFromResources)
            LoadClipsFromResources("");
        Rewind();
        Shuffle();
        if (playOnAwake)
            Play();
    }

    public override void Update()
    {
        if (fadeTime > 0f)
            SetFadeVolume();
        else
            audioSource.Volume = volume;
        if (isPlaying && !audioSource.IsPlaying && audioSource.Position == 0f)
            ClipFinished();
        audioSource.Loop = repeat;
    }

    // ---- the playlist ----

    public void ClearPlayList() => playList.Clear();

    public void AddToPlayList(SoundClip clip) => playList.Add(clip);

    public void RemoveFromPlayList(int index) => playList.RemoveAt(index);

    /// <summary>Adds the packaged clip at <paramref name="name"/> (even if listed already); false when there is none.</summary>
    public bool LoadClipFromResources(string name)
    {
        var clip = Host.Assets.Load<SoundClip>(name);
        if (clip == null)
            return false;
        playList.Add(clip);
        return true;
    }

    /// <summary>Adds every packaged clip under <paramref name="path"/> ("" for all) that is not listed yet, in the loader's order; returns how many.</summary>
    public int LoadClipsFromResources(string path = "")
    {
        int added = 0;
        foreach (var clip in Host.Assets.LoadAll<SoundClip>(path))
        {
            if (playList.Contains(clip))
                continue;
            playList.Add(clip);
            added++;
        }
        return added;
    }

    public SoundClip? GetPlayListClip(int index) => index < 0 || index >= playList.Count ? null : playList[index];

    public int GetPlayListLength() => playList.Count;

    // ---- settings ----

    public void SetFadeIn(float time)
    {
        if (time < 0f || time > 10f)
            throw new ArgumentOutOfRangeException(null, "Fade in time out of range: " + time.ToString(CultureInfo.InvariantCulture));
        fadeInTime = time;
    }

    public void SetFadeOut(float time)
    {
        if (time < 0f || time > 10f)
            throw new ArgumentOutOfRangeException(null, "Fade out time out of range: " + time.ToString(CultureInfo.InvariantCulture));
        fadeOutTime = time;
    }

    public void SetVolume(float amount) => volume = Math.Clamp(amount, 0f, 1f);

    public void VolumeUp(float amount = 0.05f) => SetVolume(volume + amount);

    public void VolumeDown(float amount = 0.05f) => SetVolume(volume - amount);

    public void ToggleMute()
    {
        if (saveVolume < 0f)
        {
            SendControlMessage(Message.MusicManager_Mute);
            saveVolume = volume;
            SetVolume(0f);
        }
        else
        {
            SendControlMessage(Message.MusicManager_UnMute);
            SetVolume(saveVolume);
            saveVolume = -1f;
        }
    }

    public void AutoAdvance() => autoAdvance = true;

    public void NoAutoAdvance() => autoAdvance = false;

    public void Repeat() => repeat = true;

    public void NoRepeat() => repeat = false;

    public void Recycle() => recycle = true;

    public void NoRecycle() => recycle = false;

    public void ToggleRepeat() => repeat = !repeat;

    public void ToggleRecycle() => recycle = !recycle;

    // ---- playing ----

    public void PlayPauseToggle()
    {
        if (isPlaying)
            Pause();
        else
            Play();
    }

    public void Play()
    {
        SendControlMessage(Message.MusicManager_Play);
        if (isPlaying)
            return;
        if (trackNumber >= 0)
        {
            ResumeFromPause();
            audioSource.Position = saveTime;
            return;
        }
        saveTime = 0f;
        Rewind();
        if (trackNumber >= 0)
        {
            isPlaying = true;
            Fade(0f, volume, fadeInTime);
        }
        audioSource.Position = 0f;
    }

    private void ResumeFromPause()
    {
        if (trackNumber >= 0)
        {
            isPlaying = true;
            Fade(0f, volume, fadeInTime);
        }
    }

    public void Pause()
    {
        SendControlMessage(Message.MusicManager_Pause);
        saveTime = 0f;
        if (isPlaying)
        {
            isPlaying = false;
            // A fade to silence never restarts the clip, even from a muted volume of 0: the paused place is kept.
            Fade(volume, 0f, fadeOutTime, fadingIn: false);
            saveTime = audioSource.Position;
        }
    }

    public void Stop()
    {
        Pause();
        Rewind();
    }

    public void Rewind()
    {
        if (isPlaying)
        {
            Pause();
            SetTrack(0);
            Play();
        }
        else
        {
            SetTrack(0);
            Pause();
        }
    }

    public void RewindClip()
    {
        if (isPlaying)
        {
            Pause();
            audioSource.Position = 0f;
            saveTime = 0f;
            Play();
        }
        else
        {
            audioSource.Position = 0f;
            Pause();
        }
    }

    public void StopClip()
    {
        Pause();
        Invoke(nameof(RewindClip), fadeOutTime);
    }

    public void Next()
    {
        if (isPlaying)
        {
            Pause();
            SetTrack(NextTrack());
            Play();
        }
        else
        {
            SetTrack(NextTrack());
            Pause();
        }
    }

    public void Previous()
    {
        if (isPlaying)
        {
            Pause();
            SetTrack(PreviousTrack());
            Play();
        }
        else
        {
            SetTrack(PreviousTrack());
            Pause();
        }
    }

    /// <summary>
    /// Plays the track at <paramref name="index"/> from its start (the playlist's rows call it): while
    /// playing, as <see cref="Next"/> does with that track; otherwise it sets the track and plays.
    /// </summary>
    public void PlayTrack(int index)
    {
        if (isPlaying)
            Pause();
        SetTrack(index);
        Play();
    }

    public void Shuffle()
    {
        if (isPlaying)
        {
            Pause();
            Rewind();
            Randomize(playList);
            Play();
        }
        else
        {
            if (trackNumber >= 0)
            {
                Pause();
                Rewind();
            }
            Randomize(playList);
        }
    }

    public void MoveForward(float seconds = 10f) => Seek(seconds);

    public void MoveBackward(float seconds = 10f) => Seek(-seconds);

    private void Seek(float seconds)
    {
        bool paused = false;
        if (isPlaying)
        {
            Pause();
            paused = true;
        }
        var clip = audioSource.Clip;
        if (clip != null)
        {
            float to = Math.Clamp(audioSource.Position + seconds, 0f, clip.Length);
            audioSource.Position = to;
            saveTime = to;
        }
        if (paused)
            Play();
    }

    // ---- canvas fades ----

    public void FadeOutCanvas() => StartRoutine(DoFadeOut());

    public void FadeInCanvas() => StartRoutine(DoFadeIn());

    // The canvas fades on the real frame time: the player's bar opens and closes over a paused run too.
    private IEnumerator DoFadeOut()
    {
        while (canvasGroup!.Alpha > 0f)
        {
            canvasGroup.Alpha -= 0.5f * Time.UnscaledDeltaTime;
            yield return null;
        }
    }

    private IEnumerator DoFadeIn()
    {
        while (canvasGroup!.Alpha < 1f)
        {
            canvasGroup.Alpha += 0.5f * Time.UnscaledDeltaTime;
            yield return null;
        }
    }

    // ---- what is playing ----

    public int CurrentTrackNumber() => trackNumber;

    /// <summary>The current track's clip; an out-of-range error when there is no such track.</summary>
    public SoundClip NowPlaying() => playList[trackNumber];

    public bool IsPlaying() => isPlaying;

    public bool IsPaused() => !isPlaying && trackNumber >= 0;

    public float TimeInSeconds() => audioSource.Position;

    public float LengthInSeconds() => audioSource.Clip?.Length ?? 0f;

    // ---- inside ----

    private void SetTrack(int trackNum)
    {
        if (trackNum != trackNumber)
            SendControlMessage(Message.MusicManager_ChangeTrack);
        saveTime = 0f;
        int length = playList.Count;
        if (length == 0)
            trackNumber = -1;
        else if (trackNum >= 0 && trackNum < length)
            trackNumber = trackNum;
        else if (recycle)
            trackNumber = Wrap(trackNum, length);
        else
            trackNumber = -1;
    }

    private int NextTrack()
    {
        int length = playList.Count;
        int n = trackNumber + 1;
        if (n >= 0 && n < length)
            return n;
        if (recycle)
            return length == 0 ? -1 : Wrap(n, length);
        Pause();
        Rewind();
        return -1;
    }

    private int PreviousTrack()
    {
        int length = playList.Count;
        int n = trackNumber - 1;
        if (n >= 0 && n < length)
            return n;
        if (recycle)
            return length == 0 ? -1 : Wrap(n, length);
        return -1;
    }

    private static int Wrap(int n, int length) => ((n % length) + length) % length;

    private void Fade(float startVolume, float endVolume, float time) => Fade(startVolume, endVolume, time, fadingIn: true);

    /// <summary>
    /// Starts a volume fade. A fade in from silence (re)starts the current clip; a fade out never does.
    /// A fade of no length ends at once, so a pause with no fade-out time stops the music where it is.
    /// </summary>
    private void Fade(float startVolume, float endVolume, float time, bool fadingIn)
    {
        if (audioSource.IsPlaying)
        {
            fadeStartTime = Time.Time;
            fadeStartVolume = startVolume;
            fadeEndVolume = endVolume;
            fadeTime = time;
            fadeToPause = !fadingIn;
            audioSource.Volume = startVolume;
            if (startVolume == 0f && fadingIn)
            {
                audioSource.Stop();
                audioSource.Clip = NowPlaying();
                audioSource.Play();
            }
            if (!(time > 0f))
                EndFade(audioSource.Position);
        }
        else if (startVolume == 0f && fadingIn)
        {
            audioSource.Clip = NowPlaying();
            audioSource.Volume = endVolume;
            audioSource.Play();
        }
    }

    private void SetFadeVolume()
    {
        fadeEndVolume = Math.Clamp(fadeEndVolume, 0f, volume);
        float t = (Time.Time - fadeStartTime) / fadeTime;
        if (t >= 1f)
            EndFade(saveTime);
        else
            audioSource.Volume = (t * fadeEndVolume) + ((1f - t) * fadeStartVolume);
    }

    /// <summary>
    /// The fade is over: a pause's leaves the source stopped at <paramref name="stoppedAt"/>; either
    /// leaves it at the master volume. A fade in to a muted volume of 0 also ends at 0, but the music
    /// plays on under the mute.
    /// </summary>
    private void EndFade(float stoppedAt)
    {
        fadeTime = 0f;
        if (fadeEndVolume == 0f && fadeToPause)
        {
            audioSource.Stop();
            audioSource.Position = stoppedAt;
        }
        audioSource.Volume = volume;
    }

    private void ClipFinished()
    {
        if (autoAdvance)
            Next();
        else
            Pause();
    }

    // Dealt from the host's chance, so a seeded replay hears the tracks in the same order.
    private void Randomize(List<SoundClip> list)
    {
        int n = list.Count;
        var random = Host.Random;
        for (int i = 0; i < n - 1; i++)
        {
            int j = random.Next(i + 1, n);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private void SendControlMessage(Message message)
    {
        string name = MessageNames[(int)message];
        if (sendControlMessagesUpward)
            GameObject.SendMessageUpwards(name);
        if (sendControlMessagesDownward)
            GameObject.BroadcastMessage(name);
        if (sendControlMessagesToThisGameObject)
            GameObject.SendMessage(name);
        if (logControlMessages)
            Log.Info(MessageLogLines[(int)message]);
    }
}
