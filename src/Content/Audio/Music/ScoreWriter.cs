/*
 * Writes a piece of music as timed notes from short text descriptions of its sections. A caller
 * makes a ScoreWriter with a tempo and seed, calls Add once per section in playing order, then
 * Finish, which sorts the parts and returns the Score that TrackStream plays. Add spreads the
 * chord text over sixteenths, fills in the styles the plan leaves null, and hands each stretch of
 * one chord to the bass, chord and arpeggio writers; drums and melody are written over the whole
 * section. Notes reach _parts through Hit or Tone, which turn sixteenths into frames and draw on
 * one shared random source. _bar carries the position from one section to the next.
 */
using System.Globalization;

namespace TofuRun.Content;

/// <summary>What a section of a track is for; it picks the drums, bass, chords and arpeggio unless the plan says otherwise.</summary>
internal enum SectionKind
{
    Intro,
    Verse,
    Build,
    Chorus,
    /// <summary>
    /// Unless the plan overrides them, a break gets a held bass and no pumping. It also opens
    /// without the crash that other sections after the first begin with.
    /// </summary>
    Break,
    /// <summary>
    /// Has few defaults of its own: it falls through to verse drums, octave bass and off-beat
    /// chords, and only its filter sweeps, which close instead of opening, set it apart.
    /// </summary>
    Outro,
}

internal enum DrumStyle
{
    /// <summary>
    /// Silences the beat and the fill, but the crash at the start of a section is struck before the
    /// style matters.
    /// </summary>
    None,
    Intro,
    Verse,
    Chorus,
    Build,
    Break,
    /// <summary>
    /// Not the default of any section kind, so it plays only when a plan names it.
    /// </summary>
    HalfTime,
}

internal enum BassStyle
{
    None,

    /// <summary>Eighths jumping between the root and its octave.</summary>
    Octaves,

    /// <summary>The root on every off-beat eighth, out of the kick's way.</summary>
    Offbeat,

    /// <summary>Three sixteenths after every kick.</summary>
    Rolling,

    /// <summary>Straight eighths on the root, up to the fifth at the end of the bar.</summary>
    Drive,

    /// <summary>The root held for the whole chord.</summary>
    Long,
}

internal enum ChordStyle
{
    None,

    /// <summary>Short stabs on the off-beat eighths.</summary>
    Offbeat,

    /// <summary>Held, slow to swell.</summary>
    Pad,

    /// <summary>Held and struck again each bar, pumping under the kick.</summary>
    Power,

    /// <summary>Stabs in a 3-3-2 pattern of sixteenths and eighths.</summary>
    Rhythm,
}

internal enum ArpStyle
{
    None,
    Up,
    UpDown,

    /// <summary>Eighths: root, fifth, octave, tenth.</summary>
    Broken,
}

/// <summary>One section of a track: its length, harmony, tune and how each part plays it.</summary>
internal sealed record SectionPlan(SectionKind Kind, int Bars, string Chords)
{
    /// <summary>The lead's tune: notes as Name+octave:sixteenths ("A4:2"), "r" for a rest, "|" between bars; repeats to fill the section.</summary>
    public string? Melody { get; init; }

    /// <summary>
    /// Null means "choose by Kind", while DrumStyle.None means silence; the other style properties
    /// follow the same rule.
    /// </summary>
    public DrumStyle? Drums { get; init; }

    public BassStyle? Bass { get; init; }

    public ChordStyle? ChordStyle { get; init; }

    public ArpStyle? Arp { get; init; }

    /// <summary>Chord filter over the section, Hz, swept from the first value to the second.</summary>
    public (float From, float To)? ChordCut { get; init; }

    /// <summary>
    /// Null picks a sweep by Kind. TrackStream moves between the two values by ratio, raising To /
    /// From to a power, so both must be above zero.
    /// </summary>
    public (float From, float To)? ArpCut { get; init; }

