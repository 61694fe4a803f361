namespace TofuRun.Game;

/// <summary>Something the player drives: takes the accelerator and the steering as they change.</summary>
public interface IDriveReceiver
{
    void Accelerate(float value);

    void Steer(float value);
}
