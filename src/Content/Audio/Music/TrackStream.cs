using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>
/// Plays a <see cref="Score"/>: synthesises it in blocks of 128 frames laid on fixed boundaries, so the
/// sound is the same however the reads are cut up. Every voice is a function of the time since its
/// note began (phases and envelopes are computed, not carried), drums are copies of the kit's samples,
/// and the few filters forget their past within milliseconds: a seek starts the filters a little
/// before the place asked for and lands on the same sound straight playing gives. Nothing allocates
/// after construction.
/// </summary>
internal sealed class TrackStream : SoundStream
{
    public const int Block = 128;

    /// <summary>Blocks played, unheard, before a sought position to settle the filters (46 ms).</summary>
    private const int PrerollBlocks = 16;

    private const int MaxVoices = 48;

    private const float Rate = SynthKit.SampleRate;

    private static readonly int PartCount = Enum.GetValues<Part>().Length;

    // Loudness of each part's voices, and of each drum.
    private const float BassGain = 0.3f;
    private const float ChordGain = 0.085f;
    private const float LeadSawGain = 0.19f;
    private const float LeadSquareGain = 0.1f;
    private const float ArpGain = 0.07f;
    private static readonly float[] DrumGains = { 0.62f, 0.3f, 0.24f, 0.11f, 0.11f, 0.11f, 0.3f };

    /// <summary>The whole mix, leaving its peaks under the limiter's knee most of the time.</summary>
    private const float MasterGain = 0.65f;

    private const float VibratoHz = 5.5f;
    private const float VibratoDepth = 0.004f;
    private const float VibratoDelay = 0.18f;
    private const float ChordDetune = 1.0052f;
    private const float LeadDetune = 1.004f;
    private const float PumpSeconds = 0.11f;

    private readonly Score _score;
    private readonly int[] _next;
    private readonly int[][] _active;
    private readonly int[] _activeCount;
    private readonly float[] _left = new float[Block];
    private readonly float[] _right = new float[Block];
    private readonly float[] _bass = new float[Block];
    private readonly float[] _chordL = new float[Block];
    private readonly float[] _chordR = new float[Block];
    private readonly float[] _arpL = new float[Block];
    private readonly float[] _arpR = new float[Block];
    private readonly float[] _out = new float[Block * 2];
    private Vector128<float> _stereoIc1, _stereoIc2;
    private float _bassIc1, _bassIc2;
    private long _pos;
    private long _blockStart = -1;
    private int _section;
    private int _lastKick = -1 << 24;
    private int _lastBass = -1 << 24;
    private float _pumpPrev = 1f;
    private Svf4 _sweep;
    private bool _sweepSet;

    public TrackStream(Score score)
    {
        _score = score;
        _next = new int[PartCount];
        _active = new int[PartCount][];
        for (int p = 0; p < PartCount; p++)
            _active[p] = new int[MaxVoices];
        _activeCount = new int[PartCount];
        Reset(0);
    }

    public override void Seek(long frame)
    {
        frame = Math.Clamp(frame, 0, _score.Frames);
        long block = frame / Block * Block;
        long from = Math.Max(0, block - (PrerollBlocks * Block));
        Reset(from);
        for (long b = from; b < block; b += Block)
            RenderBlock(b);
        _pos = frame;
    }

    public override void Read(Span<float> destination)
    {
        int frames = destination.Length / 2;
        int written = 0;
        while (written < frames)
        {
            long block = _pos / Block * Block;
            if (block != _blockStart)
            {
                if (block != _blockStart + Block)
                    Seek(_pos);
                RenderBlock(block);
            }
            int offset = (int)(_pos - block);
            int n = Math.Min(frames - written, Block - offset);
            _out.AsSpan(offset * 2, n * 2).CopyTo(destination.Slice(written * 2, n * 2));
            written += n;
            _pos += n;
        }
    }

