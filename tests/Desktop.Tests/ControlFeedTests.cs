using TofuRun.Content;
using TofuRun.Desktop.Input;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Desktop.Tests;

/// <summary>What the window reads goes into the host's input under the game's names, and the game acts on it.</summary>
/// <remarks>The game's class-wide values (the garage's car, the run's state) are the window tests' too, when they lay out the title in-process.</remarks>
[Collection(WindowCollection.Name)]
public sealed class ControlFeedTests
{
    private sealed class Car : IDriveReceiver
    {
        public readonly List<string> Calls = new();

        public void Accelerate(float value) => Calls.Add($"A{value}");

        public void Steer(float value) => Calls.Add($"S{value}");
    }

    [Fact]
    public void Pedal_wheel_camera_and_pause_reach_the_car_and_the_race_screens_buttons_and_a_pause_beats_the_camera()
    {
        using var host = GameContent.CreateHost(new MemoryProfileBackend(), NullAudioOutput.Instance, new Log(), backgroundLoading: false);
        RaceScreenBuilder.Build(host);
        var camera = host.Find(RaceScreenBuilder.CameraButtonObject)!.GetComponent<changecamerabutton>()!;
        var car = new Car();
        PlayerControls.For(host).Add(car);
        host.Step(1f / 60f);
        int view = camera.cameranumber;

        ControlFeed.Pass(host, new ControlState { Accelerator = 0.5f, Steering = -1f, CameraPressed = true }, 1280, 720);
        host.Step(1f / 60f);
        Assert.Equal(new[] { "A0.5", "S-1" }, car.Calls);
        Assert.NotEqual(view, camera.cameranumber);
        Assert.Equal(1f, host.Time.TimeScale);

        view = camera.cameranumber;
        ControlFeed.Pass(host, new ControlState { PausePressed = true, CameraPressed = true }, 1280, 720);
        host.Step(1f / 60f);
        Assert.Equal(new[] { "A0.5", "S-1", "A0", "S0" }, car.Calls);
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.Equal(view, camera.cameranumber);
    }

    [Fact]
    public void Esc_goes_back_in_the_menus_and_the_arrows_browse_the_garage()
    {
        using var host = GameContent.CreateHost(new MemoryProfileBackend(), NullAudioOutput.Instance, new Log(), backgroundLoading: false);
        host.LoadScene(GameNames.TitleScene);
        host.Step(1f / 60f);
        var menu = host.FindObjectOfType<MainMenu>()!;
        menu.StartButton();
        menu.CarButton();
        for (int i = 0; i < 40; i++)
            host.Step(1f / 60f);

        // Esc reads as pause and back at once; the garage has no pause button, so it goes back a screen.
        ControlFeed.Pass(host, new ControlState { NavigateX = 1 }, 1280, 720);
        host.Step(1f / 60f);
        Assert.Equal(37, carselect.carselectnumber);
        ControlFeed.Pass(host, new ControlState { PausePressed = true, BackPressed = true }, 1280, 720);
        host.Step(1f / 60f);
        Assert.Equal(MainMenu.Menu, menu.MenuScreen);
        Assert.Equal(1f, host.Time.TimeScale);
        carselect.carselectnumber = 0;
    }
}
