using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

public sealed class SimpleChaseCameraTests
{
    /// <summary>
    /// A car that has just turned its nose 150 degrees and jumped 2 up, and a camera that was settled
    /// behind it before; the camera's pose after <paramref name="seconds"/> at <paramref name="fps"/>.
    /// </summary>
    private static (Vector3 Position, Vector3 Forward) Follow(int fps, float seconds)
    {
        using var host = new TestHost().Host;
        var car = new GameObject(host, "Car");
        car.Transform.Position = new Vector3(5f, 1f, 7f);
        var camera = new GameObject(host, "Camera");
        camera.AddComponent<SimpleChaseCamera>(c =>
        {
            c.target = car.Transform;
            c.distance = 8f;
            c.height = 3f;
            c.smoothing = 4f;
        });
        host.Step(1f / fps);

        car.Transform.SetPositionAndRotation(new Vector3(5f, 3f, 7f), Rotations.Euler(0f, 150f, 0f));
        int frames = (int)MathF.Round(seconds * fps);
        for (int i = 0; i < frames; i++)
            host.Step(1f / fps);
        return (camera.Transform.Position, camera.Transform.Forward);
    }

    [Theory]
    [InlineData(24)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_camera_swings_round_the_same_way_at_any_frame_rate(int fps)
    {
        var reference = Follow(240, 0.5f).Position;
        var seen = Follow(fps, 0.5f).Position;

        // Half-way round: far from both the old spot and the new one, so a rate-dependent easing would show.
        Assert.True(Vector3.Distance(seen, reference) < 0.02f, $"At {fps} fps the camera is at {seen}, at 240 fps at {reference}.");
    }

    [Fact]
    public void Once_settled_the_camera_sits_behind_and_above_the_car_looking_ahead_of_it()
    {
        var (position, forward) = Follow(60, 4f);
        var car = new Vector3(5f, 3f, 7f);
        var heading = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, 150f, 0f));

        var expected = car - heading * 8f + new Vector3(0f, 3f, 0f);
        Assert.True(Vector3.Distance(position, expected) < 0.05f, $"Camera at {position}, expected {expected}.");
        var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        Assert.True(Vector3.Dot(flat, heading) > 0.999f);
        // It looks down, but at a spot beyond the car rather than at the car itself.
        Assert.True(forward.Y < 0f);
        float alongAtCarHeight = (position.Y - car.Y) / -forward.Y;
        Assert.True(alongAtCarHeight * Vector3.Dot(forward, heading) > 8f);
    }
}