    private void Reset(long frame)
    {
        var parts = _score.Parts;
        for (int p = 0; p < PartCount; p++)
        {
            _next[p] = FirstStartingAtOrAfter(parts[p], frame - _score.Reach[p]);
            _activeCount[p] = 0;
        }
        _stereoIc1 = _stereoIc2 = default;
        _bassIc1 = _bassIc2 = 0f;
        _section = 0;
        _lastKick = -1 << 24;
        _lastBass = -1 << 24;
        _pumpPrev = 1f;
        _sweepSet = false;
        _pos = frame;
        _blockStart = frame - Block;
    }

    private static int FirstStartingAtOrAfter(Note[] notes, long frame)
    {
        int lo = 0, hi = notes.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (notes[mid].Start < frame)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    private void RenderBlock(long start)
    {
        _blockStart = start;
        if (start >= _score.Frames)
        {
            Array.Clear(_out);
            return;
        }
        Array.Clear(_left);
        Array.Clear(_right);
        Array.Clear(_bass);
        Array.Clear(_chordL);
        Array.Clear(_chordR);
        Array.Clear(_arpL);
        Array.Clear(_arpR);
        int s = (int)start;
        for (int p = 0; p < PartCount; p++)
            Admit(p, s);

        var sections = _score.Sections;
        while (_section < sections.Length - 1 && s >= sections[_section].End)
            _section++;
        ref readonly var sec = ref sections[_section];
        // The sections' filter sweeps are slow: their coefficients are worked out every fourth block.
        if ((s / Block) % 4 == 0 || !_sweepSet)
        {
            float along = Math.Clamp((float)(s - sec.Start) / Math.Max(1, sec.End - sec.Start), 0f, 1f);
            float chordCut = sec.ChordCutFrom * MathF.Pow(sec.ChordCutTo / sec.ChordCutFrom, along);
            float arpCut = sec.ArpCutFrom * MathF.Pow(sec.ArpCutTo / sec.ArpCutFrom, along);
            _sweep = Svf4.LowPass(chordCut, 0.9f, arpCut, 1.4f);
            _sweepSet = true;
        }

        Drums(s);
        Bass(s);
        Chords(s);
        Lead(s);
        Arp(s);

        // The bass filter opens with each note and closes within a tenth of a second.
        float sinceBass = (s - _lastBass) / Rate;
        var bassF = Svf.LowPass(200f + (1700f * Fall(sinceBass, 0.09f)), 1.1f);

        // The chords and the arpeggio duck under the kick: the pulse of the track.
        float sinceKick = (s + (Block / 2) - _lastKick) / Rate;
        float pump = 1f - (sec.Pump * Fall(sinceKick, PumpSeconds));
        float pumpStep = (pump - _pumpPrev) / Block;
        float g = _pumpPrev;
        // The chords' and the arpeggio's filters run four channels abreast in one vector; the bass beside them.
        var stereo = _sweep;
        var s1 = _stereoIc1;
        var s2 = _stereoIc2;
        float b1 = _bassIc1, b2 = _bassIc2;
        ref float bassIn = ref MemoryMarshal.GetArrayDataReference(_bass);
        ref float chordLIn = ref MemoryMarshal.GetArrayDataReference(_chordL);
        ref float chordRIn = ref MemoryMarshal.GetArrayDataReference(_chordR);
        ref float arpLIn = ref MemoryMarshal.GetArrayDataReference(_arpL);
        ref float arpRIn = ref MemoryMarshal.GetArrayDataReference(_arpR);
        ref float dryL = ref MemoryMarshal.GetArrayDataReference(_left);
        ref float dryR = ref MemoryMarshal.GetArrayDataReference(_right);
        ref float o = ref MemoryMarshal.GetArrayDataReference(_out);
        for (int k = 0; k < Block; k++)
        {
            g += pumpStep;
            float bass = bassF.Tick(ref b1, ref b2, Unsafe.Add(ref bassIn, k)) * (0.5f + (0.5f * g));
            var x = Vector128.Create(Unsafe.Add(ref chordLIn, k), Unsafe.Add(ref chordRIn, k), Unsafe.Add(ref arpLIn, k), Unsafe.Add(ref arpRIn, k));
            var y = stereo.Tick(ref s1, ref s2, x);
            float l = Unsafe.Add(ref dryL, k) + bass + ((y.GetElement(0) + y.GetElement(2)) * g);
            float r = Unsafe.Add(ref dryR, k) + bass + ((y.GetElement(1) + y.GetElement(3)) * g);
            Unsafe.Add(ref o, 2 * k) = Limit(l * MasterGain);
            Unsafe.Add(ref o, (2 * k) + 1) = Limit(r * MasterGain);
        }
        _stereoIc1 = s1;
        _stereoIc2 = s2;
        _bassIc1 = b1;
        _bassIc2 = b2;
        _pumpPrev = pump;
    }

    /// <summary>Takes in the part's notes that begin before this block ends and lets go of those that have died away.</summary>
    private void Admit(int p, int s)
    {
        var notes = _score.Parts[p];
        var active = _active[p];
        int count = _activeCount[p];
        int end = s + Block;
        // Out with the silent ones.
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var n = ref notes[active[i]];
            if (n.Start + n.Length + Score.TailFrames((Part)p, n) > s)
                active[kept++] = active[i];
        }
        count = kept;
        while (_next[p] < notes.Length && notes[_next[p]].Start < end)
        {
            int index = _next[p]++;
            ref readonly var n = ref notes[index];
            if (n.Start + n.Length + Score.TailFrames((Part)p, n) <= s)
                continue;
            if (count == MaxVoices)
            {
                Array.Copy(active, 1, active, 0, count - 1);
                count--;
            }
            active[count++] = index;
        }
        _activeCount[p] = count;
    }

