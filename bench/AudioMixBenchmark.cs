using BenchmarkDotNet.Attributes;
using TofuRun.Engine;

namespace TofuRun.Bench;

/// <summary>
/// What the mixer costs: one second of sound (60 frames) from eight sounding sources, loops at
/// different pitches and clip rates with one-shots firing over them, into a discarding output.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBenchmark
{
    private GameHost _host = null!;
    private AudioSource[] _sources = null!;
    private SoundClip _shot = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new SceneRegistry(), new MemoryProfileBackend(), NullAudioOutput.Instance);
        _shot = Noise("crash", 0.4f, 22050, 1);
        _sources = new AudioSource[8];
        for (int i = 0; i < _sources.Length; i++)
        {
            // Mono and stereo, 22.05 to 48 kHz, an octave down to well over an octave up.
            var clip = Tone($"loop {i}", 80f * (i + 1), i % 2 == 0 ? 44100 : (i % 3 == 0 ? 48000 : 22050), 1 + (i % 2));
            int n = i;
            _sources[i] = new GameObject(_host, $"Source {i}").AddComponent<AudioSource>(s =>
            {
                s.Clip = clip;
                s.Loop = true;
                s.PlayOnAwake = true;
                s.Volume = 0.2f;
                s.Pitch = 0.5f + (0.25f * n);
            });
        }
        // Warm up: buffers, histories and shot lists reach their size.
        for (int i = 0; i < 120; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void MixOneSecond()
    {
        for (int i = 0; i < 60; i++)
            Frame();
    }

    private void Frame()
    {
        // A one-shot every sixth frame, on a different source each time: a few always ring at once.
        if (_frame % 6 == 0)
            _sources[(_frame / 6) % _sources.Length].PlayOneShot(_shot, 0.7f);
        _frame++;
        _host.Step(1f / 60f);
    }

    private static SoundClip Tone(string name, float hz, int rate, int channels)
    {
        var data = new float[rate * channels];
        for (int i = 0; i < rate; i++)
        {
            float v = MathF.Sin(2f * MathF.PI * hz * i / rate);
            for (int c = 0; c < channels; c++)
                data[(i * channels) + c] = v;
        }
        return new SoundClip(name, data, channels, rate);
    }

    private static SoundClip Noise(string name, float seconds, int rate, int channels)
    {
        var random = new Random(7);
        var data = new float[(int)(seconds * rate) * channels];
        for (int i = 0; i < data.Length; i++)
            data[i] = (float)((random.NextDouble() * 2) - 1) * (1f - ((float)i / data.Length));
        return new SoundClip(name, data, channels, rate);
    }
}
