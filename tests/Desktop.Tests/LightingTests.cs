/*
 * Checks which lights are picked for a view, how quality levels scale that view, and how sun,
 * ambient light, fog and stars are worked out. A LightScene holds a host, a camera and the lights
 * a test adds. Its Choose passes that light list straight to a LightSelection, while
 * LightingModel.Evaluate gets the host and has to find the lights there. So tests add and adjust
 * lights first, and choose or evaluate after. The expected numbers rest on the camera standing at
 * the origin and facing +Z.
 */
using System.Numerics;
using TofuRun.Desktop.Rendering;
using TofuRun.Engine;

namespace TofuRun.Desktop.Tests;

/// <summary>
/// A camera at the origin looking along +Z (60 degrees, far plane 1000) in a host with no window, and
/// the lights a test puts round it; the view is built exactly as the renderer builds it.
/// </summary>
internal sealed class LightScene : IDisposable
{
    /// <summary>
    /// The unscaled far plane. The fog tests multiply it by a level's draw distance to get the far
    /// plane they expect.
    /// </summary>
    public const float Far = 1000f;

    public LightScene(Vector3? cameraPosition = null, Quaternion? cameraRotation = null)
    {
        Host = new TestHost().Host;
        var o = new GameObject(Host, "Camera");
        o.Transform.Position = cameraPosition ?? Vector3.Zero;
        o.Transform.Rotation = cameraRotation ?? Quaternion.Identity;
        Camera = o.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClipPlane = 0.3f;
            c.FarClipPlane = Far;
            c.BackgroundColor = new Color(0.6f, 0.7f, 0.8f);
        });
    }

    public GameHost Host { get; }

    public Camera Camera { get; }

    /// <summary>
    /// Holds lights in the order they were added, and Choose passes them on in that order, so a
    /// test can set an awkward order on purpose.
    /// </summary>
    public List<Light> Lights { get; } = new();

    /// <summary>
    /// Registers the light twice over: as a component in the host, where LightingModel looks, and
    /// in Lights, which Choose uses. The light is returned so that a test can still change its
    /// colour, angle or enabled state before choosing. Without a forward the object keeps its
    /// default rotation.
    /// </summary>
    public Light Add(LightType type, Vector3 position, float range = 20f, Vector3? forward = null, float intensity = 1f)
    {
        var o = new GameObject(Host, type.ToString());
        o.Transform.Position = position;
        if (forward != null)
            o.Transform.Rotation = Rotations.LookRotation(forward.Value);
        var light = o.AddComponent<Light>(l =>
        {
            l.Type = type;
            l.Range = range;
            l.Intensity = intensity;
        });
        Lights.Add(light);
        return light;
    }

    public Light Point(float x, float y, float z, float range = 20f) => Add(LightType.Point, new Vector3(x, y, z), range);

    /// <summary>
    /// The far plane is a parameter because the model tests need a frustum cut at the quality
    /// level's scaled distance rather than at the camera's own.
    /// </summary>
    public ViewFrustum View(float far = Far)
    {
        var t = Camera.Transform;
        var view = GlSpace.View(t.Position, t.Rotation);
        // View comes before projection because System.Numerics multiplies row vectors from the
        // left; swapped, the frustum planes would be wrong.
        return ViewFrustum.FromClipMatrix(view * GlSpace.Perspective(Camera.FieldOfView, 16f / 9f, Camera.NearClipPlane, far));
    }

    public LightSelection Choose(int maxPoints)
    {
        // A new selection each time lets a test hold two results side by side, as the headlight
        // test does with caps of 0 and 16.
        var selection = new LightSelection();
        var t = Camera.Transform;
        selection.Choose(Lights, t.Position, t.Forward, View(), maxPoints);
        return selection;
    }

    public void Dispose() => Host.Dispose();
}

public sealed class LightSelectionTests
{
    /// <summary>
    /// Copies the positions out because a span cannot be used with LINQ, which the tests need to
    /// pick out the Z values.
    /// </summary>
    private static List<Vector3> Positions(ReadOnlySpan<ChosenLight> lights)
    {
        var list = new List<Vector3>();
        foreach (var l in lights)
            list.Add(l.Position);
        return list;
    }