    private void Drums(int s)
    {
        var notes = _score.Parts[(int)Part.Drums];
        var active = _active[(int)Part.Drums];
        for (int i = 0; i < _activeCount[(int)Part.Drums]; i++)
        {
            ref readonly var n = ref notes[active[i]];
            // A kick that lands later in the block still pumps from the next.
            if (n.Drum == Drum.Kick && n.Start <= s + (Block / 2))
                _lastKick = Math.Max(_lastKick, n.Start);
            var sample = DrumKit.Sample(n.Drum);
            int t0 = s - n.Start;
            int k0 = Math.Max(0, -t0);
            int k1 = Math.Min(Block, sample.Length - t0);
            if (k0 >= k1)
                continue;
            float gain = DrumGains[(int)n.Drum] * n.Velocity;
            Pan(n.Pan, gain, out float gl, out float gr);
            ref float src = ref MemoryMarshal.GetArrayDataReference(sample);
            ref float l = ref MemoryMarshal.GetArrayDataReference(_left);
            ref float r = ref MemoryMarshal.GetArrayDataReference(_right);
            for (int k = k0; k < k1; k++)
            {
                float x = Unsafe.Add(ref src, t0 + k);
                Unsafe.Add(ref l, k) += x * gl;
                Unsafe.Add(ref r, k) += x * gr;
            }
        }
    }

    private void Bass(int s)
    {
        var notes = _score.Parts[(int)Part.Bass];
        var active = _active[(int)Part.Bass];
        for (int i = 0; i < _activeCount[(int)Part.Bass]; i++)
        {
            ref readonly var n = ref notes[active[i]];
            if (n.Start < s + Block)
                _lastBass = Math.Max(_lastBass, n.Start);
            if (Span(n, s, out int k0, out float env, out float envStep))
                Osc(Wavetables.For(n.Wave, n.Hz), n.Hz, s - n.Start, k0, env * BassGain * n.Velocity, envStep * BassGain * n.Velocity, _bass, null, 1f, 0f);
        }
    }

