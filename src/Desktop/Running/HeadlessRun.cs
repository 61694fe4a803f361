/*
 * Drives the game with a constant frame step and no waiting between frames, so game time does not
 * depend on how long a frame takes to compute. Each pass steps the host, hands the frame's cost to
 * the statistics, then asks the run control whether to end.
 */
using System.Diagnostics;
using TofuRun.Content;
using TofuRun.Engine;

namespace TofuRun.Desktop.Running;

/// <summary>The game without window or sound device: fixed frame steps, as fast as they go.</summary>
public static class HeadlessRun
{
    public static int Run(GameHost host, GameOptions options, RunControl control, FrameStats stats)
    {
        host.Log.Info($"Headless: frame step {options.FrameDt * 1000.0:0.###} ms.");
        host.LoadScene(GameContent.StartupScene);
        float dt = (float)options.FrameDt;
        // Started once LoadScene has returned, so that call is not counted in WallSeconds.
        var wall = Stopwatch.StartNew();
        while (true)
        {
            long start = Stopwatch.GetTimestamp();
            int linesBefore = host.Log.LineCount;
            long startsBefore = host.StartsRun;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            host.Step(dt);
            long allocatedAfter = GC.GetAllocatedBytesForCurrentThread();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The flag marks frames where the log grew or StartsRun changed; the bytes are this
            // thread's allocations alone.
            stats.Add(ms, ms, allocatedAfter - allocatedBefore, host.Log.LineCount != linesBefore || host.StartsRun != startsBefore);
            // Asked after the step, so even a quit time of 0 runs one frame.
            if (control.ShouldQuit(host))
                break;
        }
        stats.WallSeconds = wall.Elapsed.TotalSeconds;
        if (host.Physics is PhysicsWorld physics && physics.Steps > 0)
            host.Log.Info($"Physics: {physics.SinglePassSteps} of {physics.Steps} fixed steps in a single pass.");
        return 0;
    }
}
