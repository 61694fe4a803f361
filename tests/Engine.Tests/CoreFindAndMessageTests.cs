/*
 * Checks how the host finds objects by name, tag and component kind, how messages sent by method
 * name reach receivers, and how layer names, numbers and masks relate. xUnit makes a new instance
 * of the class for each test case, so the host and the _heard list start fresh. The tests build
 * small object trees, act on them outside a frame, where Destroy takes effect at once, and then
 * compare results or what the listeners wrote to _heard.
 */
namespace TofuRun.Engine.Tests;

public sealed class CoreFindAndMessageTests : IDisposable
{
    /// <summary>
    /// Layer 0 is not listed, yet the layer tests expect it to be named Default. Layer 31 is the
    /// highest number an object accepts, so Overlay covers the upper edge.
    /// </summary>
    private readonly TestHost _t = new(layers: new Dictionary<int, string> { [8] = "Car", [9] = "Barrier", [31] = "Overlay" });
    private readonly List<string> _heard = new();

    public void Dispose() => _t.Dispose();

    public class Motor : Component
    {
        public int Id;
    }

    /// <summary>
    /// Adds nothing to Motor: a search for Motor must also return this kind, while a search for
    /// TurboMotor must leave plain Motors out.
    /// </summary>
    public sealed class TurboMotor : Motor
    {
    }

    public sealed class Wheel : Component
    {
    }

    /// <summary>Hears "Honk" publicly and "Wash" privately; the base kind hears "Service".</summary>
    public class Listener : Component
    {
        public List<string> Heard = null!;

        public void Honk() => Heard.Add($"{Name}.Honk");

        public void Service() => Heard.Add($"{Name}.Service");

        // An overload with arguments is not a receiver.
        public void Refuel(int litres) => Heard.Add($"{Name}.Refuel{litres}");

        /// <summary>
        /// Private on the base class, so reflection on LoudListener does not return it; the Wash
        /// cases pass for that kind only if the lookup also walks the base types.
        /// </summary>
        private void Wash() => Heard.Add($"{Name}.Wash");
    }

    public sealed class LoudListener : Listener
    {
    }

    [Fact]
    public void Find_gives_the_active_object_and_ignores_inactive_and_destroyed_ones()
    {
        var hidden = _t.Make("Car");
        hidden.SetActive(false);
        var off = _t.Make("off");
        off.SetActive(false);
        // Active itself, but under a switched-off parent, so Find has to go by the state of the
        // whole chain.
        _t.Make("Car", off);
        Assert.Null(_t.Host.Find("Car"));

        var doomed = _t.Make("Car");
        var live = _t.Make("Car");
        Assert.Same(doomed, _t.Host.Find("Car"));
        _t.Host.Destroy(doomed);
        Assert.Same(live, _t.Host.Find("Car"));
        Assert.Null(_t.Host.Find("car"));
    }

    [Fact]
    public void Finding_by_tag_gives_every_active_object_in_creation_order()
    {
        GameObject Tagged(string name, string tag, bool active = true)
        {
            var go = _t.Make(name);
            go.Tag = tag;
            go.SetActive(active);
            return go;
        }
        var a = Tagged("a", "MusicPlayer");
        Tagged("b", "Player");
        Tagged("c", "MusicPlayer", active: false);
        var d = Tagged("d", "MusicPlayer");
        var e = Tagged("e", "MusicPlayer");
        // No frame is running, so e is gone before the search; of the four MusicPlayers, c is
        // inactive and e destroyed, which leaves a and d.
        _t.Host.Destroy(e);

        Assert.Equal(new[] { a, d }, _t.Host.FindGameObjectsWithTag("MusicPlayer"));
        Assert.Same(a, _t.Host.FindWithTag("MusicPlayer"));
        Assert.Empty(_t.Host.FindGameObjectsWithTag("Nobody"));
        Assert.True(a.CompareTag("MusicPlayer"));
        Assert.Equal(GameObject.Untagged, _t.Make("plain").Tag);
    }