    [Theory]
    [InlineData(QualitySettings.Low, 4)]
    [InlineData(QualitySettings.Medium, 8)]
    [InlineData(QualitySettings.High, 16)]
    [InlineData(7, 8)] // a level the settings would refuse gets medium
    public void A_row_of_lamps_ahead_gives_the_nearest_up_to_the_levels_cap(int level, int cap)
    {
        // The 30 lamps stand at z = 10, 18, 26 and so on up to 242, with the same height and
        // sideways distance, so their order by Z is also their order by distance.
        using var scene = new LightScene();
        // Farthest first, so the choice cannot lean on the order the scene lists them in.
        for (int i = 29; i >= 0; i--)
            scene.Point(i % 2 == 0 ? -6f : 6f, 7f, 10f + i * 8f);

        var chosen = scene.Choose(QualityPresets.For(level).MaxPointLights);

        Assert.Equal(cap, chosen.PointCount);
        var z = Positions(chosen.Points).Select(p => p.Z).ToList();
        // Compares order as well as membership: for a cap of 4 the result must be 10, 18, 26, 34,
        // nearest first.
        Assert.Equal(Enumerable.Range(0, cap).Select(i => 10f + i * 8f), z);
    }

    [Fact]
    public void Fewer_lamps_than_the_cap_are_all_taken_at_full_strength()
    {
        // With no lamp left out there is nothing to fade towards, so colour times intensity must
        // come through as exactly one.
        using var scene = new LightScene();
        scene.Point(0f, 6f, 20f);
        scene.Point(3f, 6f, 50f);

        var chosen = scene.Choose(8);

        Assert.Equal(2, chosen.PointCount);
        foreach (var l in chosen.Points)
            Assert.Equal(Vector3.One, l.Color);
    }

    /// <summary>
    /// Plain distance would fail the first two cases. At z = -12 and height 5 the lamp behind is 13
    /// m away and the one at z = 14 is 14.9 m away, yet the farther one must win. In the last case
    /// 6.4 m against 60.2 m is too wide a gap for being ahead to make up.
    /// </summary>
    [Theory]
    // Behind the camera but reaching into the view, against one ahead: at about the same distance the one ahead wins.
    [InlineData(-12f, 14f, 14f)]
    [InlineData(-20f, 24f, 24f)]
    // Right behind the camera and lighting the road just ahead, it still beats a lamp far up the road.
    [InlineData(-4f, 60f, -4f)]
    public void Lights_ahead_are_preferred_to_lights_behind(float behindZ, float aheadZ, float expectedZ)
    {
        using var scene = new LightScene();
        scene.Point(0f, 5f, behindZ, range: 30f);
        scene.Point(0f, 5f, aheadZ, range: 30f);

        var chosen = scene.Choose(1);

        Assert.Equal(1, chosen.PointCount);
        Assert.Equal(expectedZ, chosen.Points[0].Position.Z);
    }

    public static TheoryData<Vector3, float, bool> OutOfReach => new()
    {
        // position, range, whether a spot light there is out of reach too (spots are not held to the look-ahead)
        // Behind the camera, its light ending before the camera.
        { new Vector3(0f, 2f, -30f), 10f, true },
        // Far off to the side of the view.
        { new Vector3(400f, 0f, 20f), 50f, true },
        // Beyond the far plane.
        { new Vector3(0f, 5f, 1200f), 100f, true },
        // Ahead but so far up the road that its pool is beyond the look-ahead.
        { new Vector3(0f, 5f, 400f), 30f, false },
    };

    [Theory]
    [MemberData(nameof(OutOfReach))]
    public void A_light_whose_reach_lights_nothing_in_view_is_never_chosen(Vector3 position, float range, bool spotOutOfReach)
    {
        // A point and a spot share one place and range, so any difference in the result comes from
        // the type alone. In the last row the light's near edge is at about 370 m, well inside the
        // 1000 m far plane, so the spot stays while the point goes.
        using var scene = new LightScene();
        scene.Add(LightType.Point, position, range);
        scene.Add(LightType.Spot, position, range, forward: Vector3.UnitZ);

        var chosen = scene.Choose(16);

        Assert.Equal(0, chosen.PointCount);
        Assert.Equal(spotOutOfReach ? 0 : 1, chosen.SpotCount);
    }

