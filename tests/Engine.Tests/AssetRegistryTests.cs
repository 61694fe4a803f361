/*
 * Checks how assets are registered, found by path or folder, built lazily and turned into scene
 * objects. Catalogue fills a fresh registry with seven awkwardly named entries, which the lookup
 * tests query, so the expected strings and counts there depend on that exact set. The lazy tests
 * count how often a builder runs and make one throw. The last test goes through a host instead:
 * CarTemplate builds a two-object tree, and Part notes during Awake what the tree looked like at
 * that moment.
 */
using System.Numerics;

namespace TofuRun.Engine.Tests;

public sealed class AssetRegistryTests
{
    private static SoundClip Clip(string name) => new(name, new float[8], 1, 44100);

    private static Sprite Picture(string name) => new(name, 1, 1, new byte[4]);

    /// <summary>
    /// Adding or renaming an entry here changes the expected rows and the count of 7 in the tests
    /// below. Track1 goes in before Sub/Track2 to show that results follow path order, not order of
    /// adding. "Music" is both an asset's own path and a folder, "Musical" shares its first
    /// letters, and "music/lower" differs by case.
    /// </summary>
    private static AssetRegistry Catalogue()
    {
        var assets = new AssetRegistry();
        assets.Add("Music/Track1", Clip("Track1"));
        assets.Add("Music/Sub/Track2", Clip("Track2"));
        assets.Add("Music/Cover", Picture("Cover"));
        assets.Add("Musical/Tune", Clip("Tune"));
        assets.Add("Music", Clip("Loose"));
        assets.Add("Sounds/Horn", Clip("Horn"));
        assets.Add("music/lower", Clip("lower"));
        return assets;
    }

    /// <summary>
    /// A folder matches whole path segments: "Music" takes in Sub but leaves out "Musical/Tune" and
    /// the asset registered as plain "Music", and "Mus" matches nothing. Ordinal order puts
    /// "Music/Sub/Track2" before "Music/Track1" because S sorts before T, and the lower-case path
    /// comes last. The empty folder means the whole registry.
    /// </summary>
    [Theory]
    [InlineData("Music", "Track2,Track1")]
    [InlineData("Music/", "Track2,Track1")]
    [InlineData("Music/Sub", "Track2")]
    [InlineData("Musical", "Tune")]
    [InlineData("Mus", "")]
    [InlineData("music", "lower")]
    [InlineData("", "Loose,Track2,Track1,Tune,Horn,lower")]
    [InlineData("Nowhere", "")]
    public void LoadAll_takes_whole_folders_of_the_kind_in_path_order(string folder, string expected)
    {
        var names = Catalogue().LoadAll<SoundClip>(folder).Select(c => c.Name);
        Assert.Equal(expected, string.Join(",", names));
    }

    [Theory]
    [InlineData("Music", "Cover")]
    [InlineData("", "Cover")]
    [InlineData("Sounds", "")]
    public void LoadAll_filters_by_kind(string folder, string expected)
    {
        Assert.Equal(expected, string.Join(",", Catalogue().LoadAll<Sprite>(folder).Select(s => s.Name)));
        // Asking for object filters nothing out: six clips and one picture make 7.
        Assert.Equal(7, Catalogue().LoadAll<object>("").Count);
    }

    [Theory]
    [InlineData("Sounds/Horn", "Horn")]
    [InlineData("Music", "Loose")]
    [InlineData("sounds/horn", null)]
    [InlineData("Sounds/Horn/", null)]
    [InlineData("Sounds", null)]
    [InlineData("", null)]
    public void Load_takes_the_exact_path_and_a_missing_one_gives_null(string path, string? expected)
    {
        // A failed Load gives null, which the ?. passes on as a null name to compare with the row.
        Assert.Equal(expected, Catalogue().Load<SoundClip>(path)?.Name);
    }

    [Fact]
    public void Load_of_the_wrong_kind_gives_null()
    {
        var assets = Catalogue();
        Assert.Null(assets.Load<Sprite>("Sounds/Horn"));
        Assert.NotNull(assets.Load<object>("Sounds/Horn"));
    }

    [Fact]
    public void A_lazy_asset_is_built_once_on_first_load_and_not_for_other_kinds()
    {
        var assets = new AssetRegistry();
        int builds = 0;
        // The count goes up through Interlocked because the loads below run in parallel, and a
        // lost increment would hide a second build.
        assets.AddLazy("Music/Big", () =>
        {
            Interlocked.Increment(ref builds);
            return Clip("Big");
        });

        // The registry has to know the entry's kind from AddLazy alone, since a search for sprites
        // may not run the clip's builder to find out.
        Assert.Empty(assets.LoadAll<Sprite>(""));
        Assert.Null(assets.Load<Sprite>("Music/Big"));
        Assert.Equal(0, builds);

        // Eight loads race for the first build. One may run the builder, and the rest must get
        // that same instance, as must LoadAll afterwards.
        var loads = Enumerable.Range(0, 8).AsParallel().Select(_ => assets.Load<SoundClip>("Music/Big")).ToArray();
        Assert.Equal(1, builds);
        Assert.All(loads, l => Assert.Same(loads[0], l));
        Assert.Same(loads[0], assets.LoadAll<SoundClip>("Music").Single());
        Assert.Equal(1, builds);
    }