    /// <summary>
    /// How deeply each kick ducks the chords and arpeggio; the bass ducks half as far. At the
    /// default 0.45 the chords drop to about 0.55 of their level on the kick and then recover. Null
    /// gives 0 for a break and 0.45 otherwise.
    /// </summary>
    public float? Pump { get; init; }

    /// <summary>Loudness of the section's parts, 0 to 1.</summary>
    public float Energy { get; init; } = 1f;

    /// <summary>Semitones the whole section is moved by: a key change.</summary>
    public int Transpose { get; init; }

    /// <summary>A drum fill in the last bar.</summary>
    public bool Fill { get; init; } = true;

    /// <summary>The lead an octave down and softer.</summary>
    public bool LeadLow { get; init; }
}

/// <summary>
/// Turns a track's plan into notes: each section's drums, bass, chords, arpeggio and lead, laid one
/// after another on a sixteenth-note grid.
/// </summary>
internal sealed class ScoreWriter
{
    /// <summary>
    /// Four beats of four sixteenths. The drum patterns, the melody's bar checks and the chord
    /// lengths all count on this grid.
    /// </summary>
    private const int StepsPerBar = 16;

    private readonly string _title;
    private readonly float _bpm;
    /// <summary>
    /// Kept as a fraction of a frame; only the finished positions are rounded, in Frame.
    /// </summary>
    private readonly double _stepFrames;
    /// <summary>
    /// Indexed by the numeric value of Part, in the order the notes were written, which is not
    /// order of time until Finish sorts them.
    /// </summary>
    private readonly List<Note>[] _parts;
    private readonly List<SectionSound> _sections = new();
    private SynthRandom _random;
    /// <summary>
    /// Bars written so far, which is also the first bar of the next section.
    /// </summary>
    private int _bar;
    /// <summary>
    /// The side the next melody echo goes to, 1 or -1. It carries on across repeats and sections.
    /// </summary>
    private int _echoSide = 1;

    public ScoreWriter(string title, float bpm, uint seed)
    {
        _title = title;
        _bpm = bpm;
        // A beat is four sixteenths, so at 120 beats a minute a step lasts an eighth of a second.
        _stepFrames = SynthKit.SampleRate * 60.0 / bpm / 4.0;
        _parts = new List<Note>[Enum.GetValues<Part>().Length];
        for (int i = 0; i < _parts.Length; i++)
            _parts[i] = new List<Note>();
        _random = new SynthRandom(seed);
    }

