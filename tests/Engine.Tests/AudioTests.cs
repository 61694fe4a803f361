/*
 * Plays formula-made clips through a whole GameHost without a sound device and checks the mixed
 * samples by arithmetic. AudioRig builds the host over a CaptureOutput; stepping the host mixes
 * the sources and writes interleaved stereo into it, and the tests read one side back with
 * Channel. Clear between two phases drops the earlier sound, so what is read belongs to the later
 * phase. The WavRecorder tests build their host by hand, with the recorder standing between the
 * mixer and the capture. Levels are mostly kept at or below 0.5, where SoftClip leaves them
 * unchanged and sums can be worked out exactly.
 */
using System.Buffers.Binary;

namespace TofuRun.Engine.Tests;

/// <summary>Keeps every mixed frame, in room reserved up front so keeping costs nothing per frame.</summary>
public sealed class CaptureOutput : IAudioOutput
{
    private float[] _samples;

    /// <summary>
    /// Room is counted in floats, two per frame: 44100 x 2 x 4 = 352800 by default. A test that
    /// measures allocation must reserve enough for its longest stretch between two Clears.
    /// </summary>
    public CaptureOutput(int sampleRate = 44100, int reserveSeconds = 4)
    {
        SampleRate = sampleRate;
        _samples = new float[sampleRate * 2 * reserveSeconds];
    }

    public int SampleRate { get; }

    /// <summary>
    /// Floats held, not frames: a step of 735 frames adds 1470.
    /// </summary>
    public int Count { get; private set; }

    public int Writes { get; private set; }

    /// <summary>
    /// Copies the span, as the caller may reuse its buffer. When the room runs out it grows to
    /// double or to the exact need, whichever is larger; that growth allocates on the mixing thread
    /// and would spoil an allocation count.
    /// </summary>
    public void Write(ReadOnlySpan<float> stereoFrames)
    {
        Writes++;
        if (Count + stereoFrames.Length > _samples.Length)
            Array.Resize(ref _samples, Math.Max(_samples.Length * 2, Count + stereoFrames.Length));
        stereoFrames.CopyTo(_samples.AsSpan(Count));
        Count += stereoFrames.Length;
    }

    public int Frames => Count / 2;

    /// <summary>One channel (0 left, 1 right) of frames [from, from + count).</summary>
    public float[] Channel(int channel, int from = 0, int count = -1)
    {
        // A negative count, the default, means everything from the given frame to the last one
        // held.
        if (count < 0)
            count = Frames - from;
        var result = new float[count];
        for (int i = 0; i < count; i++)
            result[i] = _samples[(2 * (from + i)) + channel];
        return result;
    }

    /// <summary>
    /// Rewinds without freeing the room, so the next phase writes over the old samples. Writes is
    /// not reset, and frame indexes start from 0 again.
    /// </summary>
    public void Clear() => Count = 0;
}

/// <summary>A host with a capturing output and clips made from formulas.</summary>
public sealed class AudioRig : IDisposable
{
    public AudioRig(int outputRate = 44100, int reserveSeconds = 4)
    {
        Output = new CaptureOutput(outputRate, reserveSeconds);
        Host = new GameHost(new SceneRegistry(), new MemoryProfileBackend(), Output, new HostOptions()) { ThrowOnHookFailure = true };
    }

    public GameHost Host { get; }

    public CaptureOutput Output { get; }

    /// <summary>
    /// At the default 1/60 s a step gives 735 frames at 44100 Hz, so 30 steps are half a second of
    /// sound.
    /// </summary>
    public void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++)
            Host.Step(dt);
    }

    /// <summary>One second of frames at 60 a second.</summary>
    public void Second() => Frames(60);

    /// <summary>
    /// The settings go in through the callback, so that the clip and PlayOnAwake are in place when
    /// the component wakes. Passing an object puts the source on it, which lets a test choose its
    /// parent or have it inactive beforehand; otherwise a new "Speaker" is made.
    /// </summary>
    public AudioSource Source(SoundClip? clip, bool loop = true, bool playOnAwake = true, float volume = 1f, float pitch = 1f, GameObject? on = null)
    {
        var go = on ?? new GameObject(Host, "Speaker");
        return go.AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Loop = loop;
            s.PlayOnAwake = playOnAwake;
            s.Volume = volume;
            s.Pitch = pitch;
        });
    }

    /// <summary>
    /// A loop of this clip joins smoothly only when hz x seconds is a whole number of cycles;
    /// otherwise there is a jump at the seam.
    /// </summary>
    public static SoundClip Sine(float hz, float seconds = 2f, int rate = 44100, float amplitude = 1f)
    {
        var data = new float[(int)(seconds * rate)];
        for (int i = 0; i < data.Length; i++)
            data[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / rate);
        return new SoundClip($"sine {hz}", data, 1, rate);
    }

    /// <summary>A constant level: what it adds to a mix is plain to see.</summary>
    public static SoundClip Level(float value, float seconds, int rate = 44100, int channels = 1)
    {
        // The length is cut to whole frames before the channels are multiplied in, so a stereo
        // clip never ends on half a frame.
        var data = new float[(int)(seconds * rate) * channels];
        Array.Fill(data, value);
        return new SoundClip($"level {value}", data, channels, rate);
    }

    public void Dispose() => Host.Dispose();
}

