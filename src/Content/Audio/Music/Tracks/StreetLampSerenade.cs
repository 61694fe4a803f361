/*
 * Yields a Score from short text patterns, which Write combines into section plans and passes in
 * order to a ScoreWriter created afresh on each call.
 */
namespace TofuRun.Content;

/// <summary>A minor into C major, 140 bpm: the singing one, under the street lamps.</summary>
internal static class StreetLampSerenade
{
    /// <summary>
    /// Groups four and eight finish on a rest of 4, which leaves a breath after the phrase and is
    /// needed for the total of 16, as in 12+4.
    /// </summary>
    private const string Verse =
        "E5:2 E5:2 D5:2 C5:2 D5:4 E5:4 | C5:2 C5:2 A4:2 C5:2 F5:4 E5:4 | E5:2 G5:2 E5:2 D5:2 C5:4 G4:4 | B4:4 D5:4 G5:4 r:4 | " +
        "E5:2 E5:2 D5:2 C5:2 D5:4 E5:4 | A5:2 A5:2 G5:2 F5:2 E5:4 C5:4 | D5:2 E5:2 G5:2 E5:2 C6:4 B5:4 | G5:12 r:4";

    /// <summary>
    /// Starts with 3+3+2+2+2+4 where the verse moves in even steps, and comes to rest on C6 over
    /// the two C chords that end ChorusChords.
    /// </summary>
    private const string Chorus =
        "A5:3 G5:3 F5:2 E5:2 F5:2 G5:4 | G5:3 F5:3 E5:2 D5:2 E5:2 G5:4 | E5:2 G5:2 B5:4 A5:4 G5:4 | A5:8 E5:4 G5:4 | " +
        "A5:3 G5:3 F5:2 E5:2 F5:2 A5:4 | B5:3 A5:3 G5:2 F5:2 G5:2 B5:4 | C6:8 G5:4 E5:4 | C6:12 r:4";

    private const string VerseChords = "Am F C G";
    /// <summary>
    /// Only four chords, unlike the eight in ChorusChords, climbing Dm Em F G so that G leads into
    /// the chorus.
    /// </summary>
    private const string BuildChords = "Dm Em F G";
    private const string ChorusChords = "F G Em Am F G C C";

    /// <summary>
    /// Two choruses run back to back, the second raised by 1 for the lift. The outro continues in
    /// that key through its spelling alone, Am F C G becoming Bbm Gb Db Ab; adding a Transpose
    /// there as well would shift it twice.
    /// </summary>
    public static Score Write(string title) => new ScoreWriter(title, 140, 0x0140u)
        .Add(new SectionPlan(SectionKind.Intro, 8, VerseChords))
        .Add(new SectionPlan(SectionKind.Verse, 16, VerseChords) { Melody = Verse })
        .Add(new SectionPlan(SectionKind.Build, 8, BuildChords))
        .Add(new SectionPlan(SectionKind.Chorus, 16, ChorusChords) { Melody = Chorus, Arp = ArpStyle.Broken })
        .Add(new SectionPlan(SectionKind.Break, 8, ChorusChords) { Melody = Chorus, LeadLow = true, Energy = 0.8f })
        .Add(new SectionPlan(SectionKind.Verse, 16, VerseChords) { Melody = Verse, Bass = BassStyle.Offbeat, Arp = ArpStyle.UpDown })
        .Add(new SectionPlan(SectionKind.Build, 8, BuildChords))
        .Add(new SectionPlan(SectionKind.Chorus, 16, ChorusChords) { Melody = Chorus })
        .Add(new SectionPlan(SectionKind.Chorus, 16, ChorusChords) { Melody = Chorus, Transpose = 1, Bass = BassStyle.Rolling })
        .Add(new SectionPlan(SectionKind.Outro, 8, "Bbm Gb Db Ab") { Energy = 0.85f, Drums = DrumStyle.Intro })
        .Finish();
}