    /// <summary>
    /// Appends the section after those already added and returns the writer, so calls can be
    /// chained.
    /// </summary>
    public ScoreWriter Add(SectionPlan plan)
    {
        // One chord for each sixteenth of the section, so chords[step] below needs no bounds check
        // within steps.
        var chords = ChordTrack(plan.Chords, plan.Bars);
        int first = _bar * StepsPerBar;
        int steps = plan.Bars * StepsPerBar;
        // The plan's own choice wins and the switch answers only for null. The same pattern
        // settles the other styles and sweeps below.
        var drums = plan.Drums ?? plan.Kind switch
        {
            SectionKind.Intro => DrumStyle.Intro,
            SectionKind.Verse => DrumStyle.Verse,
            SectionKind.Build => DrumStyle.Build,
            SectionKind.Chorus => DrumStyle.Chorus,
            SectionKind.Break => DrumStyle.Break,
            _ => DrumStyle.Verse,
        };
        var bass = plan.Bass ?? plan.Kind switch
        {
            SectionKind.Intro => BassStyle.None,
            SectionKind.Break => BassStyle.Long,
            SectionKind.Build => BassStyle.Drive,
            _ => BassStyle.Octaves,
        };
        var chordStyle = plan.ChordStyle ?? plan.Kind switch
        {
            SectionKind.Intro or SectionKind.Break => ChordStyle.Pad,
            SectionKind.Chorus => ChordStyle.Power,
            SectionKind.Build => ChordStyle.Rhythm,
            _ => ChordStyle.Offbeat,
        };
        var arp = plan.Arp ?? (plan.Kind == SectionKind.Chorus ? ArpStyle.UpDown : ArpStyle.Up);
        var chordCut = plan.ChordCut ?? plan.Kind switch
        {
            SectionKind.Intro => (500f, 2200f),
            SectionKind.Build => (900f, 5000f),
            SectionKind.Chorus => (4200f, 4800f),
            SectionKind.Break => (1400f, 1800f),
            SectionKind.Outro => (2500f, 600f),
            _ => (2000f, 2600f),
        };
        var arpCut = plan.ArpCut ?? plan.Kind switch
        {
            SectionKind.Intro => (400f, 3000f),
            SectionKind.Build => (1200f, 6000f),
            SectionKind.Break => (900f, 1600f),
            SectionKind.Outro => (3000f, 500f),
            _ => (2600f, 3200f),
        };
        float pump = plan.Pump ?? (plan.Kind is SectionKind.Break ? 0f : 0.45f);

        // Start and End go through the same rounding as the notes, so one section's End equals the
        // next one's Start and no frame falls between them.
        _sections.Add(new SectionSound
        {
            Start = Frame(first),
            End = Frame(first + steps),
            ChordCutFrom = chordCut.Item1,
            ChordCutTo = chordCut.Item2,
            ArpCutFrom = arpCut.Item1,
            ArpCutTo = arpCut.Item2,
            Pump = pump,
        });

        // Must run before _bar moves on: the crash test and the choice of fill both read the
        // section's first bar from it.
        WriteDrums(drums, first, plan.Bars, plan.Energy, plan.Fill, crash: _bar > 0 && plan.Kind != SectionKind.Break);
        for (int step = 0; step < steps; step++)
        {
            // A new stretch begins at step 0, at a change of chord and at every bar line; other
            // steps belong to a stretch already written. Chord is a record whose Intervals array
            // compares by reference, so "Am:2 Am:2" makes two different chords and is struck
            // twice, while one "Am:4" is struck once.
            var chord = chords[step];
            if (step > 0 && chords[step - 1] == chord && step % StepsPerBar != 0)
                continue;
            // Each chord (or each bar of a long one) is played from where it begins.
            int length = 1;
            // Stops at the bar line too, so length runs from 1 to 16. A two-bar chord therefore
            // reaches the writers as two stretches of 16.
            while (step + length < steps && chords[step + length] == chord && (step + length) % StepsPerBar != 0)
                length++;
            WriteBass(bass, chord, first + step, length, plan.Energy, plan.Transpose);
            WriteChord(chordStyle, chord, first + step, length, plan.Energy, plan.Transpose);
            WriteArp(arp, chord, first + step, length, plan.Energy, plan.Transpose);
        }
        // The tune runs over the whole section independently of the chords. LeadLow takes 12
        // semitones off the transposition, so a Transpose of 2 becomes -10.
        if (plan.Melody != null)
            WriteMelody(plan.Melody, first, steps, plan.Energy * (plan.LeadLow ? 0.7f : 1f), plan.Transpose - (plan.LeadLow ? 12 : 0));
        // Moves on only after every writer has used the old position.
        _bar += plan.Bars;
        return this;
    }

    /// <summary>The finished score, two seconds longer than its last bar for the final ring.</summary>
    public Score Finish()
    {
        var parts = new Note[_parts.Length][];
        for (int i = 0; i < parts.Length; i++)
        {
            // TrackStream finds notes by binary search and then walks forward by Start, so each
            // part must be in order of time. Drums are written one instrument after another within
            // a bar, and echoes are written ahead of the notes that follow them.
            _parts[i].Sort(static (a, b) => a.Start.CompareTo(b.Start));
            parts[i] = _parts[i].ToArray();
        }
        int frames = Frame(_bar * StepsPerBar) + (2 * SynthKit.SampleRate);
        var sections = _sections.ToArray();
        // Stretches the last section over the closing ring, so its filter sweep arrives at the end
        // of the ring, not at the last bar. Needs at least one section to have been added.
        sections[^1].End = frames;
        return new Score(_title, _bpm, frames, parts, sections);
    }

