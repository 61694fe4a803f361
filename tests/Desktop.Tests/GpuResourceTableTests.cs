/*
 * Takes three objects through two sweeps, a lookup and a clear of the table, with strings as the
 * GPU copies and a list recording what the free callback receives.
 */
using System.Runtime.CompilerServices;
using TofuRun.Desktop.Rendering;

namespace TofuRun.Desktop.Tests;

public class GpuResourceTableTests
{
    private sealed class Thing;

    /// <summary>
    /// Kept out of line so that no local or register of the test still holds the new object, which
    /// would keep the collector from reclaiming it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AddGone(GpuResourceTable<Thing, string> table) => table.Add(new Thing(), "gone");

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Fact]
    public void A_copy_no_scene_uses_waits_while_its_object_lives_and_is_freed_once_it_has_gone()
    {
        var freed = new List<string>();
        var table = new GpuResourceTable<Thing, string>(freed.Add);
        var kept = new Thing();
        var cached = new Thing();
        table.Add(kept, "kept");
        table.Add(cached, "cached");
        AddGone(table);

        // A scene change: only the first is still drawn.
        table.BeginSweep();
        table.Keep(kept);
        table.EndSweep();
        Collect();
        table.BeginSweep();
        table.Keep(kept);
        table.EndSweep();
        Assert.Equal(["gone"], freed);
        Assert.Equal(1, table.Count);
        // Count leaves idle copies out: "kept" makes the 1 above and "cached" the 1 here, until
        // the lookup below moves it back, giving 2 and 0.
        Assert.Equal(1, table.IdleCount);

        // Back to the scene of the cached one: the same copy, not a new upload.
        Assert.True(table.TryGet(cached, out var copy));
        Assert.Equal("cached", copy);
        Assert.Equal(2, table.Count);
        Assert.Equal(0, table.IdleCount);
        GC.KeepAlive(cached);

        table.Clear();
        Assert.Equal(["cached", "gone", "kept"], freed.Order(StringComparer.Ordinal));
        Assert.Equal(0, table.Count + table.IdleCount);
    }
}
