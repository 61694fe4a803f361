/*
 * Checks how ControlMixer.Mix turns one frame's raw keyboard, pad and on-screen readings into a
 * pedal value, a wheel value and button presses. The table cases feed a fresh mixer a single
 * reading each, so they cover only what it can tell from that one frame. The trigger test instead
 * feeds one mixer several readings in order, because the mixer remembers the range a trigger has
 * shown. The button test also reuses one mixer, with presses that must not carry over into the
 * next reading.
 */
using TofuRun.Desktop.Input;

namespace TofuRun.Desktop.Tests;

public sealed class ControlMixerTests
{
    /// <summary>
    /// Triggers default to -1, the rest position of a -1..1 trigger, so a case that names only the
    /// stick leaves the pedals untouched.
    /// </summary>
    private static RawControls Pad(float rightTrigger = -1f, float leftTrigger = -1f, float stick = 0f) => new()
    {
        GamepadPresent = true,
        RightTrigger = rightTrigger,
        LeftTrigger = leftTrigger,
        LeftStickX = stick,
    };

    /// <summary>
    /// Each row holds a label, the raw input, then the expected pedal and wheel. Past the dead zone
    /// the stick is rescaled: -0.575 giving -0.5 fits a zone of 0.15, as 0.425 / 0.85 = 0.5. Each
    /// on-screen value is limited before the keys are added: -7 becomes -1, and D's +1 brings it to
    /// 0, where limiting only the sum would give -1.
    /// </summary>
    public static TheoryData<string, RawControls, float, float> Cases => new()
    {
        { "nothing touched", new RawControls(), 0f, 0f },
        { "pad at rest (triggers at -1)", Pad(), 0f, 0f },
        { "pad that rests at 0", Pad(0f, 0f), 0f, 0f },
        { "stick inside the dead zone", Pad(stick: 0.12f), 0f, 0f },
        { "stick just past the dead zone", Pad(stick: -0.575f), 0f, -0.5f },
        { "stick full right", Pad(stick: 1f), 0f, 1f },
        { "right trigger fully in", Pad(rightTrigger: 1f), 1f, 0f },
        { "left trigger fully in", Pad(leftTrigger: 1f), -1f, 0f },
        { "W and D", new RawControls { AccelerateKey = true, RightKey = true }, 1f, 1f },
        { "S and A", new RawControls { ReverseKey = true, LeftKey = true }, -1f, -1f },
        { "both pedals by key", new RawControls { AccelerateKey = true, ReverseKey = true }, 0f, 0f },
        { "key and pad together stay in range", Pad(rightTrigger: 1f, stick: 1f) with { AccelerateKey = true, RightKey = true }, 1f, 1f },
        { "key against the pad", Pad(stick: 1f) with { LeftKey = true }, 0f, 0f },
        { "readings without a pad are ignored", new RawControls { RightTrigger = 1f, LeftStickX = 1f }, 0f, 0f },
        { "broken readings", Pad(float.NaN, float.NaN, float.NaN), 0f, 0f },
        { "on-screen accelerator", new RawControls { OnScreenAccelerator = 1f }, 1f, 0f },
        { "on-screen brake against W", new RawControls { OnScreenAccelerator = -1f, AccelerateKey = true }, 0f, 0f },
        { "on-screen brake and S stay in range", new RawControls { OnScreenAccelerator = -1f, ReverseKey = true }, -1f, 0f },
        { "on-screen steering and D clamp", new RawControls { OnScreenSteering = 0.6f, RightKey = true }, 0f, 1f },
        { "on-screen steering against A", new RawControls { OnScreenSteering = 0.4f, LeftKey = true }, 0f, -0.6f },
        { "on-screen steering against the stick", Pad(stick: 1f) with { OnScreenSteering = -0.5f }, 0f, 0.5f },
        { "on-screen, stick and key all at once", Pad(rightTrigger: 1f, stick: -1f) with { OnScreenAccelerator = 1f, OnScreenSteering = -1f, LeftKey = true }, 1f, -1f },
        { "broken on-screen values", new RawControls { OnScreenAccelerator = float.NaN, OnScreenSteering = float.NaN }, 0f, 0f },
        { "out-of-range on-screen values", new RawControls { OnScreenAccelerator = 5f, OnScreenSteering = -7f, RightKey = true }, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Combines_keys_pad_and_on_screen_controls_into_one_pedal_and_one_wheel(string what, RawControls raw, float accelerator, float steering)
    {
        var state = new ControlMixer().Mix(raw);

        // A NaN result fails here too, since comparing NaN with the tolerance is false.
        Assert.True(MathF.Abs(state.Accelerator - accelerator) < 1e-5f, $"{what}: accelerator {state.Accelerator}");
        Assert.True(MathF.Abs(state.Steering - steering) < 1e-5f, $"{what}: steering {state.Steering}");
    }

    [Fact]
    public void A_trigger_at_rest_reads_exactly_zero_once_its_range_is_known()
    {
        var mixer = new ControlMixer();
        // This reading shows the mixer that the trigger goes down to -1; without it, a raw 0 would
        // count as rest, as in the table.
        mixer.Mix(Pad(rightTrigger: -1f));

        // Half way on a -1..1 trigger is 0 in raw terms; it must read as half pressed, not as rest.
        Assert.InRange(mixer.Mix(Pad(rightTrigger: 0f)).Accelerator, 0.45f, 0.55f);
        Assert.Equal(0f, mixer.Mix(Pad(rightTrigger: -1f)).Accelerator);
        // On a -1..1 range, -0.95 is 0.025 of the travel, yet it must read as exactly zero, so
        // there is no tolerance.
        Assert.Equal(0f, mixer.Mix(Pad(rightTrigger: -0.95f)).Accelerator);
    }

    [Fact]
    public void Pause_comes_from_the_keyboard_or_the_pads_start_button_and_back_from_the_keyboard_or_the_pads_B()
    {
        var mixer = new ControlMixer();

        Assert.True(mixer.Mix(new RawControls { PauseKey = true }).PausePressed);
        Assert.True(mixer.Mix(Pad() with { StartPressed = true }).PausePressed);
        // The same mixer has just seen Start pressed, so this also shows that the press does not
        // linger.
        Assert.False(mixer.Mix(Pad()).PausePressed);
        Assert.True(mixer.Mix(new RawControls { CameraKey = true }).CameraPressed);
        Assert.True(mixer.Mix(new RawControls { BackKey = true }).BackPressed);
        Assert.True(mixer.Mix(Pad() with { PadBack = true }).BackPressed);
        // With no pad present, its back button is ignored.
        Assert.False(mixer.Mix(new RawControls { PadBack = true }).BackPressed);
        Assert.False(mixer.Mix(Pad() with { StartPressed = true }).BackPressed);
    }
}