    /// <summary>
    /// Rounds from the start of the track rather than adding up rounded steps, so timing errors
    /// never build up over a long piece.
    /// </summary>
    private int Frame(double step) => (int)Math.Round(step * _stepFrames);

    /// <summary>
    /// Takes one random draw per note or hit, so adding, removing or reordering notes changes the
    /// slight variation of those written afterwards.
    /// </summary>
    private float Human(float velocity) => velocity * (0.94f + (0.06f * _random.NextFloat()));

    // ---- drums ----

    private static readonly (Drum Drum, float Pan, string Steps)[] IntroBeat =
    {
        (Drum.Kick, 0f, "X...X...X...X..."),
        (Drum.Hat, 0.3f, "..x...x...x...x."),
    };

    private static readonly (Drum Drum, float Pan, string Steps)[] VerseBeat =
    {
        (Drum.Kick, 0f, "X...X...X...X..."),
        (Drum.Clap, 0f, "....X.......X..."),
        (Drum.Hat, 0.3f, "x.o.x.o.x.o.x.o."),
        (Drum.OpenHat, -0.25f, "..x...x...x...x."),
    };

    /// <summary>
    /// Snare and clap share their steps and sound as one layered backbeat, with the clap softer and
    /// a little to the side.
    /// </summary>
    private static readonly (Drum Drum, float Pan, string Steps)[] ChorusBeat =
    {
        (Drum.Kick, 0f, "X...X...X...X..."),
        (Drum.Snare, 0f, "....X.......X..."),
        (Drum.Clap, 0.1f, "....x.......x..."),
        (Drum.Hat, 0.3f, "xoxoxoxoxoxoxoxo"),
        (Drum.OpenHat, -0.25f, "..X...X...X...X."),
    };

    private static readonly (Drum Drum, float Pan, string Steps)[] BuildBeat =
    {
        (Drum.Kick, 0f, "X...X...X...X..."),
        (Drum.Snare, 0f, "....x...x...x.x."),
        (Drum.Hat, 0.3f, "xoxoxoxoxoxoxoxo"),
    };

    private static readonly (Drum Drum, float Pan, string Steps)[] BreakBeat =
    {
        (Drum.Hat, 0.3f, "..o...o...o...o."),
        (Drum.Clap, 0f, "............o..."),
    };

    private static readonly (Drum Drum, float Pan, string Steps)[] HalfTimeBeat =
    {
        (Drum.Kick, 0f, "X.........X....."),
        (Drum.Snare, 0f, "........X......."),
        (Drum.Hat, 0.3f, "x.x.x.x.x.x.x.x."),
    };

    /// <summary>
    /// Only characters 8 to 15 are read; the leading dots keep each character's index equal to its
    /// sixteenth in the bar.
    /// </summary>
    private static readonly string[] FillSteps =
    {
        // Snare on the last beat, then a climb across toms and snare.
        "........x.x.xxxx",
        "........XoXoXXXX",
    };

