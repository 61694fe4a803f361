using System.Globalization;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>The line at the top of a run: the race clock and the car's speed, written without garbage every frame.</summary>
public sealed class RaceHud : Component
{
    /// <summary>World units are metres: this turns units a second into km/h.</summary>
    public const float KmhPerUnit = 3.6f;

    public UIText? ClockText;
    public UIText? SpeedText;

    private readonly char[] _clock = new char[24];
    private readonly char[] _speed = new char[16];
    private Rigidbody? _car;
    private int _shownSpeed = -1;
    private int _nextSearch;
    private float _shownTime = float.NaN;

    public override void LateUpdate()
    {
        if (ClockText != null && RaceTimer.raceTime != _shownTime)
        {
            _shownTime = RaceTimer.raceTime;
            int n = TimeText.Format(_shownTime, _clock);
            ClockText.SetChars(_clock.AsSpan(0, n));
        }
        if (SpeedText == null)
            return;
        // The car arrives with the spawner's start, after this object was built.
        // Looked for twice a second at most: a course without a car must not walk every object each frame.
        if ((_car == null || _car.IsDestroyed) && Time.FrameCount >= _nextSearch)
        {
            _car = FindCar();
            _nextSearch = Time.FrameCount + 30;
        }
        int kmh = _car != null ? (int)MathF.Round(_car.Velocity.Length() * KmhPerUnit) : 0;
        if (kmh == _shownSpeed)
            return;
        _shownSpeed = kmh;
        kmh.TryFormat(_speed, out int written, default, CultureInfo.InvariantCulture);
        " km/h".AsSpan().CopyTo(_speed.AsSpan(written));
        SpeedText.SetChars(_speed.AsSpan(0, written + 5));
    }

    private Rigidbody? FindCar()
    {
        var car = Host.FindObjectOfType<Stage2CarControl>();
        return car?.GetComponent<Rigidbody>();
    }
}
