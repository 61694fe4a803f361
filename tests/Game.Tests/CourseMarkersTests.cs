using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>The small pieces every course carries: the scenery cull distances, the finish watch, the route.</summary>
public sealed class CourseMarkersTests
{
    [Fact]
    public void The_course_camera_stops_drawing_trees_at_500_and_small_things_at_250()
    {
        using var host = new TestHost().Host;
        var camera = new GameObject(host, "Main Camera");
        var lens = camera.AddComponent<Camera>();
        camera.AddComponent<cullingdistances>();
        // On an object without a camera it has nothing to do.
        new GameObject(host, "Stray").AddComponent<cullingdistances>();
        host.Step(0.02f);

        var distances = lens.LayerCullDistances;
        Assert.Equal(32, distances.Length);
        for (int layer = 0; layer < distances.Length; layer++)
            Assert.Equal(layer switch { 10 => 500f, 11 => 250f, _ => 0f }, distances[layer]);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    [InlineData("player", false)]
    public void Only_the_players_car_reaching_the_finish_counts_and_the_first_arrival_is_kept(string tag, bool counts)
    {
        using var host = new TestHost().Host;
        var finish = new GameObject(host, "Finish");
        finish.Transform.Position = new Vector3(0f, 0f, 10f);
        finish.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(10f, 6f, 4f);
            c.IsTrigger = true;
        });
        var watch = finish.AddComponent<FinishLine>();

        var car = new GameObject(host, "Car") { Tag = tag };
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1.3f, 4.5f));
        var body = car.AddComponent<Rigidbody>(b => b.UseGravity = false);

        // Drive through, back out and through again: only the first entry's time stays.
        float[] speeds = { 10f, -10f, 10f };
        float firstEntry = float.NaN;
        foreach (float speed in speeds)
        {
            for (int i = 0; i < 100; i++)
            {
                body.Velocity = new Vector3(0f, 0f, speed);
                host.Step(0.02f);
                if (watch.Finishes > 0 && float.IsNaN(firstEntry))
                    firstEntry = watch.FirstFinishTime;
            }
        }

        Assert.Equal(counts, watch.Finishes > 0);
        if (counts)
        {
            Assert.Equal(firstEntry, watch.FirstFinishTime);
            // The car's nose (2.25 ahead of its centre) meets the volume's near face (8) at about 0.57 s.
            Assert.InRange(watch.FirstFinishTime, 0.5f, 0.7f);
        }
    }

    [Fact]
    public void A_route_measures_its_length_and_drop_and_finds_the_near_leg_of_a_hairpin()
    {
        using var host = new TestHost().Host;
        var route = new GameObject(host, "Route").AddComponent<CourseRoute>();
        // Down one leg, round a tight turn, back up the other leg 20 apart.
        var points = new List<Vector3>();
        for (int i = 0; i <= 10; i++)
            points.Add(new Vector3(0f, 100f - i, i * 10f));
        for (int i = 0; i <= 10; i++)
            points.Add(new Vector3(20f, 89f - i, 100f - i * 10f));
        route.SetRoad(points.ToArray(), new float[points.Count]);

        Assert.Equal(21f, route.DropMeters, 3);
        float expected = 10f * MathF.Sqrt(101f) + MathF.Sqrt(401f) + 10f * MathF.Sqrt(101f);
        Assert.Equal(expected, route.LengthMeters, 2);
        // A car drifting across the gap, 9 from the first leg and 11 from the second: searched over the
        // whole route it belongs to the first leg, but a car known to be on the second stays there.
        var drifting = new Vector3(9f, 90f, 35f);
        Assert.Equal(3, route.NearestSegment(drifting));
        Assert.Equal(17, route.NearestSegment(drifting, hint: 17, window: 4));
        Assert.Throws<ArgumentException>(() => route.SetRoad(new[] { Vector3.Zero }, new[] { 1f }));
        Assert.Throws<ArgumentException>(() => route.SetRoad(new[] { Vector3.Zero, Vector3.One }, new[] { 1f }));
    }
}
