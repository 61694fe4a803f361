using System.Globalization;
using TofuRun.Content;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Bench;

/// <summary>
/// Not a benchmark: drives every course once with the autopilot, headless at 60 frames a second in the
/// starting car, and prints the table of its times that the chooser's medals are measured against, with
/// how far each is from the table in the game. Run it after a course or the car's handling changes.
/// </summary>
public static class AutopilotTimesRun
{
    public static int Run()
    {
        int stale = 0;
        foreach (var course in CourseTable.All)
        {
            var log = new Log();
            using var host = GameContent.CreateHost(new MemoryProfileBackend(), NullAudioOutput.Instance, log, backgroundLoading: false);
            host.LoadScene(course.Scene);
            host.Step(0f);
            var finish = host.FindObjectOfType<FinishLine>()!;
            host.FindObjectOfType<Stage2CarControl>()!.GameObject.AddComponent<Autopilot>();
            for (int i = 0; i < 60 * 600 && finish.Finishes == 0; i++)
                host.Step(1f / 60f);
            float total = finish.Finishes > 0 ? finish.TotalTime : float.NaN;
            float kept = AutopilotTimes.For(course.Scene);
            bool off = !(MathF.Abs(total - kept) < 0.01f);
            if (off)
                stale++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"        [\"{course.Scene}\"] = {total:0.000}f,{(off ? $"  // the game has {kept:0.000}" : "")}"));
            Stage2CarControl.go = false;
        }
        Console.WriteLine(stale == 0 ? "The game's table is up to date." : $"{stale} times differ from the game's table (src/Game/menus/AutopilotTimes.cs).");
        return stale == 0 ? 0 : 1;
    }
}