    /// <summary>
    /// NaN and infinity need cases of their own: every ordered comparison with NaN is false, and
    /// infinity passes a test for being above zero, so rejecting ranges of zero or less would let
    /// both through.
    /// </summary>
    [Theory]
    [InlineData(0f)] // no range
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_light_with_no_sensible_range_is_left_out(float range)
    {
        using var scene = new LightScene();
        scene.Point(0f, 2f, 10f, range);

        Assert.Equal(0, scene.Choose(8).PointCount);
    }

    [Fact]
    public void A_light_switched_off_by_colour_or_intensity_is_left_out()
    {
        using var scene = new LightScene();
        // One lamp has only its intensity at zero and the other only its colour black, so either
        // alone must be enough to leave a light out.
        scene.Point(0f, 2f, 10f).Intensity = 0f;
        scene.Point(0f, 2f, 12f).Color = Color.Black;

        Assert.Equal(0, scene.Choose(8).PointCount);
    }

    [Fact]
    public void Headlights_are_kept_whatever_the_point_lights_and_the_cap()
    {
        // The 40 point lights run from z = 3 to 120, many of them nearer than the far pair of
        // spots, so spots competing with points for places would lose some.
        using var scene = new LightScene();
        for (int i = 0; i < 40; i++)
            scene.Point(0f, 5f, 3f + i * 3f);
        // The car ahead of the camera, lights pointing up the road; and a far car's pair, nearer ones first.
        scene.Add(LightType.Spot, new Vector3(-0.7f, 0.6f, 10f), 60f, Vector3.UnitZ);
        scene.Add(LightType.Spot, new Vector3(0.7f, 0.6f, 10f), 60f, Vector3.UnitZ);
        scene.Add(LightType.Spot, new Vector3(-0.7f, 0.6f, 200f), 60f, -Vector3.UnitZ);
        scene.Add(LightType.Spot, new Vector3(0.7f, 0.6f, 200f), 60f, -Vector3.UnitZ);
        // A fifth spot, one more than MaxSpots allows and the farthest of them, so this is the one
        // that must be dropped.
        scene.Add(LightType.Spot, new Vector3(0f, 0.6f, 300f), 60f, -Vector3.UnitZ);

        var none = scene.Choose(0);
        var some = scene.Choose(16);

        Assert.Equal(0, none.PointCount);
        Assert.Equal(LightSelection.MaxSpots, none.SpotCount);
        Assert.Equal(LightSelection.MaxSpots, some.SpotCount);
        Assert.Equal(16, some.PointCount);
        // Both pairs survive although the far one faces the camera and the near one faces away:
        // distance orders them, not the way they point.
        Assert.Equal([10f, 10f, 200f, 200f], Positions(some.Spots).Select(p => p.Z));
    }

