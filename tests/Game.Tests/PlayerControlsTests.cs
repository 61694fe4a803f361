/*
 * Checks how PlayerControls passes the host's input axes on to the cars that have registered with
 * it. A test sets an axis, runs frames and reads the calls that a recording Car received, since
 * values are delivered during a frame and not when the axis is set. Only changes are sent, so the
 * number and order of calls matter as much as their values.
 */
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

public sealed class PlayerControlsTests : IDisposable
{
    private readonly GameHost _host = new(new SceneRegistry(), new MemoryProfileBackend(), NullAudioOutput.Instance) { ThrowOnHookFailure = true };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Writes each call as a letter and its value, so Accelerate(1) becomes "A1" and one list shows
    /// the order across both controls.
    /// </summary>
    private sealed class Car : IDriveReceiver
    {
        public readonly List<string> Calls = new();

        public void Accelerate(float value) => Calls.Add($"A{value}");

        public void Steer(float value) => Calls.Add($"S{value}");
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            _host.Step(1f / 60f);
    }

    [Fact]
    public void Changes_reach_every_car_at_the_start_of_a_frame_and_a_release_sends_zero()
    {
        var car = new Car();
        PlayerControls.For(_host).Add(car);
        Frames(1);
        Assert.Empty(car.Calls); // nothing pressed, nothing sent

        _host.Input.SetAxis(ControlNames.Accelerate, 1f);
        Frames(2);
        // Two frames ran with the axis held at 1, yet only one call arrived.
        Assert.Equal(new[] { "A1" }, car.Calls); // only the change

        _host.Input.SetAxis(ControlNames.Accelerate, 0f);
        _host.Input.SetAxis(ControlNames.Steer, -0.4f);
        Frames(1);
        Assert.Equal(new[] { "A1", "A0", "S-0.4" }, car.Calls);
    }

    [Fact]
    public void A_car_that_arrives_while_a_control_is_held_gets_it_at_once_and_takes_the_arrows_while_it_listens()
    {
        _host.Input.SetAxis(ControlNames.Steer, 1f);
        // This frame uses up the change before the car exists, so the car can only learn of the
        // held steering through being added.
        Frames(1);
        var controls = PlayerControls.For(_host);
        var late = new Car();
        controls.Add(late);
        Frames(1);
        Assert.Equal(new[] { "S1" }, late.Calls);
        Assert.Equal(1, controls.ReceiverCount);
        Assert.True(_host.Ui.DirectionKeysInUse);

        // Leaving sends no closing zero, and the later release doesn't reach the car either: its
        // list stays at "S1".
        controls.Remove(late);
        _host.Input.SetAxis(ControlNames.Steer, 0f);
        Frames(1);
        Assert.Equal(new[] { "S1" }, late.Calls);
        Assert.Equal(0, controls.ReceiverCount);
        Assert.False(_host.Ui.DirectionKeysInUse);
        // The controls belong to the host and outlast their receivers.
        Assert.Same(controls, PlayerControls.For(_host));
    }

    [Theory]
    [InlineData(float.NaN, "A0")]
    [InlineData(3f, "A1")]
    [InlineData(-7f, "A-1")]
    public void Readings_out_of_range_are_clamped_and_nonsense_reads_as_released(float raw, string sent)
    {
        var car = new Car();
        PlayerControls.For(_host).Add(car);
        // Starts from 0.5 so that each case is a change. From rest, a NaN read as 0 would equal
        // the last value and nothing would be sent.
        _host.Input.SetAxis(ControlNames.Accelerate, 0.5f);
        Frames(1);
        _host.Input.SetAxis(ControlNames.Accelerate, raw);
        Frames(1);
        // Only the last call counts, as the 0.5 was sent before it: for 3 the list is A0.5, A1.
        Assert.Equal(sent, car.Calls[^1]);
    }
}