    private void WriteDrums(DrumStyle style, int first, int bars, float energy, bool fill, bool crash)
    {
        var beat = style switch
        {
            DrumStyle.Intro => IntroBeat,
            DrumStyle.Verse => VerseBeat,
            DrumStyle.Chorus => ChorusBeat,
            DrumStyle.Build => BuildBeat,
            DrumStyle.Break => BreakBeat,
            DrumStyle.HalfTime => HalfTimeBeat,
            _ => [],
        };
        if (crash)
            Hit(Drum.Crash, first, 1f * energy, -0.3f);
        for (int bar = 0; bar < bars; bar++)
        {
            bool last = bar == bars - 1;
            // A build's last two bars swap the written snare for a roll. This takes the place of
            // the ordinary fill and happens even when fill is false.
            bool rollBars = style == DrumStyle.Build && bar >= bars - 2;
            foreach (var (drum, pan, steps) in beat)
            {
                for (int i = 0; i < StepsPerBar; i++)
                {
                    // Clears the second half of the last bar so the fill is not doubled; kick and
                    // hat keep going beneath it.
                    if (fill && last && i >= 8 && drum is Drum.Snare or Drum.Clap or Drum.OpenHat)
                        continue;
                    if (rollBars && drum == Drum.Snare)
                        continue;
                    // Each pattern needs a character for all 16 steps, since i runs over the whole
                    // bar.
                    float v = Level(steps[i]);
                    if (v > 0)
                        Hit(drum, first + (bar * StepsPerBar) + i, v * energy, pan);
                }
            }
            if (rollBars)
            {
                // The snare rolls in sixteenths and swells into the next section.
                for (int i = 0; i < StepsPerBar; i++)
                {
                    // Climbs from 0 to 31/32 over two bars, taking the velocity from 0.35 to about
                    // 0.98 before energy. In a one-bar build, bar - (bars - 2) is already 1, so
                    // the roll starts halfway up, at 0.675.
                    float rise = ((bar - (bars - 2)) * StepsPerBar + i) / (2f * StepsPerBar);
                    Hit(Drum.Snare, first + (bar * StepsPerBar) + i, (0.35f + (0.65f * rise)) * energy, 0f);
                }
            }
            else if (fill && last && style != DrumStyle.None)
            {
                // _bar is still the section's first bar here, so sections starting on an even bar
                // get the first pattern and those on an odd bar the second.
                var pattern = FillSteps[_bar % FillSteps.Length];
                for (int i = 8; i < StepsPerBar; i++)
                {
                    float v = Level(pattern[i]);
                    if (v <= 0)
                        continue;
                    // Toms take the third beat and the snare the fourth. The toms' pan steps
                    // through 0.35, 0.25, 0.15 and 0.05, walking in from one side to the centre
                    // where the snare sits.
                    var drum = i < 12 ? Drum.Tom : Drum.Snare;
                    Hit(drum, first + (bar * StepsPerBar) + i, v * energy, i < 12 ? 0.35f - (0.1f * (i - 8)) : 0f);
                }
            }
        }
    }

    /// <summary>
    /// Turns a pattern character into a velocity; a dot, or any other character, is a rest.
    /// </summary>
    private static float Level(char c) => c switch
    {
        'X' => 1f,
        'x' => 0.72f,
        'o' => 0.42f,
        _ => 0f,
    };

    /// <summary>
    /// Length stays 0 because a drum sounds for as long as its kit sample lasts.
    /// </summary>
    private void Hit(Drum drum, int step, float velocity, float pan) =>
        _parts[(int)Part.Drums].Add(new Note { Start = Frame(step), Length = 0, Drum = drum, Velocity = Human(velocity), Pan = pan });

    // ---- harmony ----

    private void WriteBass(BassStyle style, Chord chord, int step, int length, float energy, int transpose)
    {
        // Puts the root between MIDI 33 (A1) and 44, whatever the transposition, so C becomes 36.
        // The steps below count from the start of the chord, not of the bar.
        int root = Wrap(chord.Root + transpose, 33);
        void Note(int at, int steps, int midi, float v) => Tone(Part.Bass, at, steps, midi, v * energy, 0f, Shape.Bass, Wave.Bass, gap: 0.15);
        switch (style)
        {
            case BassStyle.Octaves:
                for (int i = 0; i < length; i += 2)
                    Note(step + i, 2, root + (i % 4 == 2 ? 12 : 0), i % 4 == 0 ? 1f : 0.8f);
                break;
            case BassStyle.Offbeat:
                for (int i = 2; i < length; i += 4)
                    Note(step + i, 2, root, 1f);
                break;
            case BassStyle.Rolling:
                for (int i = 0; i < length; i++)
                {
                    if (i % 4 != 0)
                        Note(step + i, 1, root, i % 4 == 1 ? 0.95f : 0.75f);
                }
                break;
            case BassStyle.Drive:
                // The last eighth rises a fifth (7 semitones) only if the chord lasts at least
                // half a bar: a full bar lifts at step 14, a four-step chord stays on the root.
                for (int i = 0; i < length; i += 2)
                    Note(step + i, 2, root + (i >= length - 2 && length >= 8 ? 7 : 0), i % 4 == 0 ? 1f : 0.85f);
                break;
            case BassStyle.Long:
                Note(step, length, root, 0.9f);
                break;
        }
    }

