using TofuRun.Content;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>Going from course to title and back, again and again, keeps nothing of the scenes left behind.</summary>
public class SceneCycleMemoryTests
{
    private static long Kept()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cycling_courses_and_the_title_keeps_no_more_than_the_first_round_did(bool preparedAhead)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // Prepared ahead, as in the window: every course's card is picked first (a worker makes it), and
        // one more card is passed over before DRIVE, as a player looking about the chooser would.
        using var host = GameContent.CreateHost(new MemoryProfileBackend(), NullAudioOutput.Instance, log, backgroundLoading: preparedAhead);
        host.ThrowOnHookFailure = true;
        string[] courses = ["Track19Downhill", "Track20UphillNight"];
        void Load(string scene, string? passedOver = null)
        {
            if (preparedAhead && passedOver != null)
            {
                Assert.True(host.PrepareScene(passedOver));
                Assert.True(host.PrepareScene(scene));
            }
            host.LoadScene(scene);
            for (int i = 0; i < 30; i++)
                host.Step(1f / 60f);
        }
        void Round()
        {
            for (int c = 0; c < courses.Length; c++)
            {
                Load(courses[c], passedOver: courses[(c + 1) % courses.Length]);
                Load(GameNames.TitleScene);
            }
        }
        // The first rounds build what is kept for good: the courses' geometry, the packaged cars, the art.
        Round();
        Round();
        long before = Kept();
        int objects = host.ObjectCount;
        int bodies = ((PhysicsWorld)host.Physics!).BodyCount;
        const int rounds = 6;
        for (int i = 0; i < rounds; i++)
            Round();
        long grown = Kept() - before;
        Assert.Equal(objects, host.ObjectCount);
        Assert.Equal(bodies, ((PhysicsWorld)host.Physics!).BodyCount);
        // A few log lines a load; a kept scene would be megabytes.
        int loads = rounds * courses.Length * 2;
        Assert.True(grown < 16 * 1024 * loads, $"{grown / 1024} KB more kept after {loads} more loads.");
        Assert.Equal(0, sink.Count(LogLevel.Error));
    }
}