    [Fact]
    public void A_spot_light_carries_its_cone_axis_and_a_soft_edge_inside_its_angle()
    {
        using var scene = new LightScene();
        // The forward given here is not of unit length (about 1.02), so the test also shows that
        // the direction handed on is normalised.
        var spot = scene.Add(LightType.Spot, new Vector3(0f, 1f, 5f), 50f, new Vector3(0f, -0.2f, 1f));
        spot.SpotAngle = 40f;

        var s = scene.Choose(8).Spots[0];

        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, -0.2f, 1f)), s.Direction) < 1e-4f, $"axis {s.Direction}");
        // SpotAngle is the full width of the cone, so 40 degrees gives an outer edge 20 degrees
        // off the axis, a cosine of about 0.94.
        Assert.Equal(MathF.Cos(20f * MathF.PI / 180f), s.CosOuter, 1e-4f);
        // A larger cosine means a smaller angle: the inner cone must lie within the outer one, and
        // staying below 1 keeps it wider than a bare line.
        Assert.True(s.CosInner > s.CosOuter && s.CosInner < 1f, $"inner {s.CosInner}, outer {s.CosOuter}");
        Assert.Equal(50f, s.Range);
    }

    [Fact]
    public void Directional_lights_and_an_empty_scene_give_no_point_or_spot_lights()
    {
        using var empty = new LightScene();
        var none = empty.Choose(16);
        Assert.Equal((0, 0), (none.PointCount, none.SpotCount));

        using var sunOnly = new LightScene();
        // The sun passes through the same Choose as the lamps but must land in neither group;
        // LightingModel deals with it separately.
        sunOnly.Add(LightType.Directional, new Vector3(0f, 50f, 10f), forward: new Vector3(0f, -1f, 0.3f));
        var sun = sunOnly.Choose(16);
        Assert.Equal((0, 0), (sun.PointCount, sun.SpotCount));
    }

    [Fact]
    public void Lamps_next_in_line_fade_out_before_they_drop_out_so_none_switches_off_at_once()
    {
        // Lamps stand at z = 10, 14, 18, 22, 26 and 30. A cap of 4 keeps those up to 22, and the
        // one at 26 is the first left out.
        using var scene = new LightScene();
        for (int i = 0; i < 6; i++)
            scene.Point(0f, 5f, 10f + i * 4f, range: 30f);

        var chosen = scene.Choose(4);

        // The fourth sits 4 m before the first one left out: part faded; the nearest is at full strength.
        Assert.Equal(Vector3.One, chosen.Points[0].Color);
        // The lamps are white with intensity 1, so one colour channel reads directly as the fade
        // factor.
        float last = chosen.Points[3].Color.X;
        Assert.InRange(last, 0.01f, 0.6f);
        // Equal neighbours are allowed, since several of the nearest lamps may be at full strength
        // together.
        for (int i = 1; i < 4; i++)
            Assert.True(chosen.Points[i].Color.X <= chosen.Points[i - 1].Color.X, $"light {i} brighter than the one before");
    }

    [Fact]
    public void Choosing_again_starts_afresh()
    {
        using var scene = new LightScene();
        scene.Point(0f, 5f, 10f);
        // Uses one LightSelection for both calls, because scene.Choose makes a new one each time
        // and would hide lights carried over from the call before.
        var selection = new LightSelection();
        var t = scene.Camera.Transform;
        selection.Choose(scene.Lights, t.Position, t.Forward, scene.View(), 8);
        Assert.Equal(1, selection.PointCount);

        selection.Choose(new List<Light>(), t.Position, t.Forward, scene.View(), 8);

        Assert.Equal(0, selection.PointCount);
    }
}

public sealed class QualityPresetTests
{
    [Theory]
    [InlineData(QualitySettings.Low, 4, 0.6f, false)]
    [InlineData(QualitySettings.Medium, 8, 1f, true)]
    [InlineData(QualitySettings.High, 16, 1.2f, true)]
    [InlineData(-1, 8, 1f, true)]
    public void Each_level_sets_lights_draw_distance_and_stars(int level, int lights, float drawDistance, bool stars)
    {
        var p = QualityPresets.For(level);

        Assert.Equal((lights, drawDistance, stars), (p.MaxPointLights, p.DrawDistance, p.Stars));
        // QualityPresets.MaxPointLights is the ceiling for every preset tested here, so raising a
        // level's cap means checking that constant too.
        Assert.InRange(p.MaxPointLights, 0, QualityPresets.MaxPointLights);
        Assert.Equal(1000f * drawDistance, QualityPresets.FarPlane(1000f, p), 1e-3f);
    }

