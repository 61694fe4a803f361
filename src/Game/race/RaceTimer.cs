using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>The race clock: stopped until the countdown lets the run go, then counting scaled time until the finish.</summary>
public class RaceTimer : Component
{
    public static float raceTime;
    public static bool startTime;

    public override void Awake()
    {
        raceTime = 0f;
        startTime = false;
    }

    public override void Update()
    {
        if (startTime)
            raceTime += Time.DeltaTime;
    }
}