    private void Chords(int s)
    {
        var notes = _score.Parts[(int)Part.Chords];
        var active = _active[(int)Part.Chords];
        for (int i = 0; i < _activeCount[(int)Part.Chords]; i++)
        {
            ref readonly var n = ref notes[active[i]];
            if (!Span(n, s, out int k0, out float env, out float envStep))
                continue;
            float g = ChordGain * n.Velocity;
            if (n.Shape == Shape.Stab)
            {
                // A stab is over too soon for width to tell: one oscillator, in the middle.
                Osc(Wavetables.For(n.Wave, n.Hz), n.Hz, s - n.Start, k0, env, envStep, _chordL, _chordR, g * 1.4f, g * 1.4f);
                continue;
            }
            // Two saws a little apart in pitch, one each side: the width of held chords.
            float low = n.Hz / ChordDetune, high = n.Hz * ChordDetune;
            Osc(Wavetables.For(n.Wave, low), low, s - n.Start, k0, env * g, envStep * g, _chordL, null, 1f, 0f);
            Osc(Wavetables.For(n.Wave, high), high, s - n.Start, k0, env * g, envStep * g, _chordR, null, 1f, 0f);
        }
    }

    private void Lead(int s)
    {
        var notes = _score.Parts[(int)Part.Lead];
        var active = _active[(int)Part.Lead];
        for (int i = 0; i < _activeCount[(int)Part.Lead]; i++)
        {
            ref readonly var n = ref notes[active[i]];
            if (!Span(n, s, out int k0, out float env, out float envStep))
                continue;
            // Vibrato creeps in once the note has sounded a moment; the phase is its exact integral.
            int t = s - n.Start + k0;
            float secs = t / Rate;
            float vib = secs > VibratoDelay ? secs - VibratoDelay : 0f;
            float extra = vib > 0f ? VibratoDepth * (1f - MathF.Cos(2f * MathF.PI * VibratoHz * vib)) / (2f * MathF.PI * VibratoHz) : 0f;
            float mid = vib > 0f ? vib + ((Block - k0) * 0.5f / Rate) : 0f;
            float bend = 1f + (mid > 0f ? VibratoDepth * MathF.Sin(2f * MathF.PI * VibratoHz * mid) : 0f);
            Pan(n.Pan, n.Velocity, out float gl, out float gr);
            if (n.Wave == Wave.Saw)
            {
                Pair(n, t, k0, extra, bend, env, envStep, gl, gr);
                continue;
            }
            // The echoes: one hollow oscillator is enough under the tune itself.
            float echo = LeadSawGain + LeadSquareGain;
            Osc(Wavetables.For(n.Wave, n.Hz), n.Hz, t - k0, k0, env, envStep, _left, _right, gl * echo, gr * echo);
        }
    }

    private void Pair(in Note n, int t, int k0, float extraCycles, float bend, float env, float envStep, float gl, float gr)
    {
        double cycles = ((double)n.Hz * t / Rate) + (n.Hz * extraCycles);
        uint p1 = (uint)(long)((cycles - Math.Floor(cycles)) * 4294967296.0);
        double c2 = cycles * LeadDetune;
        uint p2 = (uint)(long)((c2 - Math.Floor(c2)) * 4294967296.0);
        uint inc1 = Increment(n.Hz * bend);
        uint inc2 = Increment(n.Hz * bend * LeadDetune);
        ref float saw = ref MemoryMarshal.GetArrayDataReference(Wavetables.For(Wave.Saw, n.Hz));
        ref float sq = ref MemoryMarshal.GetArrayDataReference(Wavetables.For(Wave.Square, n.Hz));
        ref float l = ref MemoryMarshal.GetArrayDataReference(_left);
        ref float r = ref MemoryMarshal.GetArrayDataReference(_right);
        float sawL = LeadSawGain * gl, sawR = LeadSawGain * gr, sqL = LeadSquareGain * gl, sqR = LeadSquareGain * gr;
        for (int k = k0; k < Block; k++)
        {
            int i1 = (int)(p1 >> FractionBits);
            float f1 = (p1 & FractionMask) * FractionScale;
            float a = Unsafe.Add(ref saw, i1);
            a += (Unsafe.Add(ref saw, i1 + 1) - a) * f1;
            int i2 = (int)(p2 >> FractionBits);
            float f2 = (p2 & FractionMask) * FractionScale;
            float b = Unsafe.Add(ref sq, i2);
            b += (Unsafe.Add(ref sq, i2 + 1) - b) * f2;
            a *= env;
            b *= env;
            Unsafe.Add(ref l, k) += (a * sawL) + (b * sqL);
            Unsafe.Add(ref r, k) += (a * sawR) + (b * sqR);
            env += envStep;
            p1 += inc1;
            p2 += inc2;
        }
    }