    [Theory]
    // layer distance, level, effective distance (course camera: far plane 1000, scenery layers at 500 and 250)
    [InlineData(500f, QualitySettings.Low, 500f)]
    [InlineData(250f, QualitySettings.Low, 250f)]
    [InlineData(500f, QualitySettings.High, 500f)] // never lengthened with the far plane
    [InlineData(900f, QualitySettings.Low, 600f)] // capped by the shorter far plane
    [InlineData(0f, QualitySettings.Low, 600f)] // no distance of its own: the far plane
    [InlineData(0f, QualitySettings.High, 1200f)]
    public void Layer_cull_distances_are_capped_by_the_scaled_far_plane_but_never_lengthened(float layer, int level, float expected)
    {
        // The far plane is scaled first and then caps the layer: on Low it is 600, so 900 becomes
        // 600 while 500 stays. On High it is 1200, and 500 still stays 500.
        float far = QualityPresets.FarPlane(1000f, QualityPresets.For(level));

        Assert.Equal(expected, QualityPresets.LayerCullDistance(layer, far), 1e-3f);
    }
}

public sealed class LightingModelTests
{
    /// <summary>
    /// Scales the camera's far plane by the preset and uses that one value for both the model and
    /// the frustum, so fog and light choice agree on where the view ends. Pass a model in when the
    /// test must read its defaults or its Selection afterwards.
    /// </summary>
    private static SceneLighting Evaluate(LightScene scene, int level, LightingModel? model = null)
    {
        var preset = QualityPresets.For(level);
        float far = QualityPresets.FarPlane(scene.Camera.FarClipPlane, preset);
        return (model ?? new LightingModel()).Evaluate(scene.Host, scene.Camera, preset, far, scene.View(far));
    }

    [Fact]
    public void Without_an_atmosphere_the_scene_keeps_the_fixed_sun_and_fogs_into_the_background()
    {
        using var scene = new LightScene();
        var model = new LightingModel();

        var light = Evaluate(scene, QualitySettings.Medium, model);

        Assert.False(light.HasSky);
        Assert.False(light.HasSun);
        Assert.Equal(model.AmbientColor, light.AmbientColor);
        Assert.Equal(model.SunColor, light.SunColor);
        Assert.Equal(model.SunDirection, light.SunDirection);
        // With no atmosphere the fog takes the camera's background colour, set in LightScene.
        // Medium leaves the far plane at 1000, where the fog ends.
        Assert.Equal(new Vector3(0.6f, 0.7f, 0.8f), light.FogColor);
        Assert.Equal(450f, light.FogStart, 1e-3f);
        Assert.Equal(1000f, light.FogEnd, 1e-3f);
    }