public class AudioPlaybackTests
{
    // Clip at 22050 Hz under a 44100 Hz output: a pitch step that forgets the rate ratio plays twice as fast.
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 1f, 2f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(1f, 0f, 1f)] // paused clock: the mix (and the sound) goes on; the pause silences it with the volume
    [InlineData(0f, 1f, 0f)]
    public void PositionAdvancesByPitchSecondsPerSecond(float pitch, float timeScale, float expected)
    {
        using var rig = new AudioRig();
        // Ten seconds of clip leave room for the fastest row, which reads 2 s, so no position here
        // is the result of a wrap.
        var source = rig.Source(AudioRig.Sine(220f, seconds: 10f, rate: 22050), pitch: pitch);
        rig.Host.Time.TimeScale = timeScale;
        rig.Second();
        // Position is in seconds of the clip, not of the output: pitch 2 for one second gives 2. A
        // pitch of 0 holds the place while the source still counts as playing.
        Approx.Equal(expected, source.Position, 1e-3f);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// In 1.5 s at pitch 1 a one-second loop wraps once and stands at 0.5. Backwards it starts from
    /// the end, reaches 0 after one second, wraps to 1 and comes down to 0.5. Without looping the
    /// position returns to 0 whichever end was reached.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 0.5f, true)]
    [InlineData(1f, false, 0f, false)]
    [InlineData(1.5f, true, 0.25f, true)] // 2.25 s of clip read in 1.5 s: round a 1 s clip twice
    [InlineData(-1f, true, 0.5f, true)] // backwards from the end, round once
    [InlineData(-1f, false, 0f, false)]
    public void AtItsEndAClipLoopsOrStops(float pitch, bool loop, float expectedPosition, bool stillPlaying)
    {
        using var rig = new AudioRig();
        // A constant level sounds the same at any place in the clip, so the tail checked below
        // shows sound or silence and nothing about the seam.
        var source = rig.Source(AudioRig.Level(0.25f, 1f), loop: loop, pitch: pitch);
        rig.Frames(90); // 1.5 s
        Assert.Equal(stillPlaying, source.IsPlaying);
        Approx.Equal(expectedPosition, source.Position, 2e-3f);
        // The last frame's output tells the same story.
        var tail = rig.Output.Channel(0, rig.Output.Frames - 100);
        Assert.All(tail, s => Assert.Equal(stillPlaying ? 0.25f : 0f, s, 4));
    }

    [Fact]
    public void PlayRestartsAndStopRewinds()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Level(0.1f, 5f), playOnAwake: false);
        rig.Second();
        Assert.False(source.IsPlaying);
        Approx.Equal(0f, source.Position);
        source.Play();
        rig.Second();
        Approx.Equal(1f, source.Position, 1e-3f);
        // Setting Position on a playing source moves it without stopping it: 3 plus one second is
        // 4, still inside the 5 s clip.
        source.Position = 3f;
        rig.Second();
        Approx.Equal(4f, source.Position, 1e-3f);
        source.Stop();
        rig.Second();
        Assert.False(source.IsPlaying);
        Approx.Equal(0f, source.Position);
        // The last 44100 frames are exactly the second stepped after Stop.
        Assert.All(rig.Output.Channel(0, rig.Output.Frames - 44100), s => Assert.Equal(0f, s));
    }

    // Amplitude by the peak, frequency by counting upward zero crossings over whole seconds.
    [Theory]
    [InlineData(440f, 22050, 0.4f, 1f, 44100, 440f)]
    [InlineData(440f, 44100, 0.25f, 2f, 48000, 880f)]
    [InlineData(1000f, 48000, 0.5f, 0.5f, 44100, 500f)]
    [InlineData(300f, 8000, 0.3f, 1.5f, 44100, 450f)]
    public void AKnownSineComesOutAtItsAmplitudeAndFrequency(float hz, int clipRate, float volume, float pitch, int outputRate, float expectedHz)
    {
        using var rig = new AudioRig(outputRate);
        // The expected pitch is hz x pitch whatever the two rates are: 440 x 2 = 880 and 300 x 1.5
        // = 450.
        rig.Source(AudioRig.Sine(hz, seconds: 4f, rate: clipRate), volume: volume, pitch: pitch);
        rig.Frames(120);
        // Two seconds are mixed and the window runs from 0.5 s to 1.5 s. As it is one second long,
        // the number of crossings is the frequency itself.
        var left = rig.Output.Channel(0, outputRate / 2, outputRate);
        var right = rig.Output.Channel(1, outputRate / 2, outputRate);
        Assert.Equal(left, right); // a mono clip sounds on both sides
        float peak = 0f;
        int crossings = 0;
        for (int i = 0; i < left.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(left[i]));
            // Strictly below zero and then at or above it counts a cycle once, even when a sample
            // falls exactly on zero.
            if (i > 0 && left[i - 1] < 0f && left[i] >= 0f)
                crossings++;
        }
        Approx.Equal(volume, peak, 0.01f);
        // One crossing either way is allowed, since a cycle can be cut by the edge of the window.
        Assert.InRange(crossings, expectedHz - 1, expectedHz + 1);
    }

    // A ramp read a quarter step at a time: straight lines between the samples, not steps.
    [Theory]
    [InlineData(11025, 1f)]
    [InlineData(22050, 0.5f)]
    [InlineData(44100, 0.25f)]
    public void ResamplingDrawsStraightLinesBetweenSamples(int clipRate, float pitch)
    {
        // Clip rate x pitch is 11025 in each row, a quarter of the output rate. Neighbouring
        // samples are 0.001 apart, so the output must climb by 0.00025 a frame; a reader that held
        // samples would repeat each value four times.
        using var rig = new AudioRig();
        var ramp = new float[400];
        for (int i = 0; i < ramp.Length; i++)
            ramp[i] = i * 0.001f;
        rig.Source(new SoundClip("ramp", ramp, 1, clipRate), loop: false, pitch: pitch);
        rig.Frames(1);
        // One step gives 735 frames. The 700 read here cover 175 of the ramp's 400 samples, so the
        // end of the clip stays out of it.
        var left = rig.Output.Channel(0, 0, 700);
        for (int i = 0; i < left.Length; i++)
            Assert.Equal(i * 0.00025f, left[i], 6);
    }

    [Fact]
    public void AStereoClipKeepsItsSidesApart()
    {
        using var rig = new AudioRig();
        var data = new float[44100 * 2];
        for (int i = 0; i < 44100; i++)
        {
            // Stereo clips are interleaved, left first. Opposite signs make swapped or blended
            // sides show at once.
            data[2 * i] = 0.3f;
            data[(2 * i) + 1] = -0.1f;
        }
        rig.Source(new SoundClip("split", data, 2, 44100));
        rig.Frames(30);
        Assert.All(rig.Output.Channel(0), s => Assert.Equal(0.3f, s, 5));
        Assert.All(rig.Output.Channel(1), s => Assert.Equal(-0.1f, s, 5));
    }

    [Theory]
    [InlineData(1f, 0.4f)]
    [InlineData(0.5f, 0.2f)]
    [InlineData(0f, 0f)]
    public void TheListenerVolumeScalesEverything(float listener, float expected)
    {
        using var rig = new AudioRig();
        rig.Source(AudioRig.Level(0.2f, 3f));
        // The two sources add up to 0.2 + 0.5 x 0.4 = 0.4 before the listener volume, low enough
        // for SoftClip to pass the sum unchanged.
        rig.Source(AudioRig.Level(0.4f, 3f), volume: 0.5f);
        rig.Host.AudioVolume = listener;
        rig.Frames(30);
        Assert.All(rig.Output.Channel(0), s => Assert.Equal(expected, s, 5));
    }

    [Theory]
    [InlineData(1f, 0.5f, 0.2f)]
    [InlineData(0.5f, 0.5f, 0.1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, float.NaN, 0f)]
    [InlineData(1f, 3f, 0.4f)]
    public void ThePlayersVolumeScalesEverythingOverTheListenerVolume(float listener, float master, float expected)
    {
        using var rig = new AudioRig();
        rig.Source(AudioRig.Level(0.2f, 3f));
        rig.Source(AudioRig.Level(0.4f, 3f), volume: 0.5f);
        rig.Host.AudioVolume = listener;
        // The two volumes multiply: 0.4 x 0.5 x 0.5 = 0.1. The master is held to the range 0 to 1,
        // so 3 sounds like 1, and NaN counts as silence instead of spreading through the mix.
        rig.Host.MasterVolume = master;
        rig.Frames(30);
        Assert.All(rig.Output.Channel(0), s => Assert.Equal(expected, s, 5));
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.5f, -0.5f)]
    [InlineData(0f, 0f)]
    public void SoftClipLeavesQuietSoundsAlone(float x, float expected) => Assert.Equal(expected, AudioMixer.SoftClip(x));

    [Fact]
    public void LoudMixesBendBelowFullScale()
    {
        // Starts at 0.5, a level the test above shows coming through unchanged, so the first bent
        // value must already lie above it.
        float previous = AudioMixer.SoftClip(0.5f);
        for (float x = 0.55f; x < 20f; x += 0.05f)
        {
            float y = AudioMixer.SoftClip(x);
            // Rising all the way; single precision rounds the far end to exactly full scale.
            Assert.True(x < 1.8f ? y > previous && y < 1f : y >= previous && y <= 1f, $"SoftClip({x}) = {y} after {previous}");
            // The curve is the same on both sides of zero, so a loud mix is bent without being
            // pushed off centre.
            Assert.Equal(-y, AudioMixer.SoftClip(-x));
            previous = y;
        }
        using var rig = new AudioRig();
        // Four full levels sum to 4. The mix must come out close to full scale without passing it,
        // which shows that the mixer really applies the curve.
        for (int i = 0; i < 4; i++)
            rig.Source(AudioRig.Level(1f, 2f));
        rig.Frames(10);
        Assert.All(rig.Output.Channel(0), s => Assert.InRange(s, 0.95f, 1f));
    }
}

