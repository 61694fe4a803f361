/*
 * Drives a test host through scene loads asked for outside a frame, inside a frame and in the
 * background, and checks callback order, surviving objects and logged errors. The constructor
 * registers three small scenes whose builders attach a Rec that writes labelled callbacks to _ev,
 * while the SceneLoaded handler fills _loaded. A test adds objects to Title through _titleExtra,
 * which has to be set before Title is loaded, then asks for loads and steps frames by hand.
 * Preparations that must stall wait on _gate until the test opens it.
 */
using System.Collections;

namespace TofuRun.Engine.Tests;

public sealed class SceneLoadTests : IDisposable
{
    /// <summary>
    /// Shared by the recorders of different objects, so their callbacks can be compared in order.
    /// Entries read label, dot, callback.
    /// </summary>
    private readonly List<string> _ev = new();
    private readonly List<string> _loaded = new();
    private readonly SceneRegistry _scenes = new();
    /// <summary>
    /// Starts closed and stays open once set, so a preparation that runs again later in the same
    /// test passes straight through.
    /// </summary>
    private readonly ManualResetEventSlim _gate = new(false);
    private readonly TestHost _t;
    /// <summary>
    /// Read each time Title is built, not when it is registered, so a test can assign it after the
    /// constructor has run.
    /// </summary>
    private Action<GameHost>? _titleExtra;

    public SceneLoadTests()
    {
        _scenes.Add("Title", h =>
        {
            Rec(h, "title-obj", "T");
            _titleExtra?.Invoke(h);
        });
        _scenes.Add("Course", h => Rec(h, "course-obj", "C"));
        _scenes.Add("Garage", h => Rec(h, "garage-obj", "G"));
        // The host gets the registry itself, so scenes that tests add to _scenes later are found
        // as well.
        _t = new TestHost(_scenes);
        _t.Host.SceneLoaded += (_, name) => _loaded.Add(name);
    }

    public void Dispose()
    {
        // A worker still waiting on the gate must not outlive the test.
        _gate.Set();
        _t.Dispose();
        _gate.Dispose();
    }

    /// <summary>
    /// The setup action runs after the shared list and the label are set, so it can replace either
    /// of them as well as add hooks.
    /// </summary>
    private Rec Rec(GameHost h, string name, string label, Action<Rec>? setup = null) =>
        new GameObject(h, name).AddComponent<Rec>(r =>
        {
            r.Events = _ev;
            r.Label = label;
            setup?.Invoke(r);
        });

    private void Step(float dt = 0.02f)
    {
        // The bar goes in before the frame runs, so entries up to the next bar belong to this
        // frame. Tests that step the host directly leave no bar.
        _ev.Add("|");
        _t.Host.Step(dt);
    }

    /// <summary>Keeps its object across scene changes; a later copy with the same tag removes itself.</summary>
    public sealed class Keeper : Component
    {
        /// <summary>
        /// Has to be assigned before Awake, because the duplicate branch there already writes to
        /// it.
        /// </summary>
        public List<string> Events = null!;

        public override void Awake()
        {
            // The tag is set before the search, so this object counts itself: one match means it
            // is the first, two mean that an earlier one was kept.
            GameObject.Tag = "MusicPlayer";
            if (Host.FindGameObjectsWithTag("MusicPlayer").Length > 1)
            {
                Events.Add("Keeper.duplicate");
                // The return that follows keeps the copy from being marked as persistent, which
                // would defeat its removal.
                Host.Destroy(GameObject);
                return;
            }
            Host.DontDestroyOnLoad(GameObject);
        }

        public override void Start() => Events.Add($"Keeper.Start@{Time.FrameCount}");

        public override void Update() => Events.Add("Keeper.Update");
    }

