/*
 * Assembles a Score from two melodies and their chord lists, passing them to a fresh ScoreWriter
 * section by section, with the break reusing the chorus tune under different settings.
 */
namespace TofuRun.Content;

/// <summary>B minor, 158 bpm: the closer, syncopated and climbing.</summary>
internal static class FinalGear
{
    /// <summary>
    /// The syncopation comes from lengths such as 3+3+2+2+2+4: the second note starts at unit 3 and
    /// the third at unit 6, off the grid of fours, yet the group still totals 16.
    /// </summary>
    private const string Verse =
        "F#5:3 F#5:3 E5:2 D5:2 E5:2 F#5:4 | G5:3 F#5:3 E5:2 D5:2 B4:2 D5:4 | E5:3 E5:3 D5:2 C#5:2 D5:2 E5:4 | C#5:4 A#4:4 F#4:8 | " +
        "F#5:3 F#5:3 E5:2 D5:2 E5:2 F#5:4 | B5:3 A5:3 G5:2 F#5:2 E5:2 D5:4 | C#5:2 D5:2 E5:2 F#5:2 A5:4 G5:2 F#5:2 | F#5:8 E5:4 C#5:4";

    private const string Chorus =
        "B5:2 B5:2 A5:2 B5:2 D6:4 B5:4 | A5:2 A5:2 G5:2 A5:2 C#6:4 A5:4 | B5:4 F#5:4 D5:4 F#5:4 | B5:6 C#6:2 D6:8 | " +
        "E6:4 D6:2 B5:2 G5:4 B5:4 | C#6:4 B5:2 A5:2 E5:4 A5:4 | F#5:2 A5:2 D6:4 C#6:2 B5:2 A5:4 | A#5:8 C#6:4 F#5:4";

    /// <summary>
    /// Four chords against eight melody groups, so groups four and eight both have to suit F#; A#
    /// in group four is that chord's major third.
    /// </summary>
    private const string VerseChords = "Bm G A F#";
    private const string ChorusChords = "G A Bm Bm Em A D F#";

    /// <summary>
    /// The outro chords are VerseChords written one semitone higher, Bm G A F# as Cm Ab Bb G, which
    /// matches the Transpose of 1 on the chorus before it. The shift lives in the spelling, so a
    /// new Transpose value needs new outro chords.
    /// </summary>
    public static Score Write(string title) => new ScoreWriter(title, 158, 0x0158u)
        .Add(new SectionPlan(SectionKind.Intro, 8, VerseChords) { Arp = ArpStyle.Broken })
        .Add(new SectionPlan(SectionKind.Verse, 16, VerseChords) { Melody = Verse, Bass = BassStyle.Drive, ChordStyle = ChordStyle.Rhythm })
        .Add(new SectionPlan(SectionKind.Chorus, 16, ChorusChords) { Melody = Chorus })
        .Add(new SectionPlan(SectionKind.Break, 8, ChorusChords) { Melody = Chorus, LeadLow = true, Drums = DrumStyle.HalfTime, Energy = 0.8f })
        .Add(new SectionPlan(SectionKind.Verse, 16, VerseChords) { Melody = Verse, Bass = BassStyle.Offbeat })
        .Add(new SectionPlan(SectionKind.Build, 8, "Em F# G A Em F# F# F#"))
        .Add(new SectionPlan(SectionKind.Chorus, 16, ChorusChords) { Melody = Chorus })
        .Add(new SectionPlan(SectionKind.Chorus, 16, ChorusChords) { Melody = Chorus, Transpose = 1, Bass = BassStyle.Rolling })
        .Add(new SectionPlan(SectionKind.Outro, 8, "Cm Ab Bb G") { Energy = 0.85f, Drums = DrumStyle.Intro })
        .Finish();
}