    [Fact]
    public void The_atmosphere_and_its_sun_light_the_scene()
    {
        using var scene = new LightScene();
        new GameObject(scene.Host, "Air").AddComponent<Atmosphere>(a =>
        {
            a.AmbientColor = new Color(0.1f, 0.1f, 0.2f);
            a.SkyTopColor = new Color(0f, 0f, 0.1f);
            a.SkyHorizonColor = new Color(0.1f, 0.1f, 0.2f);
            a.FogColor = new Color(0.05f, 0.05f, 0.1f);
            a.FogStart = 100f;
            a.FogEnd = 700f;
            a.Night = true;
        });
        // The model is never handed this light; it must find it through the host, and its forward
        // becomes the sun's direction.
        var moon = scene.Add(LightType.Directional, Vector3.Zero, forward: new Vector3(0.3f, -1f, 0.2f), intensity: 0.5f);
        moon.Color = new Color(0.4f, 0.5f, 0.8f);

        var light = Evaluate(scene, QualitySettings.Medium);

        Assert.True(light.HasSky && light.Night && light.HasSun && light.Stars);
        Assert.Equal(new Vector3(0.1f, 0.1f, 0.2f), light.AmbientColor);
        Assert.Equal(new Vector3(0.05f, 0.05f, 0.1f), light.FogColor);
        Assert.Equal(new Vector3(0f, 0f, 0.1f), light.SkyTopColor);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f)), light.SunDirection) < 1e-4f);
        // The sun's colour is the light's colour times its intensity: (0.4, 0.5, 0.8) at 0.5 gives
        // (0.2, 0.25, 0.4).
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0.25f, 0.4f), light.SunColor) < 1e-4f);
        Assert.Equal((100f, 700f), (light.FogStart, light.FogEnd));
    }

    [Theory]
    // level, fog start, fog end: the fog range scales with the draw distance, never past the far plane.
    [InlineData(QualitySettings.Low, 150f, 540f)]
    [InlineData(QualitySettings.Medium, 250f, 900f)]
    [InlineData(QualitySettings.High, 300f, 1080f)]
    public void The_fog_range_follows_the_draw_distance(int level, float start, float end)
    {
        // Authored fog of 250 to 900 is multiplied by the draw distance: 0.6 on Low gives 150 to
        // 540, and 1.2 on High gives 300 to 1080.
        using var scene = new LightScene();
        new GameObject(scene.Host, "Air").AddComponent<Atmosphere>(a =>
        {
            a.FogStart = 250f;
            a.FogEnd = 900f;
        });

        var light = Evaluate(scene, level);

        Assert.Equal(start, light.FogStart, 1e-2f);
        Assert.Equal(end, light.FogEnd, 1e-2f);
        Assert.Equal(QualityPresets.FarPlane(LightScene.Far, QualityPresets.For(level)), light.FarPlane, 1e-2f);
    }

    [Fact]
    public void Fog_authored_beyond_the_far_plane_ends_at_it()
    {
        // On Low, 3000 scales to 1800 and is cut to the far plane at 600. The start scales to 900,
        // beyond that end, so it has to be pulled back too or the range would run backwards.
        using var scene = new LightScene();
        new GameObject(scene.Host, "Air").AddComponent<Atmosphere>(a =>
        {
            a.FogStart = 1500f;
            a.FogEnd = 3000f;
        });

        var light = Evaluate(scene, QualitySettings.Low);

        Assert.Equal(600f, light.FogEnd, 1e-2f);
        Assert.InRange(light.FogStart, 0f, light.FogEnd);
    }

    [Fact]
    public void Stars_are_off_on_low()
    {
        using var scene = new LightScene();
        // Night is set for both levels, so the quality level is the only thing that differs
        // between the two results.
        new GameObject(scene.Host, "Air").AddComponent<Atmosphere>(a => a.Night = true);

        Assert.False(Evaluate(scene, QualitySettings.Low).Stars);
        Assert.True(Evaluate(scene, QualitySettings.High).Stars);
    }

    [Fact]
    public void The_brightest_directional_light_is_the_sun_and_a_disabled_one_counts_for_nothing()
    {
        // The brightest enabled light is added second, so neither the first nor the last in the
        // list wins by position. The disabled one has intensity 5 and would win if it were
        // counted.
        using var scene = new LightScene();
        scene.Add(LightType.Directional, Vector3.Zero, forward: Vector3.UnitX, intensity: 0.2f);
        scene.Add(LightType.Directional, Vector3.Zero, forward: -Vector3.UnitY, intensity: 1f);
        var off = scene.Add(LightType.Directional, Vector3.Zero, forward: Vector3.UnitZ, intensity: 5f);
        off.Enabled = false;

        var light = Evaluate(scene, QualitySettings.Medium);

        Assert.True(light.HasSun);
        Assert.True(Vector3.Distance(-Vector3.UnitY, light.SunDirection) < 1e-4f, $"sun along {light.SunDirection}");
        // White at intensity 1 gives exactly one, so the weaker sun's 0.2 is not added in.
        Assert.Equal(Vector3.One, light.SunColor);
    }

    [Fact]
    public void The_light_cap_follows_the_level_read_each_time()
    {
        // Twenty lamps exceed even High's cap of 16, so the cap decides the count at both levels.
        // Sharing one model and going from High to Low shows that the earlier, larger choice does
        // not linger.
        using var scene = new LightScene();
        for (int i = 0; i < 20; i++)
            scene.Point(0f, 5f, 10f + i * 3f);
        var model = new LightingModel();

        Evaluate(scene, QualitySettings.High, model);
        Assert.Equal(16, model.Selection.PointCount);
        Evaluate(scene, QualitySettings.Low, model);
        Assert.Equal(4, model.Selection.PointCount);
    }
}