    [Theory]
    [InlineData("Title", "Title")]
    [InlineData("title", "Title")]
    [InlineData("TITLE", "Title")]
    [InlineData("garage", "Garage")]
    public void A_scene_name_is_looked_up_ignoring_letter_case_and_reported_as_registered(string asked, string registered)
    {
        _t.Host.LoadScene(asked);
        Assert.Equal(registered, _t.Host.ActiveSceneName);
        Assert.Equal(new[] { registered }, _loaded);
        Assert.Equal(0, _t.Sink.Count(LogLevel.Error));
    }

    [Fact]
    public void Loading_outside_a_frame_replaces_the_scene_at_once()
    {
        _t.Host.LoadScene("Title");
        var title = _t.Host.Find("title-obj");
        Assert.NotNull(title);
        // Only Awake has run, because Start belongs to a frame and this test steps none.
        Assert.Equal(new[] { "T.Awake" }, _ev);

        _t.Host.LoadScene("Course");
        Assert.True(title.IsDestroyed);
        Assert.Null(_t.Host.Find("title-obj"));
        Assert.NotNull(_t.Host.Find("course-obj"));
        // The old scene is torn down before the new one wakes; the other way round, C.Awake would
        // come second.
        Assert.Equal(new[] { "T.Awake", "T.OnDestroy", "C.Awake" }, _ev);
        Assert.Equal("Course", _t.Host.ActiveSceneName);
        Assert.Equal(2, _t.Host.SceneLoadCount);
        Assert.Equal(1, _t.Host.ObjectCount);
    }

    /// <summary>
    /// Notes in Awake what could be seen at that moment: its own Speed and that of the object named
    /// "later". The starting values -1 and "" mean that it never woke, while "missing" means that
    /// it woke before the other object existed.
    /// </summary>
    public sealed class Peer : Component
    {
        public int Speed;
        public string SawLater = "";
        public int SawSpeed = -1;

        public override void Awake()
        {
            SawSpeed = Speed;
            SawLater = Host.Find("later")?.GetComponent<Peer>()?.Speed.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "missing";
        }
    }

    [Fact]
    public void Waking_waits_until_the_whole_scene_is_built()
    {
        var scenes = new SceneRegistry();
        scenes.Add("Built", h =>
        {
            var first = new GameObject(h, "first").AddComponent<Peer>();
            first.Speed = 5; // set after AddComponent, as a scene builder may
            new GameObject(h, "later").AddComponent<Peer>(p => p.Speed = 7);
        });
        using var t = new TestHost(scenes);
        t.Host.LoadScene("Built");
        var peer = t.Host.Find("first")!.GetComponent<Peer>()!;
        // If Awake ran inside AddComponent, these would be 0 and "missing". Waiting for the
        // builder to return gives 5 and "7".
        Assert.Equal(5, peer.SawSpeed);
        Assert.Equal("7", peer.SawLater);
    }

    [Fact]
    public void Objects_switched_on_or_off_while_the_scene_is_built_wake_once_and_only_when_on()
    {
        var scenes = new SceneRegistry();
        scenes.Add("Menus", h =>
        {
            var shown = new GameObject(h, "shown");
            // Off while its child is attached and on again afterwards: the child must wake once in
            // total, however often the switch changed.
            shown.SetActive(false);
            Rec(h, "shown-item", "Shown").Transform.SetParent(shown.Transform);
            shown.SetActive(true);
            // The reverse case: on when its child joins but off by the time the builder returns,
            // so the child must not wake.
            var hidden = new GameObject(h, "hidden");
            Rec(h, "hidden-item", "Hidden").Transform.SetParent(hidden.Transform);
            hidden.SetActive(false);
        });
        using var t = new TestHost(scenes);
        t.Host.LoadScene("Menus");
        Assert.Equal(new[] { "Shown.Awake" }, _ev);

        // A frame passes with the object still off, to show that stepping does not wake it either.
        t.Host.Step(0.02f);
        Assert.DoesNotContain(_ev, e => e.StartsWith("Hidden.", StringComparison.Ordinal));
        t.Host.AllObjects.Single(o => o.Name == "hidden").SetActive(true);
        t.Host.Step(0.02f);
        // Switched on after the load, the child still gets Awake before Start. Take(2) leaves out
        // the frame callbacks that follow.
        Assert.Equal(new[] { "Hidden.Awake", "Hidden.Start" }, _ev.Where(e => e.StartsWith("Hidden.", StringComparison.Ordinal)).Take(2));
        // Counted over the whole run, so a repeated Awake in either later frame would fail here.
        Assert.Single(_ev, "Shown.Awake");
        Assert.Single(_ev, "Hidden.Awake");
    }

