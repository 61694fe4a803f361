/*
 * Spawns each packaged car into a fresh game host and checks that its audio sources, gear values
 * and wheel links fit the components that use them. Paths supplies a day and a night template path
 * for each entry in CarAvatars.Cars, and PathOf turns an engine clip back into its asset path. The
 * engine family test reads only the static CarVoices lookup. Stage2CarControl.go is static, so the
 * constructor and Dispose both clear it around each case.
 */
using System.Numerics;
using TofuRun.Content;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>The packaged cars' sound and wheels, as the components find them by position and link.</summary>
public sealed class CarVoicesTests : IDisposable
{
    private readonly GameHost _host;

    public CarVoicesTests()
    {
        _host = GameContent.CreateHost(new MemoryProfileBackend(), NullAudioOutput.Instance, new Log(), backgroundLoading: false);
        _host.ThrowOnHookFailure = true;
        // The flag outlives any one host, so a value left set by an earlier test would otherwise
        // carry over into this one.
        Stage2CarControl.go = false;
    }

    public void Dispose()
    {
        Stage2CarControl.go = false;
        _host.Dispose();
    }

    public static TheoryData<string> Paths()
    {
        var data = new TheoryData<string>();
        foreach (var e in CarAvatars.Cars)
        {
            data.Add(GameNames.DayCarPath(e.Car, e.Style));
            data.Add(GameNames.NightCarPath(e.Car, e.Style));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_car_has_its_five_sources_in_order_and_its_wheels_linked(string path)
    {
        var template = _host.Assets.Load<ObjectTemplate>(path)!;
        var car = _host.Instantiate(template, new Vector3(0f, 50f, 0f), Quaternion.Identity);
        _host.Step(1f / 60f);

        // The position in this array is the contract: 0 is the engine, 1 the squeal, 2 the chime
        // and 4 the impact source.
        var sources = car.GetComponents<AudioSource>();
        Assert.Equal(5, sources.Length);
        Assert.StartsWith(CarSounds.EngineFolder, PathOf(sources[0].Clip));
        Assert.Equal(CarSounds.TyreSqueal(), sources[1].Clip);
        Assert.Equal(CarSounds.SpeedChime(), sources[2].Clip);
        // The engine runs from the start; squeal and chime wait switched off until they are wanted.
        Assert.True(sources[0].IsSounding);
        Assert.False(sources[1].Enabled);
        Assert.False(sources[2].Enabled);

        var sound = car.GetComponent<carsoundsstage2>()!;
        Assert.Same(sources[0], sound.motor);
        Assert.Same(sources[4], sound.impactsource);
        Assert.NotNull(sound.turboClip);
        Assert.NotNull(sound.impact);
        int[] gears = { sound.audioClipSpeedGear1, sound.audioClipSpeedGear2, sound.audioClipSpeedGear3, sound.audioClipSpeedGear4, sound.audioClipSpeedGear5 };
        // Starts at 1 because each gear is compared with the one below it; two equal values fail
        // as well.
        for (int i = 1; i < gears.Length; i++)
            Assert.True(gears[i] > gears[i - 1], $"{path}: gear values {string.Join(", ", gears)}");

        var wheels = car.GetComponent<tyresmokestage2>()!;
        Assert.Same(sources[1], wheels.burnout);
        Assert.All(new[] { wheels.LeftFrontWheel, wheels.RightFrontWheel, wheels.LeftRearWheel, wheels.RightRearWheel, wheels.leftpivot, wheels.rightpivot }, Assert.NotNull);
        Assert.Same(wheels.leftpivot!.Transform, wheels.LeftFrontWheel!.Transform.Parent);
        _host.Destroy(car);
    }

    private string PathOf(SoundClip? clip)
    {
        // Clips are matched by reference, so this works only while loading the same path again
        // hands back the same instance. A clip of no family, or null, ends as an empty string.
        foreach (var family in CarSounds.Families)
        {
            if (ReferenceEquals(_host.Assets.Load<SoundClip>(CarSounds.EnginePath(family)), clip))
                return CarSounds.EnginePath(family);
        }
        return "";
    }

    [Theory]
    [InlineData("RX7FD", EngineFamily.Rotary, true)]
    [InlineData("AE86", EngineFamily.InlineFourNA, false)]
    [InlineData("Impreza22b", EngineFamily.Boxer, true)]
    [InlineData("Cappuccino", EngineFamily.KeiTriple, true)]
    [InlineData("SkylineR34", EngineFamily.InlineSix, true)]
    public void Each_kind_of_car_has_its_own_engine(string car, EngineFamily family, bool turbo)
    {
        var voice = CarVoices.For(car);
        Assert.Equal((family, turbo), (voice.Engine, voice.Turbo));
    }
}