    private void Arp(int s)
    {
        var notes = _score.Parts[(int)Part.Arp];
        var active = _active[(int)Part.Arp];
        for (int i = 0; i < _activeCount[(int)Part.Arp]; i++)
        {
            ref readonly var n = ref notes[active[i]];
            if (!Span(n, s, out int k0, out float env, out float envStep))
                continue;
            Pan(n.Pan, ArpGain * n.Velocity, out float gl, out float gr);
            Osc(Wavetables.For(n.Wave, n.Hz), n.Hz, s - n.Start, k0, env, envStep, _arpL, _arpR, gl, gr);
        }
    }

    /// <summary>Where the note begins in this block and its envelope across the block, as a start and a step; false when it is silent here.</summary>
    private static bool Span(in Note n, int s, out int k0, out float env, out float envStep)
    {
        int t0 = s - n.Start;
        k0 = Math.Max(0, -t0);
        var shape = Envelope.ByShape[(int)n.Shape];
        float held = n.Length / Rate;
        float a = shape.At((t0 + k0) / Rate, held);
        float b = shape.At((t0 + Block) / Rate, held);
        env = a;
        envStep = (b - a) / (Block - k0);
        return a > 1e-5f || b > 1e-5f;
    }

    /// <summary>
    /// One oscillator from its exact phase at the note's frame <paramref name="t0"/> + <paramref name="k0"/>,
    /// added into <paramref name="bus"/>, or into two buses at two gains.
    /// </summary>
    private static void Osc(float[] table, float hz, int t0, int k0, float env, float envStep, float[] bus, float[]? second, float gain, float secondGain)
    {
        uint phase = Phase(hz, t0 + k0);
        uint inc = Increment(hz);
        ref float tab = ref MemoryMarshal.GetArrayDataReference(table);
        ref float o = ref MemoryMarshal.GetArrayDataReference(bus);
        if (second == null)
        {
            for (int k = k0; k < Block; k++)
            {
                int i = (int)(phase >> FractionBits);
                float f = (phase & FractionMask) * FractionScale;
                float a = Unsafe.Add(ref tab, i);
                Unsafe.Add(ref o, k) += (a + ((Unsafe.Add(ref tab, i + 1) - a) * f)) * env;
                env += envStep;
                phase += inc;
            }
            return;
        }
        ref float o2 = ref MemoryMarshal.GetArrayDataReference(second);
        for (int k = k0; k < Block; k++)
        {
            int i = (int)(phase >> FractionBits);
            float f = (phase & FractionMask) * FractionScale;
            float a = Unsafe.Add(ref tab, i);
            float v = (a + ((Unsafe.Add(ref tab, i + 1) - a) * f)) * env;
            Unsafe.Add(ref o, k) += v * gain;
            Unsafe.Add(ref o2, k) += v * secondGain;
            env += envStep;
            phase += inc;
        }
    }

    // Phases are fixed-point fractions of a cycle in 32 bits: the top 11 bits index the table, the rest
    // interpolate, and the cycle wraps by itself.
    private const int FractionBits = 32 - Wavetables.SizeBits;
    private const uint FractionMask = (1u << FractionBits) - 1;
    private const float FractionScale = 1f / (1u << FractionBits);