public class AudioEnablingTests
{
    /// <summary>
    /// The ways a source can be switched off: by itself, with its object, or through the object's
    /// parent. All three have to behave alike.
    /// </summary>
    public enum Switch
    {
        Component,
        Object,
        Parent,
    }

    private static void Set(Switch how, AudioSource source, GameObject parent, bool on)
    {
        switch (how)
        {
            case Switch.Component: source.Enabled = on; break;
            case Switch.Object: source.GameObject.SetActive(on); break;
            case Switch.Parent: parent.SetActive(on); break;
        }
    }

    [Theory]
    [InlineData(Switch.Component)]
    [InlineData(Switch.Object)]
    [InlineData(Switch.Parent)]
    public void ASwitchedOffSourceIsSilentAndAPlayOnAwakeLoopSoundsAgainWhenBackOn(Switch how)
    {
        using var rig = new AudioRig();
        var parent = new GameObject(rig.Host, "Car");
        var child = new GameObject(rig.Host, "Squeal");
        // The source sits on the child, so switching the parent reaches it only through the
        // hierarchy.
        child.Transform.SetParent(parent.Transform, false);
        var source = rig.Source(AudioRig.Level(0.2f, 2f), on: child);
        rig.Frames(30);
        Assert.True(source.IsSounding);
        Assert.All(rig.Output.Channel(0), s => Assert.Equal(0.2f, s, 5));

        Set(how, source, parent, false);
        // Read before any further step: the switch itself ends the sound, not the next mix.
        Assert.False(source.IsSounding);
        rig.Output.Clear();
        rig.Frames(30);
        Assert.All(rig.Output.Channel(0), s => Assert.Equal(0f, s));

        Set(how, source, parent, true);
        Assert.True(source.IsSounding);
        // Half a second had been played before the switch, so 0 here means a restart, not a
        // resumed loop.
        Approx.Equal(0f, source.Position); // played again from the top
        rig.Output.Clear();
        rig.Frames(30);
        Assert.All(rig.Output.Channel(0), s => Assert.Equal(0.2f, s, 5));
    }