    [Fact]
    public void FindObjectOfType_gives_the_first_live_component_of_the_kind()
    {
        var off = _t.Make("off");
        off.AddComponent<Motor>(e => e.Id = 1);
        off.SetActive(false);
        var removed = _t.Make("removed").AddComponent<TurboMotor>(e => e.Id = 2);
        _t.Host.Destroy(removed);
        _t.Make("live").AddComponent<TurboMotor>(e => e.Id = 3);
        _t.Make("later").AddComponent<Motor>(e => e.Id = 4);

        // Motor 1 sits on an inactive object and 2 is destroyed, so 3 comes first, found as a
        // Motor though it is a TurboMotor. With inactive ones included, the older 1 wins.
        Assert.Equal(3, _t.Host.FindObjectOfType<Motor>()!.Id);
        Assert.Equal(1, _t.Host.FindObjectOfType<Motor>(includeInactive: true)!.Id);
        Assert.Equal(new[] { 3, 4 }, _t.Host.FindObjectsOfType<Motor>().Select(e => e.Id));
        Assert.Null(_t.Host.FindObjectOfType<Wheel>());
    }

    [Fact]
    public void GetComponents_lists_the_kind_in_the_order_added_and_skips_removed_ones()
    {
        var go = _t.Make("car");
        var e1 = go.AddComponent<Motor>(e => e.Id = 1);
        go.AddComponent<Wheel>();
        var e2 = go.AddComponent<TurboMotor>(e => e.Id = 2);
        var e3 = go.AddComponent<Motor>(e => e.Id = 3);

        Assert.Equal(new[] { 1, 2, 3 }, go.GetComponents<Motor>().Select(e => e.Id));
        Assert.Equal(new[] { 2 }, go.GetComponents<TurboMotor>().Select(e => e.Id));
        Assert.Same(e1, go.GetComponent<Motor>());

        _t.Host.Destroy(e1);
        Assert.Equal(new Motor[] { e2, e3 }, go.GetComponents<Motor>());
        Assert.Same(e2, go.GetComponent<Motor>());
        Assert.True(go.TryGetComponent<Wheel>(out _));
    }

    [Fact]
    public void Components_are_found_in_children_and_parents()
    {
        var root = _t.Make("root");
        var off = _t.Make("off", root);
        off.SetActive(false);
        var mid = _t.Make("mid", root);
        var leaf = _t.Make("leaf", mid);
        // The object off became a child of root before mid did, so its wheel leads the list when
        // inactive objects count.
        var hiddenWheel = off.AddComponent<Wheel>();
        var wheel = leaf.AddComponent<Wheel>();
        var engine = root.AddComponent<Motor>();

        Assert.Same(hiddenWheel, root.GetComponentInChildren<Wheel>(includeInactive: true));
        Assert.Same(wheel, root.GetComponentInChildren<Wheel>());
        Assert.Equal(new[] { wheel }, root.GetComponentsInChildren<Wheel>());
        Assert.Equal(new[] { hiddenWheel, wheel }, root.GetComponentsInChildren<Wheel>(includeInactive: true));
        Assert.Same(engine, leaf.GetComponentInParent<Motor>());
        Assert.Null(root.GetComponentInParent<Wheel>());
    }

    /// <summary>
    /// Gives leaf two receivers, so a message must reach every matching component of an object
    /// rather than just the first. All listeners write to the same list, which makes the order
    /// across objects visible.
    /// </summary>
    private (GameObject Root, GameObject Mid, GameObject Leaf, GameObject Sibling) Tree()
    {
        // root (Listener) -> mid (no receiver) -> leaf (LoudListener, Listener); root -> sibling (Listener)
        var root = _t.Make("root");
        var mid = _t.Make("mid", root);
        var leaf = _t.Make("leaf", mid);
        var sibling = _t.Make("sibling", root);
        root.AddComponent<Listener>(l => l.Heard = _heard);
        mid.AddComponent<Wheel>();
        leaf.AddComponent<LoudListener>(l => l.Heard = _heard);
        leaf.AddComponent<Listener>(l => l.Heard = _heard);
        sibling.AddComponent<Listener>(l => l.Heard = _heard);
        return (root, mid, leaf, sibling);
    }

