/*
 * Composes a Score by chaining section plans through one ScoreWriter, drawing on shared melody and
 * chord constants so that an edit to one string reaches each section that names it.
 */
namespace TofuRun.Content;

/// <summary>A minor, 150 bpm: the opener, straight down the first pass.</summary>
internal static class HairpinHeartbeat
{
    /// <summary>
    /// Rests, written r, count towards the 16 units of a group: 4+2+2+6+2 in the second. The B4 and
    /// C5 closing group four are a pickup into the A4 that starts group five.
    /// </summary>
    private const string Verse =
        "A4:2 C5:2 E5:4 D5:2 C5:2 B4:2 C5:2 | A4:4 F4:2 A4:2 C5:6 r:2 | B4:2 D5:2 G5:4 F5:2 E5:2 D5:2 B4:2 | E5:8 r:4 B4:2 C5:2 | " +
        "A4:2 C5:2 E5:4 D5:2 C5:2 B4:2 C5:2 | A4:4 C5:2 F5:2 E5:4 D5:2 C5:2 | D5:4 B4:2 G4:2 B4:2 D5:2 G5:4 | E5:12 r:4";

    private const string Chorus =
        "F5:2 G5:2 A5:4 G5:2 F5:2 E5:4 | D5:2 E5:2 F5:2 G5:6 r:2 G5:2 | G5:2 A5:2 B5:4 A5:2 G5:2 E5:4 | E5:2 D5:2 C5:2 E5:6 r:4 | " +
        "F5:2 G5:2 A5:4 G5:2 F5:2 D5:4 | D5:2 E5:2 F5:2 G5:2 B5:4 A5:2 G5:2 | G5:4 E5:2 C5:2 E5:2 G5:2 C6:4 | B5:8 G#5:4 E5:4";

    private const string VerseChords = "Am F G Em";
    /// <summary>
    /// Ends on E major, where VerseChords has E minor; its G# pulls towards A minor before the
    /// chorus enters on F.
    /// </summary>
    private const string BuildChords = "F G Em Am F G E E";
    private const string ChorusChords = "F G Em Am Dm G C E";

    /// <summary>
    /// Both builds share one chord string, while the outro has its own: Am F G Em raised a semitone
    /// to Bbm Gb Ab Fm, so that it stays in the key set by the final chorus's Transpose of 1.
    /// </summary>
    public static Score Write(string title) => new ScoreWriter(title, 150, 0x0150u)
        .Add(new SectionPlan(SectionKind.Intro, 8, VerseChords))
        .Add(new SectionPlan(SectionKind.Verse, 16, VerseChords) { Melody = Verse })
        .Add(new SectionPlan(SectionKind.Build, 8, BuildChords))
        .Add(new SectionPlan(SectionKind.Chorus, 16, ChorusChords) { Melody = Chorus })
        .Add(new SectionPlan(SectionKind.Verse, 16, VerseChords) { Melody = Verse, Bass = BassStyle.Rolling, Arp = ArpStyle.Broken })
        .Add(new SectionPlan(SectionKind.Build, 8, BuildChords))
        .Add(new SectionPlan(SectionKind.Chorus, 16, ChorusChords) { Melody = Chorus })
        .Add(new SectionPlan(SectionKind.Break, 8, ChorusChords) { Melody = Chorus, LeadLow = true, Energy = 0.8f })
        .Add(new SectionPlan(SectionKind.Chorus, 16, ChorusChords) { Melody = Chorus, Transpose = 1 })
        .Add(new SectionPlan(SectionKind.Outro, 8, "Bbm Gb Ab Fm") { Arp = ArpStyle.UpDown, Drums = DrumStyle.Intro, Energy = 0.85f })
        .Finish();
}