    private void WriteChord(ChordStyle style, Chord chord, int step, int length, float energy, int transpose)
    {
        // An array rather than a stack span, because the local function below captures it and a
        // span cannot be captured.
        var tones = new int[4];
        // Every note lands between 57 (A3) and 68, which keeps neighbouring chords close together
        // instead of leaping with their roots.
        int count = chord.Voicing(tones, transpose, low: 57);
        void Play(int at, int steps, Shape shape, float v, Wave wave)
        {
            for (int t = 0; t < count; t++)
                Tone(Part.Chords, at, steps, tones[t], v * energy, 0f, shape, wave, gap: 0.0);
        }
        switch (style)
        {
            case ChordStyle.Offbeat:
                for (int i = 2; i < length; i += 4)
                    Play(step + i, 1, Shape.Stab, 1f, Wave.Saw);
                break;
            case ChordStyle.Pad:
                Play(step, length, Shape.Pad, 0.9f, Wave.Soft);
                break;
            case ChordStyle.Power:
                // Held wide; the kick's pumping gives it the beat.
                Play(step, length, Shape.Power, 0.9f, Wave.Saw);
                break;
            case ChordStyle.Rhythm:
                // Strokes that would start after the chord has ended are dropped: a chord of 8
                // steps gets only 0, 3 and 6.
                foreach (int i in (ReadOnlySpan<int>)[0, 3, 6, 10, 12])
                {
                    if (i < length)
                        Play(step + i, 2, Shape.Stab, i == 0 ? 1f : 0.8f, Wave.Saw);
                }
                break;
        }
    }

    private void WriteArp(ArpStyle style, Chord chord, int step, int length, float energy, int transpose)
    {
        if (style == ArpStyle.None)
            return;
        Span<int> tones = stackalloc int[4];
        int count = chord.Voicing(tones, transpose, low: 64);
        // Room for four notes over two octaves. A triad fills 6 places and a seventh chord 8, and
        // n holds how many are used.
        Span<int> run = stackalloc int[8];
        int n = 0;
        for (int octave = 0; octave < 2; octave++)
        {
            for (int t = 0; t < count && n < run.Length; t++)
                run[n++] = tones[t] + (12 * octave);
        }
        if (style == ArpStyle.Broken)
        {
            int root = Wrap(chord.Root + transpose, 57);
            // Semitones above the root. Am gives 57, 64, 69 and 72, one every other sixteenth,
            // starting again with each stretch.
            ReadOnlySpan<int> broken = [0, 7, 12, chord.Third + 12];
            for (int i = 0; i < length; i += 2)
                Tone(Part.Arp, step + i, 1, root + broken[(i / 2) % 4], 0.9f * energy, i % 4 == 0 ? -0.35f : 0.35f, Shape.Pluck, Wave.Pulse, gap: 0);
            return;
        }
        // Going up and down leaves out the repeat of the top and bottom notes. With n = 6 the
        // period is 10 and the indexes run 0 to 5, then 4, 3, 2, 1.
        int period = style == ArpStyle.UpDown ? (2 * n) - 2 : n;
        for (int i = 0; i < length; i++)
        {
            // Counts from the start of the track, so the figure runs on through chord changes
            // instead of restarting. Past the top it folds back: with n = 6, k = 7 gives index 3.
            int k = (step + i) % period;
            int index = k < n ? k : period - k;
            float v = (step + i) % 4 == 0 ? 1f : 0.75f;
            Tone(Part.Arp, step + i, 1, run[index], v * energy, (i & 1) == 0 ? -0.4f : 0.4f, Shape.Pluck, Wave.Pulse, gap: 0);
        }
    }