    /// <summary>
    /// Each row names the way of sending, the start object, the method and the expected log. Going
    /// up from leaf, Service is heard twice on leaf, mid has no receiver and is passed over, then
    /// root hears it; sibling is no ancestor. Going down from root, the whole branch under mid
    /// comes before sibling.
    /// </summary>
    [Theory]
    [InlineData("send", "leaf", "Honk", "leaf.Honk,leaf.Honk")]
    [InlineData("send", "mid", "Honk", "")]
    [InlineData("send", "leaf", "Wash", "leaf.Wash,leaf.Wash")]
    [InlineData("send", "leaf", "Refuel", "")]
    [InlineData("send", "leaf", "Nothing", "")]
    [InlineData("up", "leaf", "Service", "leaf.Service,leaf.Service,root.Service")]
    [InlineData("up", "mid", "Honk", "root.Honk")]
    [InlineData("down", "root", "Honk", "root.Honk,leaf.Honk,leaf.Honk,sibling.Honk")]
    [InlineData("down", "mid", "Wash", "leaf.Wash,leaf.Wash")]
    [InlineData("down", "root", "Nothing", "")]
    public void Messages_reach_the_object_its_ancestors_or_its_descendants_and_a_missing_receiver_is_fine(
        string how, string from, string method, string expected)
    {
        var (root, mid, leaf, sibling) = Tree();
        var start = new[] { root, mid, leaf, sibling }.Single(g => g.Name == from);
        switch (how)
        {
            case "send": start.SendMessage(method); break;
            case "up": start.SendMessageUpwards(method); break;
            default: start.BroadcastMessage(method); break;
        }
        Assert.Equal(expected, string.Join(",", _heard));
        Assert.Equal(0, _t.Sink.Count(LogLevel.Error));
    }

    [Fact]
    public void Broadcast_skips_inactive_branches()
    {
        var (root, _, _, sibling) = Tree();
        sibling.SetActive(false);
        root.BroadcastMessage("Honk");
        Assert.Equal("root.Honk,leaf.Honk,leaf.Honk", string.Join(",", _heard));
    }

    public sealed class Grumpy : Component
    {
        public void Honk() => throw new InvalidOperationException("no");
    }

    [Fact]
    public void A_receiver_that_fails_is_logged_and_the_rest_still_hear()
    {
        _t.Host.ThrowOnHookFailure = false;
        var go = _t.Make("go");
        // Added first, so it fails before the Listener's turn and the log shows that delivery went
        // on.
        go.AddComponent<Grumpy>();
        go.AddComponent<Listener>(l => l.Heard = _heard);
        go.SendMessage("Honk");
        Assert.Equal(new[] { "go.Honk" }, _heard);
        Assert.Contains("no", _t.Errors(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Car", 8)]
    [InlineData("Overlay", 31)]
    [InlineData("car", -1)]
    [InlineData("Nothing", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void Layer_names_map_to_numbers_and_an_unknown_name_is_minus_one(string? name, int layer)
    {
        Assert.Equal(layer, _t.Host.Layers.NameToLayer(name));
        if (layer >= 0)
            Assert.Equal(name, _t.Host.Layers.LayerToName(layer));
    }

    [Fact]
    public void Layer_masks_and_object_layers()
    {
        var layers = _t.Host.Layers;
        // 256 | 512 = 768; the unknown name adds no bit. Shifting by its -1 would set bit 31 in
        // C#, which is the Overlay layer, so it has to be skipped.
        Assert.Equal((1 << 8) | (1 << 9), layers.GetMask("Car", "Barrier", "Nothing"));
        // A number without a name and one out of range both give an empty string, while setting an
        // object's layer out of range throws.
        Assert.Equal("", layers.LayerToName(5));
        Assert.Equal("", layers.LayerToName(32));

        var go = _t.Make("go");
        Assert.Equal(0, go.Layer);
        go.Layer = 31;
        Assert.Equal(31, go.Layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = -1);
    }
}
