/*
 * Produces a Score from verse, build and chorus material, with Write fixing the section order and
 * varying bass, drums and energy on each plan rather than in the note strings.
 */
namespace TofuRun.Content;

/// <summary>D minor, 155 bpm: off-beat bass and clipped chords, for the night runs.</summary>
internal static class MidnightDownhill
{
    /// <summary>
    /// Groups such as 3+3+2+4+4 mix uneven and even lengths but still total 16. The C# in groups
    /// four and eight belongs to the A major chord that ends VerseChords.
    /// </summary>
    private const string Verse =
        "D5:3 E5:3 F5:2 E5:2 D5:2 A4:4 | Bb4:2 D5:2 F5:4 E5:2 D5:2 C5:4 | C5:3 D5:3 E5:2 G5:4 E5:4 | C#5:4 E5:4 A5:6 r:2 | " +
        "D5:3 E5:3 F5:2 A5:2 G5:2 F5:4 | D5:2 F5:2 Bb5:4 A5:2 G5:2 F5:4 | E5:2 G5:2 C6:4 Bb5:2 A5:2 G5:4 | A5:8 E5:4 C#5:4";

    private const string Chorus =
        "F5:2 F5:2 F5:2 G5:2 A5:4 F5:4 | E5:2 E5:2 E5:2 F5:2 G5:4 E5:4 | D5:2 E5:2 F5:2 A5:2 D6:8 | C6:4 A5:4 F5:4 A5:4 | " +
        "Bb5:2 A5:2 G5:2 A5:2 Bb5:4 D6:4 | C6:2 Bb5:2 A5:2 G5:2 E5:4 C5:4 | A5:2 G5:2 F5:2 G5:2 A5:4 C6:4 | C#6:8 A5:4 E5:4";

    private const string VerseChords = "Dm Bb C A";
    private const string BuildChords = "Gm C Dm Bb Gm C A A";
    /// <summary>
    /// Eight chords for eight melody groups, one each: the C# opening the last group is the third
    /// of the closing A.
    /// </summary>
    private const string ChorusChords = "Bb C Dm Dm Gm C F A";

    /// <summary>
    /// The break takes its melody and chords from the verse, so verse edits change it too. The
    /// final chorus is given 8 rather than 16, which still matches the eight groups of its melody.
    /// Its Transpose of 1 is echoed in the outro spelling, Dm Bb C A becoming D#m B C# A#.
    /// </summary>
    public static Score Write(string title) => new ScoreWriter(title, 155, 0x0155u)
        .Add(new SectionPlan(SectionKind.Intro, 8, VerseChords) { Arp = ArpStyle.Broken })
        .Add(new SectionPlan(SectionKind.Verse, 16, VerseChords) { Melody = Verse, Bass = BassStyle.Offbeat, ChordStyle = ChordStyle.Rhythm })
        .Add(new SectionPlan(SectionKind.Build, 8, BuildChords))
        .Add(new SectionPlan(SectionKind.Chorus, 16, ChorusChords) { Melody = Chorus })
        .Add(new SectionPlan(SectionKind.Break, 8, VerseChords) { Melody = Verse, LeadLow = true, Drums = DrumStyle.HalfTime, Energy = 0.8f })
        .Add(new SectionPlan(SectionKind.Build, 8, BuildChords))
        .Add(new SectionPlan(SectionKind.Chorus, 16, ChorusChords) { Melody = Chorus, Bass = BassStyle.Rolling })
        .Add(new SectionPlan(SectionKind.Chorus, 8, ChorusChords) { Melody = Chorus, Transpose = 1 })
        .Add(new SectionPlan(SectionKind.Outro, 8, "D#m B C# A#") { Energy = 0.85f, Drums = DrumStyle.Intro, Bass = BassStyle.Offbeat })
        .Finish();
}