    [Fact]
    public void A_lazy_asset_whose_builder_fails_reads_as_missing_and_is_logged_once()
    {
        // The registry is handed no log, and its error is read back from the host's sink, so the
        // host is created before the failing load.
        using var t = new TestHost();
        var assets = new AssetRegistry();
        int builds = 0;
        assets.AddLazy<Sprite>("UI/Broken", () =>
        {
            builds++;
            throw new InvalidDataException("bad pixels");
        });

        Assert.Null(assets.Load<Sprite>("UI/Broken"));
        Assert.Null(assets.Load<Sprite>("UI/Broken"));
        Assert.Empty(assets.LoadAll<Sprite>("UI"));
        Assert.Equal(1, builds);
        Assert.Equal(1, t.Sink.Count(LogLevel.Error));
        Assert.Contains("UI/Broken", t.Errors());
    }

    [Fact]
    public void A_path_is_registered_only_once()
    {
        var assets = Catalogue();
        // A taken path and an empty path are both refused, and the count below is still 7, so a
        // refused Add leaves nothing behind.
        Assert.Throws<ArgumentException>(() => assets.Add("Sounds/Horn", Clip("again")));
        Assert.Throws<ArgumentException>(() => assets.Add("", Clip("nameless")));
        Assert.True(assets.Contains("Music/Cover"));
        Assert.Equal(7, assets.Count);
        Assert.Equal(assets.Paths.OrderBy(p => p, StringComparer.Ordinal), assets.Paths);
    }

    /// <summary>
    /// A witness for the order of waking: it stores what Awake could see, so the test can check it
    /// after Instantiate has returned. SawChildValue is -1 when there is no child carrying a Part.
    /// </summary>
    public sealed class Part : Component
    {
        public int Value;
        public int SawChildValue = -1;
        public Vector3 SawPosition;

        public override void Awake()
        {
            SawPosition = Transform.Position;
            var child = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Part>() : null;
            SawChildValue = child?.Value ?? -1;
        }
    }

    /// <summary>
    /// The wheel is created and given its value after the body's Part was added, so the body can
    /// see a child value of 2 only if waking waits until the whole tree is built.
    /// </summary>
    private static ObjectTemplate CarTemplate() => new("Car", h =>
    {
        var body = new GameObject(h, "Body");
        body.AddComponent<Part>(p => p.Value = 1);
        var wheel = new GameObject(h, "Wheel");
        wheel.Transform.SetParent(body.Transform, false);
        wheel.Transform.LocalPosition = new Vector3(1, 0, 2);
        wheel.AddComponent<Part>(p => p.Value = 2);
        return body;
    });

    [Fact]
    public void Instantiate_builds_a_fresh_tree_at_the_pose_with_no_parent_and_wakes_it_whole()
    {
        var assets = new AssetRegistry();
        assets.Add("Car Avatars/Day/AE85", CarTemplate());
        using var t = new TestHost(assets: assets);
        var template = t.Host.Assets.Load<ObjectTemplate>("Car Avatars/Day/AE85")!;
        // A quarter turn about y sends (x, z) to (z, -x): the wheel's (1, 2) becomes (2, -1), and
        // the car's x of 10 puts it at (12, 0, -1).
        var pose = Rotations.Euler(0, 90, 0);

        var a = t.Host.Instantiate(template, new Vector3(10, 0, 0), pose);
        var b = t.Host.Instantiate(template, new Vector3(-10, 0, 0), Quaternion.Identity);

        Assert.NotSame(a, b);
        Assert.Null(a.Transform.Parent);
        Assert.Contains(a, t.Host.RootObjects);
        Approx.Equal(new Vector3(10, 0, 0), a.Transform.Position);
        Approx.SameRotation(pose, a.Transform.Rotation);
        // The wheel at local (1, 0, 2) turned a quarter to the right.
        Approx.Equal(new Vector3(12, 0, -1), a.Transform.GetChild(0).Position);
        var part = a.GetComponent<Part>()!;
        Assert.Equal(2, part.SawChildValue);
        // Awake already saw the final place, so the pose is applied before the tree wakes, not
        // after.
        Approx.Equal(new Vector3(10, 0, 0), part.SawPosition);
        // Two cars of a body and a wheel each; the loaded template itself adds no object.
        Assert.Equal(4, t.Host.ObjectCount);
    }
}
