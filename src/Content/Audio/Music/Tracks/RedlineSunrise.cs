/*
 * Creates a Score by feeding a ScoreWriter ten section plans in sequence, most of them built from
 * the shared melody and chord constants below.
 */
namespace TofuRun.Content;

/// <summary>G minor, 160 bpm: the fastest, flat out until the sun comes up.</summary>
internal static class RedlineSunrise
{
    /// <summary>
    /// Each group totals 16 units, from 2+2+2+2+4+2+2 in the first to 8+8 in the last. F# in groups
    /// four and eight is the third of D major, the fourth verse chord.
    /// </summary>
    private const string Verse =
        "G5:2 D5:2 G5:2 A5:2 Bb5:4 A5:2 G5:2 | G5:2 Eb5:2 G5:2 Bb5:2 A5:4 G5:4 | F5:2 C5:2 F5:2 G5:2 A5:4 G5:2 F5:2 | F#5:4 A5:4 D5:8 | " +
        "G5:2 D5:2 G5:2 A5:2 Bb5:4 C6:2 D6:2 | Eb6:4 D6:2 C6:2 Bb5:4 G5:4 | A5:2 Bb5:2 C6:2 A5:2 F5:4 A5:4 | A5:8 F#5:8";

    private const string Chorus =
        "Bb5:4 G5:2 Bb5:2 Eb6:4 D6:4 | C6:4 A5:2 C6:2 F6:4 Eb6:4 | D6:2 C6:2 Bb5:2 A5:2 G5:4 D5:4 | G5:2 A5:2 Bb5:2 C6:2 D6:8 | " +
        "Eb6:4 D6:2 C6:2 G5:4 C6:4 | C6:2 Bb5:2 A5:2 G5:2 F5:4 A5:4 | D6:4 C6:2 Bb5:2 F5:4 Bb5:4 | A5:4 F#5:4 D6:8";

    private const string VerseChords = "Gm Eb F D";
    /// <summary>
    /// Closes on three D chords, the dominant of G minor, holding the tension before the chorus
    /// starts on Eb.
    /// </summary>
    private const string BuildChords = "Cm D Eb F Cm D D D";
    private const string ChorusChords = "Eb F Gm Gm Cm F Bb D";

    /// <summary>
    /// The break spells out the first four chords of ChorusChords itself, so a change to that
    /// constant does not reach it, although it still uses the whole Chorus melody. The outro is
    /// likewise literal: Gm Eb F D moved up two semitones gives Am F G E, in step with the last
    /// chorus's Transpose of 2.
    /// </summary>
    public static Score Write(string title) => new ScoreWriter(title, 160, 0x0160u)
        .Add(new SectionPlan(SectionKind.Intro, 8, VerseChords))
        .Add(new SectionPlan(SectionKind.Verse, 16, VerseChords) { Melody = Verse, Bass = BassStyle.Rolling })
        .Add(new SectionPlan(SectionKind.Build, 8, BuildChords))
        .Add(new SectionPlan(SectionKind.Chorus, 16, ChorusChords) { Melody = Chorus })
        .Add(new SectionPlan(SectionKind.Verse, 16, VerseChords) { Melody = Verse, Arp = ArpStyle.Broken, ChordStyle = ChordStyle.Rhythm })
        .Add(new SectionPlan(SectionKind.Build, 8, BuildChords))
        .Add(new SectionPlan(SectionKind.Chorus, 16, ChorusChords) { Melody = Chorus })
        .Add(new SectionPlan(SectionKind.Break, 8, "Eb F Gm Gm") { Melody = Chorus, LeadLow = true, Energy = 0.8f })
        .Add(new SectionPlan(SectionKind.Chorus, 16, ChorusChords) { Melody = Chorus, Transpose = 2 })
        .Add(new SectionPlan(SectionKind.Outro, 8, "Am F G E") { Energy = 0.85f, Drums = DrumStyle.Intro })
        .Finish();
}