    /// <summary>The exact phase <paramref name="frames"/> into a note of <paramref name="hz"/>.</summary>
    private static uint Phase(double hz, long frames)
    {
        double cycles = hz * frames / Rate;
        return (uint)(long)((cycles - Math.Floor(cycles)) * 4294967296.0);
    }

    private static uint Increment(double hz) => (uint)(long)(hz / Rate * 4294967296.0);

    /// <summary>e^(-t/tau), and plain 0 long after.</summary>
    private static float Fall(float t, float tau) => t > 20f * tau ? 0f : Envelope.Fall(t / tau);

    /// <summary>Constant-power pan: -1 all left, 1 all right.</summary>
    private static void Pan(float pan, float gain, out float left, out float right)
    {
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        left = MathF.Cos(angle) * gain * 1.4142135f;
        right = MathF.Sin(angle) * gain * 1.4142135f;
    }

    /// <summary>A two-pole state-variable low-pass (trapezoidal form): stable at any cutoff, its memory a few milliseconds.</summary>
    private readonly struct Svf
    {
        private readonly float _a1, _a2, _a3;

        private Svf(float a1, float a2, float a3)
        {
            _a1 = a1;
            _a2 = a2;
            _a3 = a3;
        }

        public static Svf LowPass(float cutoff, float q)
        {
            Coefficients(cutoff, q, out float a1, out float a2, out float a3);
            return new Svf(a1, a2, a3);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Tick(ref float ic1, ref float ic2, float x)
        {
            float v3 = x - ic2;
            float v1 = (_a1 * ic1) + (_a2 * v3);
            float v2 = ic2 + (_a2 * ic1) + (_a3 * v3);
            ic1 = (2f * v1) - ic1;
            ic2 = (2f * v2) - ic2;
            return v2;
        }
    }

    /// <summary>Four of those filters abreast: chords left and right at one cutoff, the arpeggio left and right at another.</summary>
    private readonly struct Svf4
    {
        private readonly Vector128<float> _a1, _a2, _a3;

        private Svf4(Vector128<float> a1, Vector128<float> a2, Vector128<float> a3)
        {
            _a1 = a1;
            _a2 = a2;
            _a3 = a3;
        }

        public static Svf4 LowPass(float cutoffA, float qA, float cutoffB, float qB)
        {
            Coefficients(cutoffA, qA, out float a1, out float a2, out float a3);
            Coefficients(cutoffB, qB, out float b1, out float b2, out float b3);
            return new Svf4(Vector128.Create(a1, a1, b1, b1), Vector128.Create(a2, a2, b2, b2), Vector128.Create(a3, a3, b3, b3));
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector128<float> Tick(ref Vector128<float> ic1, ref Vector128<float> ic2, Vector128<float> x)
        {
            var v3 = x - ic2;
            var v1 = (_a1 * ic1) + (_a2 * v3);
            var v2 = ic2 + (_a2 * ic1) + (_a3 * v3);
            ic1 = v1 + v1 - ic1;
            ic2 = v2 + v2 - ic2;
            return v2;
        }
    }

    private static void Coefficients(float cutoff, float q, out float a1, out float a2, out float a3)
    {
        float x = MathF.PI * Math.Min(cutoff, Rate * 0.45f) / Rate;
        // Below a fifth of the rate a Pade form of tan is exact to a few parts in a million, and far cheaper.
        float g = x < 0.6f ? x * (15f - (x * x)) / (15f - (6f * x * x)) : MathF.Tan(x);
        a1 = 1f / (1f + (g * (g + (1f / q))));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>The mixer's curve: straight up to half scale, then bending to full scale, never past it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Limit(float x) => MathF.Abs(x) <= 0.5f ? x : AudioMixer.SoftClip(x);
}
