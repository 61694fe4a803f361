/*
 * Drives the host's controls one frame at a time and checks which calls reach the registered
 * receivers. A recording receiver is added to the controls, a value is set, frames are run, and
 * the recorded list is compared. Delivery belongs to the frame, so each check comes after a call
 * to Frames.
 */
namespace TofuRun.Engine.Tests;

public class PlayerControlsTests
{
    /// <summary>
    /// Both axes write to one list, so a test sees order as well as values: Steer(-0.4f) is
    /// recorded as "S-0.4".
    /// </summary>
    private sealed class Car : IDriveReceiver
    {
        public readonly List<string> Calls = new();

        public void Accelerate(float value) => Calls.Add($"A{value}");

        public void Steer(float value) => Calls.Add($"S{value}");
    }

    [Fact]
    public void Changes_reach_every_car_at_the_start_of_a_frame_and_a_release_sends_zero()
    {
        using var t = new TestHost();
        var car = new Car();
        t.Host.Controls.Add(car);
        t.Frames(1);
        Assert.Empty(car.Calls); // nothing pressed, nothing sent

        t.Host.Controls.Accelerator = 1f;
        t.Frames(2);
        Assert.Equal(new[] { "A1" }, car.Calls); // only the change

        t.Host.Controls.Accelerator = 0f;
        t.Host.Controls.Steering = -0.4f;
        t.Frames(1);
        Assert.Equal(new[] { "A1", "A0", "S-0.4" }, car.Calls);
    }

    [Fact]
    public void A_car_that_arrives_while_a_control_is_held_gets_it_at_once()
    {
        using var t = new TestHost();
        t.Host.Controls.Steering = 1f;
        t.Frames(1);
        var late = new Car();
        t.Host.Controls.Add(late);
        t.Frames(1);
        Assert.Equal(new[] { "S1" }, late.Calls);
        Assert.Equal(1, t.Host.Controls.ReceiverCount);
        t.Host.Controls.Remove(late);
        t.Host.Controls.Steering = 0f;
        // Steering went from 1 to 0, so a receiver still registered would have recorded "S0" here.
        t.Frames(1);
        Assert.Equal(new[] { "S1" }, late.Calls);
        Assert.Equal(0, t.Host.Controls.ReceiverCount);
    }

    [Theory]
    [InlineData(float.NaN, "A0")]
    [InlineData(3f, "A1")]
    [InlineData(-7f, "A-1")]
    public void Readings_out_of_range_are_clamped_and_nonsense_reads_as_released(float raw, string sent)
    {
        using var t = new TestHost();
        var car = new Car();
        t.Host.Controls.Add(car);
        // Starting from 0.5 makes the NaN row visible: going to released is then a change, and
        // "A0" is sent.
        t.Host.Controls.Accelerator = 0.5f;
        t.Frames(1);
        t.Host.Controls.Accelerator = raw;
        t.Frames(1);
        Assert.Equal(sent, car.Calls[^1]);
    }
}
