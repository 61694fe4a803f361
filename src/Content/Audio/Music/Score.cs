namespace TofuRun.Content;

/// <summary>The soundtrack's instruments, each with its own voices, bus and filter.</summary>
internal enum Part
{
    Drums,
    Bass,
    Chords,
    Lead,
    Arp,
}

/// <summary>How a note swells and dies.</summary>
internal enum Shape : byte
{
    Bass,
    Stab,
    Pad,
    Power,
    Lead,
    Pluck,
}

/// <summary>Attack in seconds, then a fall with time constant <see cref="Decay"/> to <see cref="Sustain"/>; after the note, a fall with time constant <see cref="Release"/>.</summary>
internal readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Past this many release constants a note is inaudible (under 1 %).</summary>
    public const float TailConstants = 4.6f;

    public static readonly Envelope[] ByShape =
    {
        new(0.003f, 0.12f, 0.55f, 0.025f),
        new(0.004f, 0.14f, 0.2f, 0.04f),
        new(0.35f, 1.2f, 0.85f, 0.3f),
        new(0.008f, 0.5f, 0.6f, 0.08f),
        new(0.006f, 0.35f, 0.72f, 0.045f),
        new(0.002f, 0.085f, 0f, 0.02f),
    };

    /// <summary>The level at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float At(float t, float held)
    {
        if (t <= 0f)
            return 0f;
        if (t <= held)
            return Rise(t);
        float gone = (t - held) / Release;
        return gone > 20f ? 0f : Rise(held) * Fall(gone);
    }

    private float Rise(float t)
    {
        if (t < Attack)
            return t / Attack;
        float gone = (t - Attack) / Decay;
        return gone > 20f ? Sustain : Sustain + ((1f - Sustain) * Fall(gone));
    }

    /// <summary>
    /// e^-x for x from 0 to 20, to about one part in ten thousand: envelopes ask for several a note every
    /// block, and the library's exp costs more than the rest of the envelope.
    /// </summary>
    public static float Fall(float x)
    {
        // e^-x = 2^(-x log2 e): the whole part of the power goes in the exponent bits, the fraction through a short polynomial.
        float y = -x * 1.442695f;
        float whole = MathF.Floor(y);
        float f = y - whole;
        float p = 1f + (f * (0.6951786f + (f * (0.2261457f + (f * 0.0780463f)))));
        return BitConverter.Int32BitsToSingle((int)(whole + 127f) << 23) * p;
    }
}

/// <summary>One note or drum hit, in clip frames.</summary>
internal struct Note
{
    public int Start;

    /// <summary>Frames until the note is let go; its release rings on after.</summary>
    public int Length;

    public float Hz;

    public float Velocity;

    /// <summary>-1 left to 1 right.</summary>
    public float Pan;

    public Shape Shape;

    public Wave Wave;

    public Drum Drum;
}

/// <summary>What a section does to the filters and the pumping, from its first frame to its last.</summary>
internal struct SectionSound
{
    public int Start;

    public int End;

    public float ChordCutFrom;

    public float ChordCutTo;

    public float ArpCutFrom;

    public float ArpCutTo;

    /// <summary>How far the chords dip under each kick, 0 to 1.</summary>
    public float Pump;
}

/// <summary>A whole track as note data: what <see cref="TrackStream"/> plays.</summary>
internal sealed class Score
{
    public Score(string title, float bpm, int frames, Note[][] parts, SectionSound[] sections)
    {
        Title = title;
        Bpm = bpm;
        Frames = frames;
        Parts = parts;
        Sections = sections;
        Reach = new int[parts.Length];
        for (int p = 0; p < parts.Length; p++)
        {
            int reach = 0;
            foreach (var n in parts[p])
                reach = Math.Max(reach, n.Length + TailFrames((Part)p, n));
            Reach[p] = reach;
        }
    }

    public string Title { get; }

    public float Bpm { get; }

    public int Frames { get; }

    /// <summary>Notes per part, in order of their start.</summary>
    public Note[][] Parts { get; }

    public SectionSound[] Sections { get; }

    /// <summary>Per part, the most frames a note sounds from its start: how far back a seek looks.</summary>
    public int[] Reach { get; }

    public int NoteCount
    {
        get
        {
            int n = 0;
            foreach (var p in Parts)
                n += p.Length;
            return n;
        }
    }

    public static int TailFrames(Part part, in Note n) => part == Part.Drums
        ? DrumKit.Sample(n.Drum).Length - n.Length
        : (int)(Envelope.ByShape[(int)n.Shape].Release * Envelope.TailConstants * SynthKit.SampleRate) + 1;
}
