using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The player's driving controls: at the start of each frame, before the buttons, reads the
/// <see cref="ControlNames.Accelerate"/> and <see cref="ControlNames.Steer"/> axes of the host's input
/// and passes a changed value on to every listening car, so a car that arrives while a key is held
/// picks it up at once and a released control sends 0. Only changes are passed on: code that drives
/// the car itself (the autopilot) is not overridden until the player touches a control. While a car
/// listens, the arrow keys steer it rather than move the keyboard focus.
/// </summary>
public sealed class PlayerControls : IFrameSystem
{
    private readonly List<IDriveReceiver> _receivers = new();
    private readonly List<IDriveReceiver> _fresh = new();
    private float _sentAccelerator;
    private float _sentSteering;

    private PlayerControls()
    {
    }

    /// <summary>The host's controls, made on first use.</summary>
    public static PlayerControls For(GameHost host)
    {
        var controls = host.GetSystem<PlayerControls>();
        if (controls == null)
        {
            controls = new PlayerControls();
            host.AddStartSystem(controls);
        }
        return controls;
    }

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
    public void Tick(GameHost host)
    {
        host.Ui.DirectionKeysInUse = _receivers.Count > 0;
        float accel = Sanitize(host.Input.Axis(ControlNames.Accelerate));
        float steer = Sanitize(host.Input.Axis(ControlNames.Steer));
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
                host.Log.ErrorOnce("controls:" + r.GetType().Name, $"Passing the controls to {r} failed: {e}");
            }
        }
        _fresh.Clear();
    }

    private static float Sanitize(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
}