    [Fact]
    public void A_kept_child_leaves_its_parent_and_survives_without_it()
    {
        _titleExtra = h =>
        {
            var holder = new GameObject(h, "holder");
            holder.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
            var kept = new GameObject(h, "kept");
            kept.Transform.SetParent(holder.Transform, false);
            // The parent at x = 5 and a local offset of 1 put the child at world x = 6. Once
            // detached it must still be at 6, not drop to 1.
            kept.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        };
        _t.Host.LoadScene("Title");
        var kept = _t.Host.Find("kept")!;
        _t.Host.DontDestroyOnLoad(kept);
        // Checked before the next load, so it is the call above that detaches the child and not
        // the scene change.
        Assert.Null(kept.Transform.Parent);
        Approx.Equal(new System.Numerics.Vector3(6, 0, 0), kept.Transform.Position);

        _t.Host.LoadScene("Course");
        Assert.False(kept.IsDestroyed);
        Assert.Null(_t.Host.Find("holder"));
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end_and_the_new_scene_starts_before_its_first_step()
    {
        _titleExtra = h => Rec(h, "loader", "L", r => r.OnUpdate = self =>
        {
            // The count is 1 during the first step, so this fires in the second, when the title
            // has already started and _ev has just been cleared.
            if (self.Time.FrameCount != 2)
                return;
            self.Host.LoadScene("Course");
            // The call above only queues the load, so the title must still be active and findable
            // right after it.
            Assert.Equal("Title", self.Host.ActiveSceneName);
            Assert.NotNull(self.Host.Find("title-obj"));
        });
        _t.Host.LoadScene("Title");
        Step();
        // Its "controls" entry gives frame 3 a fixed point to compare C.Start with.
        _t.Host.AddStartSystem(new RecSystem(_ev, "controls"));
        _ev.Clear();
        Step();
        // Built, not started: a window draws none of it yet.
        Assert.False(_t.Host.SceneReady);
        Step();
        Assert.True(_t.Host.SceneReady);

        // _ev begins with a bar, which Skip(1) drops. Frame 3 then starts after frame 2 and both
        // bars: with 8 entries in frame 2, at index 10.
        var frame2 = _ev.Skip(1).TakeWhile(e => e != "|").ToList();
        var frame3 = _ev.Skip(frame2.Count + 2).ToList();
        // The old scene finishes its frame; then it goes and the new one wakes.
        Assert.True(frame2.IndexOf("L.LateUpdate") < frame2.IndexOf("L.OnDestroy"), string.Join(",", frame2));
        Assert.True(frame2.IndexOf("T.LateUpdate") < frame2.IndexOf("T.OnDestroy"), string.Join(",", frame2));
        Assert.Equal("C.Awake", frame2[^1]);
        // The new scene starts before the frame's controls and buttons can reach it.
        Assert.Equal(new[] { "C.Start", "controls", "C.FixedUpdate", "C.Update", "C.LateUpdate" }, frame3);
        Assert.Equal("Course", _t.Host.ActiveSceneName);
    }

    [Fact]
    public void Two_loads_asked_for_in_one_frame_end_in_the_later_scene()
    {
        _titleExtra = h => Rec(h, "loader", "L", r => r.OnUpdate = self =>
        {
            self.Host.LoadScene("Course");
            self.Host.LoadScene("Garage");
        });
        _t.Host.LoadScene("Title");
        Step();

        Assert.Equal("Garage", _t.Host.ActiveSceneName);
        Assert.Null(_t.Host.Find("title-obj"));
        Assert.Null(_t.Host.Find("course-obj"));
        Assert.Null(_t.Host.Find("loader"));
        Assert.NotNull(_t.Host.Find("garage-obj"));
        Assert.Equal(1, _t.Host.ObjectCount);
        // Only the last name is checked, so the test leaves open whether Course was loaded on the
        // way.
        Assert.Equal("Garage", _loaded[^1]);

        _ev.Clear();
        Step();
        // The exact list also shows that the loader is gone, since it would have added its own
        // entries and asked for Course again.
        Assert.Equal(new[] { "|", "G.Start", "G.FixedUpdate", "G.Update", "G.LateUpdate" }, _ev);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unknown_scene_is_logged_with_the_known_names_and_the_current_scene_runs_on(bool inFrame)
    {
        _t.Host.LoadScene("Title");
        SceneLoadOperation? op = null;
        if (inFrame)
        {
            _titleExtra = null;
            Rec(_t.Host, "asker", "A", r => r.OnUpdate = self =>
            {
                // Asks in the first frame only, so the second step below adds no more errors.
                if (self.Time.FrameCount == 1)
                {
                    self.Host.LoadScene("Nowhere");
                    op = self.Host.LoadSceneAsync("Nowhere");
                }
            });
            Step();
        }
        else
        {
            _t.Host.LoadScene("Nowhere");
            op = _t.Host.LoadSceneAsync("Nowhere");
        }
        // Gives a wrongly queued load a frame to land in, and in the variant outside a frame it is
        // the only source of T.Update.
        Step();

        Assert.Equal("Title", _t.Host.ActiveSceneName);
        Assert.NotNull(_t.Host.Find("title-obj"));
        Assert.Contains("T.Update", _ev);
        // One error for LoadScene and one for LoadSceneAsync.
        Assert.Equal(2, _t.Sink.Count(LogLevel.Error));
        var error = _t.Errors();
        Assert.Contains("Nowhere", error, StringComparison.Ordinal);
        Assert.Contains("Title, Course, Garage", error, StringComparison.Ordinal);
        Assert.NotNull(op);
        // An unknown name still yields an operation, finished and carrying an error, so code that
        // waits on it is not left hanging.
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Equal(1, _t.Host.SceneLoadCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Persistent_objects_survive_scene_changes_and_a_later_copy_removes_itself_before_it_starts(bool inFrame)
    {
        _titleExtra = h =>
        {
            var music = new GameObject(h, "music");
            // The child shows that a kept root keeps what hangs below it, and later that a removed
            // copy takes its child along.
            new GameObject(h, "speaker").Transform.SetParent(music.Transform);
            music.AddComponent<Keeper>(k => k.Events = _ev);
        };
        _t.Host.LoadScene("Title");
        var music = _t.Host.Find("music")!;
        var keeper = music.GetComponent<Keeper>()!;
        // Two endless routines: the one on the kept object must run on through the scene change,
        // the one on the title's object must stop with it.
        var playing = keeper.StartRoutine(Forever());
        var sceneRoutine = _t.Host.Find("title-obj")!.GetComponent<Rec>()!.StartRoutine(Forever());
        Step();

        // Loads directly or from an Update inside one stepped frame. Either way the load has
        // landed on return, so the same asserts serve both variants.
        void Load(string name)
        {
            if (!inFrame)
            {
                _t.Host.LoadScene(name);
                return;
            }
            // The asker goes down with its scene, so a later call finds none and makes a new one.
            var asker = _t.Host.Find("asker") ?? new GameObject(_t.Host, "asker");
            var once = false;
            asker.AddComponent<Rec>(r =>
            {
                // A list of its own keeps the asker's callbacks out of _ev.
                r.Events = new List<string>();
                r.OnUpdate = self =>
                {
                    if (once)
                        return;
                    once = true;
                    self.Host.LoadScene(name);
                };
            });
            _t.Host.Step(0.02f);
        }

        Load("Course");
        Assert.False(music.IsDestroyed);
        Assert.NotNull(_t.Host.Find("speaker"));
        Assert.Contains(music, _t.Host.RootObjects);
        Assert.True(playing.IsRunning);
        Assert.False(sceneRoutine.IsRunning);

        // Back to the title: its own music player sees the kept one and goes away unseen.
        Load("Title");
        // Two frames give the copy time to start if it had survived; there must still be just one
        // Keeper.Start entry.
        Step();
        Step();
        Assert.Equal(new[] { music }, _t.Host.FindGameObjectsWithTag("MusicPlayer"));
        Assert.Single(_ev, e => e.StartsWith("Keeper.Start", StringComparison.Ordinal));
        Assert.Contains("Keeper.duplicate", _ev);
        Assert.Equal(1, _t.Host.AllObjects.Count(o => o.Name == "music"));
        // The copy's speaker has to go with its parent, or two would be counted here.
        Assert.Equal(1, _t.Host.AllObjects.Count(o => o.Name == "speaker"));
    }

    /// <summary>
    /// Never ends by itself, so a routine on it that no longer runs was stopped from outside.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true)
            yield return null;
    }

    [Fact]
    public async Task A_background_load_prepares_on_a_worker_while_the_current_scene_runs_on()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // Starts as the main thread's id, so the final comparison also fails if the preparation
        // never ran.
        int prepareThread = mainThread;
        object? received = null;
        _scenes.Add("Big", () =>
        {
            prepareThread = Environment.CurrentManagedThreadId;
            // Holds the worker until the test opens the gate. Run on the main thread, this would
            // keep LoadSceneAsync from returning.
            _gate.Wait();
            return "meshes";
        }, (h, prepared) =>
        {
            received = prepared;
            Rec(h, "big-obj", "B");
        });
        _t.Host.LoadScene("Title");
        var waiter = new GameObject(_t.Host, "waiter").AddComponent<Plain>();
        // The routine that waits for the load must outlive the title, so its object is kept across
        // the change.
        _t.Host.DontDestroyOnLoad(waiter.GameObject);

        var op = _t.Host.LoadSceneAsync("big");
        int resumedAt = -1;
        IEnumerator Wait()
        {
            yield return op;
            resumedAt = waiter.Time.FrameCount;
        }
        waiter.StartRoutine(Wait());
        _t.Frames(5);
        Assert.False(op.IsDone);
        Assert.Equal(0f, op.Progress);
        Assert.Equal("Title", _t.Host.ActiveSceneName);
        Assert.Equal(5, _ev.Count(e => e == "T.Update"));

        _gate.Set();
        // Awaiting the task makes sure the preparation is over before the next frame. The scene is
        // not built yet, hence a progress of 0.9 and not 1.
        await op.Preparation!;
        Assert.Equal(0.9f, op.Progress);
        _t.Frames(1);
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Big", _t.Host.ActiveSceneName);
        Assert.Equal("meshes", received);
        Assert.NotEqual(mainThread, prepareThread);
        Assert.Null(_t.Host.Find("title-obj"));
        _t.Frames(1);
        // Frames 1 to 5 ran with the gate closed and the load landed at the end of frame 6, so the
        // routine goes on in frame 7.
        Assert.Equal(7, resumedAt);
    }

    [Fact]
    public void Without_background_preparation_a_load_prepares_on_the_main_thread_and_lands_at_the_end_of_that_frame()
    {
        var log = new Log();
        var scenes = new SceneRegistry();
        int prepareThread = -1;
        scenes.Add("Start", _ => { });
        scenes.Add("Big", () =>
        {
            prepareThread = Environment.CurrentManagedThreadId;
            // The builder uses this value as the object's name, so finding "meshes" later shows
            // that the prepared data reached it.
            return "meshes";
        }, (h, prepared) => new GameObject(h, (string)prepared!));
        using var host = new GameHost(scenes, new MemoryProfileBackend(), NullAudioOutput.Instance, new HostOptions { Log = log, BackgroundPreparation = false });
        host.LoadScene("Start");

        var op = host.LoadSceneAsync("Big");
        // The preparation has already run on the calling thread when LoadSceneAsync returns; only
        // the build waits for the frame.
        Assert.Equal(Environment.CurrentManagedThreadId, prepareThread);
        Assert.False(op.IsDone);
        host.Step(1f / 60f);
        Assert.True(op.IsDone);
        Assert.Equal("Big", host.ActiveSceneName);
        Assert.NotNull(host.Find("meshes"));
    }

    [Fact]
    public void A_background_load_without_preparation_is_done_at_the_end_of_the_next_frame()
    {
        _t.Host.LoadScene("Title");
        // Unlike LoadScene outside a frame, this does not land at once, even with nothing to
        // prepare.
        var op = _t.Host.LoadSceneAsync("Course");
        Assert.False(op.IsDone);
        Assert.Equal("Title", _t.Host.ActiveSceneName);
        _t.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal("Course", _t.Host.ActiveSceneName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_preparation_that_fails_is_logged_and_the_current_scene_runs_on(bool background)
    {
        _scenes.Add("Broken", () => throw new InvalidDataException("bad mesh"), (h, _) => Rec(h, "broken-obj", "X"));
        _t.Host.LoadScene("Title");

        SceneLoadOperation? op = null;
        if (background)
        {
            op = _t.Host.LoadSceneAsync("Broken");
            // WhenAny completes when the preparation ends in any way and does not rethrow its
            // exception, which awaiting the task itself would do.
            await Task.WhenAny(op.Preparation!);
        }
        else
        {
            // The failure must end up in the log; an exception thrown out of this call would stop
            // the test here.
            _t.Host.LoadScene("Broken");
        }
        _t.Frames(2);

        Assert.Equal("Title", _t.Host.ActiveSceneName);
        Assert.NotNull(_t.Host.Find("title-obj"));
        Assert.Null(_t.Host.Find("broken-obj"));
        Assert.Contains("bad mesh", _t.Errors(), StringComparison.Ordinal);
        if (op != null)
        {
            Assert.True(op.IsDone);
            Assert.Contains("bad mesh", op.Error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_scene_that_loads_the_next_one_while_it_wakes_is_finished_first()
    {
        // The start-up pattern: a scene whose first object moves straight on to the next scene.
        _scenes.Add("Boot", h => Rec(h, "boot-obj", "Boot", r => r.OnAwake = self => self.Host.LoadScene("Title")));
        // Title is asked for while this call is still at work. Boot has to count as loaded first,
        // hence two names in _loaded and a load count of 2.
        _t.Host.LoadScene("Boot");

        Assert.Equal("Title", _t.Host.ActiveSceneName);
        Assert.Equal(new[] { "Boot", "Title" }, _loaded);
        Assert.Null(_t.Host.Find("boot-obj"));
        Assert.NotNull(_t.Host.Find("title-obj"));
        Assert.Equal(2, _t.Host.SceneLoadCount);
    }

    [Fact]
    public void A_scene_change_resets_the_physics_world()
    {
        var physics = new RecSystem(new List<string>(), "physics");
        _t.Host.Physics = physics;
        _t.Host.LoadScene("Title");
        _t.Host.LoadScene("Course");
        // The first load resets the world too, although no scene came before it.
        Assert.Equal(2, physics.Resets);
    }

    [Fact]
    public void A_scene_prepared_ahead_is_taken_over_by_its_load_which_waits_for_it_while_frames_go_on()
    {
        int prepared = 0;
        _scenes.Add("Big", () =>
        {
            // Runs on a worker while the test thread goes on, so the increment is atomic.
            Interlocked.Increment(ref prepared);
            _gate.Wait();
            return "meshes";
        }, (h, made) => Rec(h, (string)made!, "B"));
        _t.Host.LoadScene("Title");
        Assert.True(_t.Host.PrepareScene("Big"));
        // Asked again while it is under way, nothing more is started.
        Assert.False(_t.Host.PrepareScene("Big"));
        // Title has no preparation step and Nowhere is not registered, so there is nothing to
        // start for either.
        Assert.False(_t.Host.PrepareScene("Title"));
        Assert.False(_t.Host.PrepareScene("Nowhere"));

        // The load asked for inside a frame waits for the preparation; the title runs on meanwhile.
        bool asked = false;
        Rec(_t.Host, "asker", "A", r => r.OnUpdate = self =>
        {
            if (asked)
                return;
            asked = true;
            self.Host.LoadScene("Big");
        });
        _t.Frames(3);
        Assert.True(asked);
        Assert.True(_t.Host.SceneLoadPending);
        Assert.Equal("Title", _t.Host.ActiveSceneName);
        Assert.True(_t.Host.SceneReady);

        _gate.Set();
        // Frames must keep coming during the wait, because the load lands only as the host is
        // stepped. Ten seconds bound the wait if it never does.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            _t.Frames(1);
            return _t.Host.ActiveSceneName == "Big";
        }, TimeSpan.FromSeconds(10)));
        Assert.NotNull(_t.Host.Find("meshes"));
        Assert.False(_t.Host.SceneLoadPending);
        // PrepareScene and the load shared a single run of the preparation.
        Assert.Equal(1, prepared);

        // Taken once: the next load prepares afresh.
        _t.Host.LoadScene("Title");
        _t.Host.LoadScene("Big");
        Assert.Equal(2, prepared);
    }

    [Fact]
    public void Preparations_made_ahead_and_passed_over_are_let_go()
    {
        // Cards picked one after another and a load of something else: none of the courses made for them
        // may stay in memory (over a long session that was one whole course per card).
        var made = new List<WeakReference>();
        var prepared = new List<Task>();
        foreach (var name in new[] { "A", "B", "C" })
        {
            _scenes.Add(name, () =>
            {
                // An array of 4 MiB of which the test keeps only a weak reference, so it stays
                // alive only while something else still holds it.
                var data = new byte[4 << 20];
                // Preparations can overlap on different workers, so the list is locked wherever it
                // is read or written.
                lock (made)
                    made.Add(new WeakReference(data));
                return data;
            }, (h, _) => Rec(h, name.ToLowerInvariant(), name));
        }
        _t.Host.LoadScene("Title");
        Assert.True(_t.Host.PrepareScene("A"));
        Assert.True(_t.Host.PrepareScene("B"));
        // B's preparation is the one kept now; picking A again starts A anew.
        Assert.True(_t.Host.PrepareScene("A"));
        // Three runs: A, B and A again. Waiting for them all makes sure that no array is still to
        // be created when the collection runs.
        Assert.True(SpinWait.SpinUntil(() => { lock (made) return made.Count == 3; }, TimeSpan.FromSeconds(10)));
        _t.Host.LoadScene("C");
        Assert.Equal("C", _t.Host.ActiveSceneName);
        // Leaves C as well, so the array prepared for its load must also be let go.
        _t.Host.LoadScene("Title");
        // The second collection takes what only became unreachable once the finalizers had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        lock (made)
            Assert.All(made, w => Assert.False(w.IsAlive));
        Assert.Null(_t.Host.PreparedAheadScene);
    }

    [Fact]
    public void A_host_that_prepares_inline_prepares_nothing_ahead()
    {
        int prepared = 0;
        var scenes = new SceneRegistry();
        scenes.Add("Big", () => ++prepared, (_, _) => { });
        using var t = new TestHost(scenes, backgroundPreparation: false);
        // The refusal runs nothing, so the count stays at 0 until the load prepares the scene
        // itself and makes it 1.
        Assert.False(t.Host.PrepareScene("Big"));
        Assert.Equal(0, prepared);
        t.Host.LoadScene("Big");
        Assert.Equal(1, prepared);
    }
}
