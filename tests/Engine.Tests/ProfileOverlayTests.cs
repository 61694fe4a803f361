/*
 * Checks that the host can lay a temporary layer over its profile and its records, and later
 * remove it without a trace. Each test fills a memory store, hands it to a TestHost, calls
 * OverlayProfile, writes through the host, and then compares what the host reads with what the
 * store beneath holds. After DropProfileOverlay the host must give back the very same store
 * objects.
 */
namespace TofuRun.Engine.Tests;

/// <summary>The demo's layer over the profile: reads go through, saves stay over it, dropping it leaves the profile as it was.</summary>
public sealed class ProfileOverlayTests
{
    [Fact]
    public void Saves_stay_in_the_overlay_and_are_gone_when_it_is_dropped()
    {
        var profile = new MemoryProfileBackend();
        profile.SaveInt("Purse", 100);
        profile.SaveFloat("HarunaDownhill", 150f);
        profile.SaveString("playercar", "AE86");
        using var t = new TestHost(profile: profile);
        var host = t.Host;

        host.OverlayProfile();
        // Overlaying twice must not stack two layers: the single drop further down has to lead
        // straight back to the profile.
        host.OverlayProfile();
        Assert.True(host.ProfileOverlaid);
        Assert.Equal(100, host.Profile.LoadInt("Purse", 0));
        host.Profile.SaveInt("Purse", 2100);
        host.Profile.SaveFloat("HarunaDownhill", 120f);
        host.Profile.SaveBool("Chime", false);
        host.Profile.SaveString("playercar", "350z");
        Assert.Equal(2100, host.Profile.LoadInt("Purse", 0));
        Assert.Equal(120f, host.Profile.LoadFloat("HarunaDownhill", 0f));
        Assert.False(host.Profile.LoadBool("Chime", true));
        Assert.Equal("350z", host.Profile.LoadString("playercar", ""));
        // A value saved as one type reads as the default when asked for as another, as in the file.
        Assert.Equal(7, host.Profile.LoadInt("playercar", 7));
        // Four different keys were saved: Purse, HarunaDownhill, Chime and playercar. Reads that
        // went through or asked for the wrong type add nothing.
        Assert.Equal(4, ((ProfileOverlay)host.Profile).SavedCount);

        Assert.Equal(100, profile.LoadInt("Purse", 0));
        Assert.Equal(150f, profile.LoadFloat("HarunaDownhill", 0f));
        // Chime was never saved in the profile itself, so it gives the default of true although
        // the overlay holds false.
        Assert.True(profile.LoadBool("Chime", true));

        host.DropProfileOverlay();
        Assert.False(host.ProfileOverlaid);
        Assert.Same(profile, host.Profile);
        Assert.Equal(100, host.Profile.LoadInt("Purse", 0));
        Assert.Equal("AE86", host.Profile.LoadString("playercar", ""));
        // Dropping with no overlay in place must change nothing.
        host.DropProfileOverlay();
        Assert.Same(profile, host.Profile);
    }

    [Fact]
    public void Records_written_under_the_overlay_stay_in_it()
    {
        var records = new MemoryRecordStore();
        records.Write("HarunaDownhill", new byte[] { 1, 2, 3 });
        using var t = new TestHost();
        t.Host.Records = records;

        t.Host.OverlayProfile();
        // Nothing has been written over this record yet, so the read has to reach the store
        // beneath.
        Assert.Equal(new byte[] { 1, 2, 3 }, t.Host.Records.Read("HarunaDownhill"));
        Assert.True(t.Host.Records.Write("HarunaDownhill", new byte[] { 9 }));
        Assert.True(t.Host.Records.Write("Track19Uphill", new byte[] { 8 }));
        Assert.Equal(new byte[] { 9 }, t.Host.Records.Read("HarunaDownhill"));
        Assert.Equal(new byte[] { 8 }, t.Host.Records.Read("Track19Uphill"));

        t.Host.DropProfileOverlay();
        Assert.Same(records, t.Host.Records);
        Assert.Equal(new byte[] { 1, 2, 3 }, records.Read("HarunaDownhill"));
        // A record first written under the overlay must not have been created in the store
        // beneath.
        Assert.Null(records.Read("Track19Uphill"));
    }
}