    private void WriteMelody(string melody, int first, int steps, float energy, int transpose)
    {
        var notes = ParseMelody(melody);
        int total = 0;
        foreach (var (_, length) in notes)
            total += length;
        // An empty tune writes nothing; without this return the loop below would never advance.
        if (total == 0)
            return;
        // Whole bars keep each repeat starting on a bar line. ParseMelody checks only where a "|"
        // stands, so an incomplete last bar is caught here.
        if (total % StepsPerBar != 0)
            throw new FormatException($"{_title}: a melody lasts {total} sixteenths, not whole bars.");
        int at = 0;
        while (at < steps)
        {
            foreach (var (midi, length) in notes)
            {
                if (at >= steps)
                    break;
                // Cuts a note that would run past the section's end, so a tune longer than the
                // section simply stops there.
                int held = Math.Min(length, steps - at);
                if (midi >= 0)
                {
                    // The echo reuses this pitch at a third of the tune's velocity and on the
                    // square wave. It starts three sixteenths late, so the last one can ring into
                    // the next section.
                    int pitch = midi + transpose;
                    Tone(Part.Lead, first + at, held, pitch, 0.9f * energy, 0f, Shape.Lead, Wave.Saw, gap: 0.1);
                    // The echo, three sixteenths on, to one side and then the other.
                    Tone(Part.Lead, first + at + 3, held, pitch, 0.3f * energy, 0.55f * _echoSide, Shape.Lead, Wave.Square, gap: 0.1);
                    _echoSide = -_echoSide;
                }
                // Rests advance the position too, but make no echo and leave the echo's side
                // alone.
                at += length;
            }
        }
    }

    /// <summary>"A4:2 C5 r:4 | ..." into (midi note or -1, sixteenths); a note without a length keeps the last one.</summary>
    public static List<(int Midi, int Length)> ParseMelody(string melody)
    {
        var result = new List<(int, int)>();
        // A tune whose first note has no length starts with quarter notes. Rests also set the
        // length that later notes inherit: in "A4:2 r:4 C5" the C5 lasts 4.
        int length = 4;
        int total = 0;
        foreach (var token in melody.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (token == "|")
            {
                // The total runs from the start of the tune, so a bar line is accepted after any
                // whole number of bars, not only after one.
                if (total % StepsPerBar != 0)
                    throw new FormatException($"A bar line after {total} sixteenths in \"{melody}\".");
                continue;
            }
            var parts = token.Split(':');
            if (parts.Length > 1)
                length = int.Parse(parts[1], CultureInfo.InvariantCulture);
            int midi = parts[0] == "r" ? -1 : Midi(parts[0]);
            result.Add((midi, length));
            total += length;
        }
        return result;
    }

    /// <summary>"C4" is 60, "A4" 69; sharps with #, flats with b.</summary>
    public static int Midi(string name)
    {
        // used is where the octave number begins: "C#4" gives pitch class 1 with 2 characters
        // used, then 1 + 12 * 5 = 61. A name with no octave fails in int.Parse.
        int pc = PitchClass(name, out int used);
        int octave = int.Parse(name.AsSpan(used), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return pc + (12 * (octave + 1));
    }

    /// <summary>
    /// Reads the letter and an optional sharp or flat, and leaves the rest to the caller: Midi
    /// takes it as an octave and Chord.Parse as the kind of chord.
    /// </summary>
    public static int PitchClass(string name, out int used)
    {
        int pc = name[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"No note called {name}."),
        };
        used = 1;
        if (name.Length > 1 && name[1] == '#')
        {
            pc++;
            used = 2;
        }
        else if (name.Length > 1 && name[1] == 'b')
        {
            pc--;
            used = 2;
        }
        // Brings a flat C round to 11 and a sharp B round to 0.
        return (pc + 12) % 12;
    }

