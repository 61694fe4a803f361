namespace TofuRun.Engine;

/// <summary>Something the player drives: takes the accelerator and the steering as they change.</summary>
public interface IDriveReceiver
{
    void Accelerate(float value);

    void Steer(float value);
}

/// <summary>
/// The player's driving controls as the input layer reads them (keyboard, pad and on-screen pedals
/// together). At the start of each frame the host passes a changed value on to every listening car,
/// so a car that arrives while a key is held picks it up at once and a released control sends 0.
/// Only changes are passed on: code that drives the car itself (the autopilot) is not overridden
/// until the player touches a control.
/// </summary>
public sealed class PlayerControls
{
    private readonly List<IDriveReceiver> _receivers = new();
    private readonly List<IDriveReceiver> _fresh = new();
    private float _sentAccelerator;
    private float _sentSteering;

    /// <summary>-1 full reverse to 1 full throttle; 0 released.</summary>
    public float Accelerator { get; set; }

    /// <summary>-1 full left to 1 full right; 0 straight ahead.</summary>
    public float Steering { get; set; }

    /// <summary>How many cars are listening: the window shows the on-screen pedals only when one is.</summary>
    public int ReceiverCount => _receivers.Count;

    public void Add(IDriveReceiver receiver)
    {
        if (_receivers.Contains(receiver))
            return;
        _receivers.Add(receiver);
        _fresh.Add(receiver);
    }

    public void Remove(IDriveReceiver receiver)
    {
        _receivers.Remove(receiver);
        _fresh.Remove(receiver);
    }

    /// <summary>Passes changed values on. Run by the host at the start of a frame.</summary>
    public void Dispatch(Log log)
    {
        float accel = Sanitize(Accelerator, -1f, 1f);
        float steer = Sanitize(Steering, -1f, 1f);
        bool accelChanged = accel != _sentAccelerator;
        bool steerChanged = steer != _sentSteering;
        _sentAccelerator = accel;
        _sentSteering = steer;
        for (int i = _receivers.Count - 1; i >= 0; i--)
        {
            var r = _receivers[i];
            bool fresh = _fresh.Contains(r);
            try
            {
                if (accelChanged || (fresh && accel != 0f))
                    r.Accelerate(accel);
                if (steerChanged || (fresh && steer != 0f))
                    r.Steer(steer);
            }
            catch (Exception e)
            {
                log.ErrorOnce("controls:" + r.GetType().Name, $"Passing the controls to {r} failed: {e}");
            }
        }
        _fresh.Clear();
    }

    private static float Sanitize(float v, float min, float max) => float.IsNaN(v) ? 0f : Math.Clamp(v, min, max);
}
