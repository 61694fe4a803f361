/*
 * Turns constant note and chord strings into a finished Score: Write hands them to a new
 * ScoreWriter as an ordered chain of section plans, so calls share no mutable state.
 */
namespace TofuRun.Content;

/// <summary>E minor, 145 bpm: the wide one, for long sweepers through the trees.</summary>
internal static class CedarLineDrift
{
    /// <summary>
    /// Eight groups split by |, and the numbers after the colons add up to 16 in each, as in
    /// 4+2+2+2+2+4. Keep that sum when editing a group.
    /// </summary>
    private const string Verse =
        "E5:4 G5:2 F#5:2 E5:2 B4:2 D5:4 | C5:4 E5:2 D5:2 C5:2 G4:2 B4:4 | D5:4 G5:2 F#5:2 G5:2 A5:2 B5:4 | A5:6 F#5:2 D5:8 | " +
        "E5:4 G5:2 F#5:2 E5:2 B4:2 D5:4 | E5:2 G5:2 C6:4 B5:2 A5:2 G5:4 | B5:2 A5:2 G5:2 D5:2 G5:4 F#5:4 | F#5:4 A5:4 D6:8";

    /// <summary>
    /// Group seven opens on D#, the major third of the B chord in seventh place in ChorusChords, so
    /// change the two together.
    /// </summary>
    private const string Chorus =
        "G5:2 G5:2 E5:2 G5:2 C6:4 B5:4 | A5:2 A5:2 F#5:2 A5:2 D6:4 C6:2 B5:2 | B5:4 D6:4 G5:4 B5:4 | B5:6 A5:2 G5:4 E5:4 | " +
        "G5:2 A5:2 B5:2 C6:2 E6:4 D6:2 C6:2 | D6:4 C6:2 B5:2 A5:4 F#5:4 | D#6:8 B5:4 F#5:4 | A5:4 F#5:4 D#5:8";

    private const string VerseChords = "Em C G D";
    private const string ChorusChords = "C D G Em C D B B";

    /// <summary>
    /// The last chorus is raised by 2 and the outro sets no Transpose; its chords are already
    /// spelled two semitones up, Em C G D becoming F#m D A E. Change one and the other must follow.
    /// </summary>
    public static Score Write(string title) => new ScoreWriter(title, 145, 0x0145u)
        .Add(new SectionPlan(SectionKind.Intro, 8, VerseChords) { Arp = ArpStyle.UpDown })
        .Add(new SectionPlan(SectionKind.Verse, 16, VerseChords) { Melody = Verse, Bass = BassStyle.Drive })
        .Add(new SectionPlan(SectionKind.Chorus, 16, ChorusChords) { Melody = Chorus })
        .Add(new SectionPlan(SectionKind.Break, 8, "Am Em C D") { Arp = ArpStyle.Broken, Energy = 0.8f })
        .Add(new SectionPlan(SectionKind.Verse, 16, VerseChords) { Melody = Verse, Bass = BassStyle.Rolling, ChordStyle = ChordStyle.Rhythm })
        .Add(new SectionPlan(SectionKind.Build, 8, "C D Em Em C D B B"))
        .Add(new SectionPlan(SectionKind.Chorus, 16, ChorusChords) { Melody = Chorus })
        .Add(new SectionPlan(SectionKind.Chorus, 16, ChorusChords) { Melody = Chorus, Transpose = 2 })
        .Add(new SectionPlan(SectionKind.Outro, 8, "F#m D A E") { Energy = 0.85f, Drums = DrumStyle.Intro })
        .Finish();
}