    [Fact]
    public void ASourceThatIsNotPlayOnAwakeStaysQuietWhenSwitchedOn()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Level(0.2f, 2f), playOnAwake: false);
        // Off and on with no step between, so it is the switching that must not start the clip.
        source.Enabled = false;
        source.Enabled = true;
        rig.Frames(10);
        Assert.False(source.IsPlaying);
        Assert.All(rig.Output.Channel(0), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void ASourceBuiltOnAnInactiveObjectStartsWhenTheObjectWakes()
    {
        using var rig = new AudioRig();
        var go = new GameObject(rig.Host, "Chime");
        // The object is made inactive before the source is added, so PlayOnAwake has to wait for
        // SetActive(true) further down.
        go.SetActive(false);
        var source = rig.Source(AudioRig.Level(0.3f, 2f), on: go);
        rig.Frames(10);
        Assert.False(source.IsSounding);
        go.SetActive(true);
        rig.Output.Clear();
        rig.Frames(10);
        Assert.True(source.IsPlaying);
        Assert.All(rig.Output.Channel(0), s => Assert.Equal(0.3f, s, 5));
    }
}

public class AudioOneShotTests
{
    [Fact]
    public void AOneShotPlaysOverTheClipAndIsPlayingIgnoresIt()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Level(0.1f, 5f), volume: 0.5f);
        rig.Frames(6);
        // The second argument scales this shot alone, and the source's own volume of 0.5 applies
        // on top of it.
        source.PlayOneShot(AudioRig.Level(0.4f, 0.5f), 0.5f);
        source.PlayOneShot(AudioRig.Level(0.2f, 0.25f));
        // Marks the frame where the shots begin, as 0.1 s of the loop is already captured. The
        // three samples read below fall while both shots sound, after the 0.25 s one has ended,
        // and after both have.
        int from = rig.Output.Frames;
        rig.Frames(60);
        var left = rig.Output.Channel(0, from);
        // 0.5 x (0.1 + 0.5 x 0.4 + 0.2), then 0.5 x (0.1 + 0.2), then the loop alone.
        Assert.Equal(0.25f, left[100], 5);
        Assert.Equal(0.15f, left[(int)(0.4 * 44100)], 5);
        Assert.Equal(0.05f, left[(int)(0.6 * 44100)], 5);
        // Finished shots are dropped from the source, so the count comes back to 0.
        Assert.Equal(0, source.ShotCount);
    }

    [Fact]
    public void AOneShotOnAQuietSourceSoundsWithoutPlaying()
    {
        using var rig = new AudioRig();
        var source = rig.Source(null, playOnAwake: false);
        rig.Frames(1);
        source.PlayOneShot(AudioRig.Level(0.3f, 0.5f));
        // IsPlaying speaks of the source's clip, IsSounding of anything audible, shots included.
        Assert.False(source.IsPlaying);
        Assert.True(source.IsSounding);
        rig.Output.Clear();
        // 15 steps are 0.25 s, within the half-second shot; the 30 after them take it to 0.75 s,
        // past its end.
        rig.Frames(15);
        Assert.All(rig.Output.Channel(0), s => Assert.Equal(0.3f, s, 5));
        rig.Frames(30);
        Assert.False(source.IsSounding);
        Assert.All(rig.Output.Channel(0, rig.Output.Frames - 1000), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void OneShotsOnASwitchedOffSourceAreNotHeardLater()
    {
        using var rig = new AudioRig();
        var source = rig.Source(null, playOnAwake: false);
        // One shot is fired before the switch and one while off. The first must be dropped and the
        // second refused, or either would be heard once the source is back on.
        source.PlayOneShot(AudioRig.Level(0.3f, 2f));
        source.Enabled = false;
        source.PlayOneShot(AudioRig.Level(0.3f, 2f));
        source.Enabled = true;
        rig.Frames(10);
        Assert.False(source.IsSounding);
        Assert.All(rig.Output.Channel(0), s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ANullOrSilentOneShotIsIgnored(float scale)
    {
        using var rig = new AudioRig();
        var source = rig.Source(null, playOnAwake: false);
        source.PlayOneShot(null);
        // A scale of zero, below zero or NaN takes up no place among the shots, just like a null
        // clip.
        source.PlayOneShot(AudioRig.Level(0.3f, 1f), scale);
        Assert.Equal(0, source.ShotCount);
    }

    [Fact]
    public void ABurstOfOneShotsKeepsTheNewest()
    {
        using var rig = new AudioRig();
        var source = rig.Source(null, playOnAwake: false);
        // No step is run, so none of these one-second shots can end by itself: only the cap can
        // bring MaxShots + 5 down to MaxShots.
        for (int i = 0; i < AudioSource.MaxShots + 5; i++)
            source.PlayOneShot(AudioRig.Level(0.01f, 1f));
        Assert.Equal(AudioSource.MaxShots, source.ShotCount);
    }
}

public class AudioSpectrumTests
{
    // 64 bins take 128 samples: bin k is k x rate / 128.
    [Theory]
    [InlineData(64, 5, 0.5f, 0)]
    [InlineData(64, 20, 0.8f, 0)]
    [InlineData(64, 20, 0.8f, 1)]
    [InlineData(50, 9, 0.5f, 0)] // not a power of two: the window rounds up to 128
    [InlineData(256, 37, 0.3f, 0)]
    public void TheSpectrumOfASinePeaksInItsBin(int bins, int bin, float volume, int channel)
    {
        using var rig = new AudioRig();
        // The window is twice the bins, rounded up to a power of two: 64 gives 128, 50 gives 100
        // and so 128, 256 gives 512. The tone is then placed exactly on a bin; bin 5 of 128 is
        // about 1723 Hz.
        int window = AudioSpectrum.WindowFor(bins);
        float hz = bin * 44100f / window;
        var source = rig.Source(AudioRig.Sine(hz, seconds: 2f), volume: volume);
        var spectrum = new float[bins];
        // Asked once before anything has been mixed, which must be harmless; the result checked is
        // the one from the second call.
        source.GetSpectrumData(spectrum, channel);
        rig.Frames(10);
        rig.Host.AudioVolume = 0.1f; // the source's own output, before the listener
        // One step is 735 frames, more than the largest window of 512, so a listener volume that
        // leaked in would have filled the whole window by now.
        rig.Frames(1);
        source.GetSpectrumData(spectrum, channel);
        int peak = 0;
        for (int k = 1; k < bins; k++)
        {
            if (spectrum[k] > spectrum[peak])
                peak = k;
        }
        Assert.Equal(bin, peak);
        // Bins are scaled so that a sine on its bin reads as its amplitude after the source's
        // volume, not as a raw sum over the window.
        Approx.Equal(volume, spectrum[peak], volume * 0.05f);
        // A triangular window leaks a little into the neighbours and hardly further.
        Assert.True(spectrum[bin + 4] < volume * 0.02f, $"bin {bin + 4} holds {spectrum[bin + 4]}");
    }

    [Fact]
    public void SilentSidesAndSilentSourcesGiveAFlatSpectrum()
    {
        using var rig = new AudioRig();
        var data = new float[44100 * 2];
        // Only the even places are filled, so the right side stays at zero and a mix-up of the
        // channels would show below.
        for (int i = 0; i < 44100; i++)
            data[2 * i] = MathF.Sin(2f * MathF.PI * 3000f * i / 44100);
        var source = rig.Source(new SoundClip("left only", data, 2, 44100));
        var quiet = rig.Source(AudioRig.Sine(1000f), playOnAwake: false);
        var spectrum = new float[64];
        rig.Frames(5);

        source.GetSpectrumData(spectrum, 1);
        Assert.All(spectrum, m => Assert.Equal(0f, m));
        quiet.GetSpectrumData(spectrum, 0);
        Assert.All(spectrum, m => Assert.Equal(0f, m));

        source.GetSpectrumData(spectrum, 0);
        // 3000 Hz lies between bins, at about 8.7 x 44100 / 128, so its strength is shared by
        // neighbours and the peak is asked only to pass 0.5.
        Assert.True(spectrum.Max() > 0.5f);
        // After being switched off, the source must not go on showing the spectrum of what it
        // played last.
        source.Enabled = false;
        rig.Frames(1);
        source.GetSpectrumData(spectrum, 0);
        Assert.All(spectrum, m => Assert.Equal(0f, m));
    }

    [Fact]
    public void TheTransformOfAnImpulseIsFlat()
    {
        var re = new float[16];
        var im = new float[16];
        // A single 1 at index 0 has a transform of 1 in all bins with no imaginary part. The
        // arrays are overwritten in place and the result is not divided by the length, or the
        // values would be 1/16.
        re[0] = 1f;
        AudioSpectrum.Transform(re, im);
        Assert.All(re, v => Assert.Equal(1f, v, 5));
        Assert.All(im, v => Assert.Equal(0f, v, 5));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void AChannelOtherThanLeftOrRightIsRefused(int channel)
    {
        using var rig = new AudioRig();
        // The source has no clip, so the channel is checked even when there would be nothing to
        // analyse.
        var source = rig.Source(null);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.GetSpectrumData(new float[64], channel));
    }
}

public class AudioMixerTimingTests
{
    /// <summary>
    /// Frame lengths that are repeated in turn. Many give a broken number of samples, such as 44100
    /// / 144 = 306.25, and one is zero, so the fraction has to be carried from step to step.
    /// </summary>
    public static TheoryData<float[], int> FramePatterns => new()
    {
        { new[] { 1f / 60f }, 44100 },
        { new[] { 1f / 144f, 1f / 30f, 0.0071f }, 44100 },
        { new[] { 0.013f, 0.0003f, 0f, 0.1f, 1f / 60f }, 48000 },
        { new[] { 0.25f, 0.5f, 0.33333f }, 22050 }, // longer than one mixing piece
    };

    [Theory]
    [MemberData(nameof(FramePatterns))]
    public void FramesOfAnyLengthAddUpToDurationTimesRate(float[] pattern, int rate)
    {
        using var rig = new AudioRig(rate);
        rig.Source(AudioRig.Sine(440f));
        double seconds = 0;
        for (int i = 0; i < 600; i++)
        {
            float dt = pattern[i % pattern.Length];
            rig.Host.Step(dt);
            // The float lengths are added up in double, so that the expected total does not drift
            // over 600 steps.
            seconds += dt;
            // The small addition keeps a product that rounds to just under a whole number from
            // losing a frame.
            long expected = (long)Math.Floor((seconds * rate) + 1e-6);
            Assert.Equal(expected, rig.Host.Mixer.FramesWritten);
        }
        // The mixer's own count must match what reached the output.
        Assert.Equal(rig.Host.Mixer.FramesWritten, rig.Output.Frames);
    }

    // A stalled or absurd frame must not stall the mixer in turn: it hears one second of it at most.
    [Theory]
    [InlineData(100f)]
    [InlineData(1e6f)]
    public void AFrameLongerThanASecondMixesOneSecond(float dt)
    {
        using var rig = new AudioRig(22050);
        rig.Source(AudioRig.Sine(440f));
        rig.Host.Step(1f / 60f);
        // The ordinary step before this gives 22050 / 60 = 367.5 frames, so the checks compare
        // differences from the mixer's total instead of assuming where it stands.
        long before = rig.Host.Mixer.FramesWritten;
        rig.Host.Step(dt);
        Assert.Equal(22050, rig.Host.Mixer.FramesWritten - before);
        // Frames after it come out as usual.
        rig.Host.Step(0.5f);
        Assert.Equal(22050 + 11025, rig.Host.Mixer.FramesWritten - before);
        Assert.Equal(rig.Host.Mixer.FramesWritten, rig.Output.Frames);
    }

    [Fact]
    public void SteadyMixingAllocatesNothing()
    {
        // The longer measured run lasts 100 x 4/60 s, about 6.7 s. The default 4 s of room would
        // make the capture grow during it and be counted as an allocation.
        using var rig = new AudioRig(reserveSeconds: 10);
        var spectrum = new float[64];
        var shot = AudioRig.Level(0.05f, 0.2f);
        var sources = new AudioSource[8];
        // Loops of 0.7 s at pitches from 0.5 to 2.6 wrap many times, so resampling and looping are
        // part of what is measured.
        for (int i = 0; i < sources.Length; i++)
            sources[i] = rig.Source(AudioRig.Sine(110f * (i + 1), seconds: 0.7f), volume: 0.1f, pitch: 0.5f + (0.3f * i));
        void Run(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                // A shot lasts 0.2 s and the next comes 20 steps later, more than 0.4 s, so shots
                // start and end throughout the run.
                if (f % 20 == 0)
                    sources[f % sources.Length].PlayOneShot(shot, 0.5f);
                sources[0].GetSpectrumData(spectrum, 0);
                rig.Host.Step(f % 3 == 0 ? 1f / 30f : 1f / 60f);
            }
        }
        // A first run pays the one-time costs, such as compiling the methods and filling buffers;
        // the capture is then cleared so the measured run has the full room.
        Run(200);
        rig.Output.Clear();
        // Counts this thread alone, which is the one that steps the host and writes to the
        // capture.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}

public class WavRecorderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder name of its own and tests
    /// cannot touch one another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tofurun-wav-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is missing after tests that write nothing into it, and deleting it then would
        // throw.
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, true);
    }

    [Fact]
    public void TheMixIsKeptAsA16BitStereoWavAndStillReachesTheOutput()
    {
        var inner = new CaptureOutput(22050);
        // Neither folder on this path exists yet, so the recorder has to create them.
        var path = Path.Combine(_dir, "nested", "run.wav");
        // The host is declared second and so disposed first: mixing has ended before the recorder
        // closes the file, which is read only after both are gone.
        using (var recorder = new WavRecorder(inner, path))
        using (var host = new GameHost(new SceneRegistry(), new MemoryProfileBackend(), recorder))
        {
            new GameObject(host, "Level").AddComponent<AudioSource>(s =>
            {
                s.Clip = AudioRig.Level(0.25f, 2f, 22050);
                s.Loop = true;
                s.PlayOnAwake = true;
            });
            for (int i = 0; i < 30; i++)
                host.Step(1f / 60f);
            // 30 steps of 1/60 s at 22050 Hz make 11025 frames. The clip has the same rate, so no
            // resampling touches its level.
            Assert.Equal(11025, recorder.FramesRecorded);
        }
        Assert.Equal(11025, inner.Frames);

        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // The RIFF size leaves out the first 8 bytes of the file. The fields that follow are
        // format 1 (PCM), channels, rate, bytes per second at 4 a frame, bits per sample, and the
        // size of the sample data after a 44-byte header.
        Assert.Equal((uint)bytes.Length - 8, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal(11025u * 4, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Equal(44 + (11025 * 4), bytes.Length);
        // 0.25 x 32767 = 8191.75, which rounds to 8192 on both sides.
        for (int i = 44; i < bytes.Length; i += 2)
            Assert.Equal(8192, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i)));
    }

    /// <summary>
    /// Full scale is 32767 in both directions, so -1 gives -32767 and not the lowest 16-bit value.
    /// Half gives 16383.5, rounded to 16384; louder samples are held at the ends, and NaN becomes
    /// silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(3f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(float.NaN, 0)]
    public void SamplesBecome16BitClamped(float sample, short expected) => Assert.Equal(expected, WavRecorder.ToPcm16(sample));

    // /dev/full takes the file's creation and then refuses the first block of samples, as a disk that
    // fills during the run would.
    [Fact]
    public void ADiskThatFillsDuringTheRunEndsTheRecordingOnceAndTheSoundGoesOn()
    {
        // The device belongs to Linux; elsewhere the test returns at once and passes.
        if (!OperatingSystem.IsLinux())
            return;
        var inner = new CaptureOutput(44100);
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var recorder = new WavRecorder(inner, "/dev/full", log);
        using (var host = new GameHost(new SceneRegistry(), new MemoryProfileBackend(), recorder))
        {
            new GameObject(host, "Level").AddComponent<AudioSource>(s =>
            {
                s.Clip = AudioRig.Level(0.25f, 2f);
                s.Loop = true;
                s.PlayOnAwake = true;
            });
            for (int i = 0; i < 120; i++)
                host.Step(1f / 60f);
        }
        // Closed by hand after the host, because closing must not throw or log a second error
        // although the file has already failed.
        recorder.Dispose();

        // All 120 steps, 2 s x 44100 frames, reached the inner output, so the failure stopped the
        // file and not the sound.
        Assert.Equal(88200, inner.Frames);
        Assert.True(recorder.Failed);
        Assert.Equal(1, lines.Count(LogLevel.Error));
        Assert.True(lines.Contains("/dev/full"));
    }

    [Fact]
    public void APathThatCannotBeWrittenFailsAtOnce()
    {
        Directory.CreateDirectory(_dir);
        // A plain file stands where the path needs a folder, so the failure must come from the
        // constructor, before any sound is mixed.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        Assert.ThrowsAny<IOException>(() => new WavRecorder(NullAudioOutput.Instance, Path.Combine(blocker, "run.wav")));
    }
}