    /// <summary>A note of a part; <paramref name="gap"/> is the share of its length left silent before the next, so repeated notes speak.</summary>
    private void Tone(Part part, int step, int steps, int midi, float velocity, float pan, Shape shape, Wave wave, double gap)
    {
        int start = Frame(step);
        // The gap is counted in sixteenths, not scaled by the note's length: a two-step note with
        // a gap of 0.15 sounds for 1.85 steps. The cap of 0.9 leaves even a one-step note a tenth
        // of a step.
        int end = Frame(step + steps - Math.Min(gap, 0.9));
        _parts[(int)part].Add(new Note
        {
            Start = start,
            Length = Math.Max(1, end - start),
            Hz = (float)(440.0 * Math.Pow(2, (midi - 69) / 12.0)),
            Velocity = Human(velocity),
            Pan = pan,
            Shape = shape,
            Wave = wave,
        });
    }

    /// <summary>The pitch class <paramref name="pc"/> in the octave from <paramref name="low"/> up.</summary>
    private static int Wrap(int pc, int low) => low + (((pc - low) % 12) + 12) % 12;

    /// <summary>
    /// Lays the chords end to end, four sixteenths to a beat, and repeats the list until the bars
    /// are full, cutting the last chord if need be. A chord without a length lasts 4 beats, so
    /// "Am:2 F:2 G" fills two bars.
    /// </summary>
    private Chord[] ChordTrack(string chords, int bars)
    {
        var list = new List<(Chord Chord, int Beats)>();
        foreach (var token in chords.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            list.Add((Chord.Parse(parts[0]), parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : 4));
        }
        var steps = new Chord[bars * StepsPerBar];
        int at = 0;
        while (at < steps.Length)
        {
            foreach (var (chord, beats) in list)
            {
                for (int i = 0; i < beats * 4 && at < steps.Length; i++)
                    steps[at++] = chord;
            }
        }
        return steps;
    }
}

/// <summary>A chord by its root and its intervals above the root.</summary>
internal sealed record Chord(int Root, int[] Intervals)
{
    /// <summary>
    /// Whatever the second interval is, so a sus4 chord gives 5 and a sus2 gives 2. The broken
    /// arpeggio plays it an octave up as its highest note.
    /// </summary>
    public int Third => Intervals.Length > 1 ? Intervals[1] : 4;

    /// <summary>"Am", "F", "G7", "Cmaj7", "Dsus4", "Bdim", "E5" (no third).</summary>
    public static Chord Parse(string name)
    {
        int root = ScoreWriter.PitchClass(name, out int used);
        // What follows the root, matched exactly and with regard to case: "F#m7" leaves "m7", and
        // an unknown kind throws.
        var kind = name[used..];
        int[] intervals = kind switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "sus4" => [0, 5, 7],
            "sus2" => [0, 2, 7],
            "dim" => [0, 3, 6],
            "add9" => [0, 4, 7, 14],
            "madd9" => [0, 3, 7, 14],
            _ => throw new FormatException($"No chord kind '{kind}' in {name}."),
        };
        return new Chord(root, intervals);
    }

    /// <summary>The chord's notes, each put in the octave from <paramref name="low"/> up, low to high.</summary>
    public int Voicing(Span<int> tones, int transpose, int low)
    {
        // Returns how many notes were written; entries of tones beyond that are left as they were.
        int n = Math.Min(tones.Length, Intervals.Length);
        for (int i = 0; i < n; i++)
        {
            int pc = (Root + Intervals[i] + transpose) % 12;
            // The second +12 and % 12 are needed because % keeps a negative sign. For F with low
            // 57, the notes F, A and C become 65, 57 and 60. An added ninth (14) folds down among
            // the others.
            tones[i] = low + (((pc - low) % 12) + 12) % 12;
        }
        // Folding can put the notes out of order, and the arpeggio relies on rising order to
        // climb: F above becomes 57, 60, 65.
        tones[..n].Sort();
        return n;
    }
}
