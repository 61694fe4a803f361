/*
 * Exercises the course chooser inside a running title scene, with a memory-backed save and log
 * standing behind a host that the tests step by hand. Most tests open the title first, then act
 * through the chooser's methods, its built buttons or the host's input, and read the result back
 * from the chooser, the save and the active scene. The expected courses live in one table whose
 * order matters: page order, then slot order, four to a page, so a row index can be computed from
 * page and slot. Anything a test wants in the save at opening has to be written before the title
 * is opened.
 */
using System.Numerics;
using TofuRun.Content;
using TofuRun.Engine;
using TofuRun.Game;

namespace TofuRun.Game.Tests;

/// <summary>
/// The course chooser on the deliveries screen, driven through the real title scene: what opening it picks,
/// every course operation, paging, the best time and reward it shows and saves, the buttons as built
/// (pressed, clicked and reached from the keyboard) and the go button's scene change.
/// </summary>
public sealed class LevelSelectTests : IDisposable
{
    /// <summary>
    /// Seconds of game time passed to every host step, so the 40 steps taken while opening the
    /// title cover about 0.67 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The same object is handed to the host, so a value written here is what the chooser reads,
    /// and what the chooser stores can be read straight back.
    /// </summary>
    private readonly MemoryProfileBackend _save = new();
    private readonly MemoryLogSink _log = new();
    private readonly GameHost _host;

    /// <summary>
    /// xUnit constructs the class anew for every fact and every theory row, so saved times, log
    /// counts and the active scene never carry over between cases. With ThrowOnHookFailure set, a
    /// failing hook is meant to surface as a test failure instead of passing unnoticed.
    /// </summary>
    public LevelSelectTests()
    {
        var log = new Log();
        log.AddSink(_log);
        _host = GameContent.CreateHost(_save, NullAudioOutput.Instance, log, backgroundLoading: false);
        _host.ThrowOnHookFailure = true;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Page, operation, scene, highlight slot and reward of every course, in page and slot order.</summary>
    private static readonly (int Page, string Operation, string Scene, int Slot, int Reward)[] Table =
    {
        (1, "SelectMtHarunaDownhill", "HarunaDownhill", 1, 2000),
        (1, "SelectMtHarunaUphill", "HarunaUphill", 2, 2000),
        (1, "SelectMtHarunaDownhillNight", "HarunaDownhillNight", 3, 3000),
        (1, "SelectMtHarunaUphillNight", "HarunaUphillNight", 4, 3000),
        (2, "SelectTrack19Downhill", "Track19Downhill", 1, 650),
        (2, "SelectTrack19Uphill", "Track19Uphill", 2, 650),
        (2, "SelectTrack19DownhillNight", "Track19DownhillNight", 3, 925),
        (2, "SelectTrack19UphillNight", "Track19UphillNight", 4, 925),
        (3, "SelectTrack20Downhill", "Track20Downhill", 1, 650),
        (3, "SelectTrack20Uphill", "Track20Uphill", 2, 650),
        (3, "SelectTrack20DownhillNight", "Track20DownhillNight", 3, 925),
        (3, "SelectTrack20UphillNight", "Track20UphillNight", 4, 925),
        (4, "SelectTrack21Downhill", "Track21Downhill", 1, 650),
        (4, "SelectTrack21Uphill", "Track21Uphill", 2, 650),
        (4, "SelectTrack21DownhillNight", "Track21DownhillNight", 3, 925),
        (4, "SelectTrack21UphillNight", "Track21UphillNight", 4, 925),
    };

    /// <summary>
    /// Hands xUnit row indices, 0 to 15, instead of the tuples themselves. The theory that uses
    /// them also derives its expected best time from the index.
    /// </summary>
    public static TheoryData<int> Rows()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Table.Length; i++)
            data.Add(i);
        return data;
    }

    /// <summary>The title scene with the chooser slid in, as a player reaches it: start, then deliveries.</summary>
    private LevelSelect OpenTitle()
    {
        // The order matters: the scene needs a frame before its menu is looked up, the start
        // button comes before deliveries, and the 40 frames afterwards let the panel finish
        // sliding in before positions or focus are read.
        _host.LoadScene(GameNames.TitleScene);
        _host.Step(Frame);
        var menu = _host.FindObjectOfType<MainMenu>() ?? throw new InvalidOperationException("The title scene has no main menu.");
        menu.StartButton();
        menu.DeliveryButton();
        for (int i = 0; i < 40; i++)
            _host.Step(Frame);
        return _host.FindObjectOfType<LevelSelect>() ?? throw new InvalidOperationException("The title scene has no course chooser.");
    }

    /// <summary>
    /// Finds the operation by its exact, case-sensitive name, which must be a public method
    /// callable without arguments. A renamed operation fails with the missing name, and an
    /// exception thrown inside it arrives wrapped in a TargetInvocationException.
    /// </summary>
    private static void Run(LevelSelect ls, string operation) =>
        (typeof(LevelSelect).GetMethod(operation) ?? throw new MissingMethodException(nameof(LevelSelect), operation)).Invoke(ls, null);

    /// <summary>
    /// Array order is page order, so page n sits at index n - 1; the card lookup and the page
    /// checks both rely on that.
    /// </summary>
    private static GameObject?[] Pages(LevelSelect ls) => new[] { ls.MtHaruna, ls.Track19, ls.Track20, ls.Track21 };

    private static GameObject?[] Marks(LevelSelect ls) => new[] { ls.Selected1, ls.Selected2, ls.Selected3, ls.Selected4 };

    /// <summary>
    /// Checks the whole set, not just the wanted object: with oneBased 3 of four objects, the
    /// expected states are off, off, on, off. Two lit marks therefore fail as surely as none.
    /// </summary>
    private static void AssertOnly(GameObject?[] objects, int oneBased, string what)
    {
        for (int i = 0; i < objects.Length; i++)
        {
            // Asserted before the dereference below, so an unlinked object shows up as a failed
            // check and not as a null reference.
            Assert.NotNull(objects[i]);
            Assert.True(objects[i]!.ActiveSelf == (i + 1 == oneBased), $"{what} {i + 1} should be {(i + 1 == oneBased ? "on" : "off")}.");
        }
    }

    /// <summary>
    /// Compares every place a choice shows up, so a page turn that updates the scene but leaves an
    /// old reward or mark behind fails. The fallback of -1 equals no course's reward, so a reward
    /// that was never saved cannot pass.
    /// </summary>
    private void AssertChosen(LevelSelect ls, int page, string scene, int slot, int reward)
    {
        Assert.Equal(page, ls.StageNumber);
        Assert.Equal(scene, ls.LevelSelected);
        Assert.Equal(reward, ls.RewardAmount);
        Assert.Equal(reward, _save.LoadInt(ProfileKeys.RewardAmount, -1));
        Assert.Equal($"{reward} cr", ls.RewardText!.Text);
        AssertOnly(Pages(ls), page, "Page");
        AssertOnly(Marks(ls), slot, "Highlight");
    }

    /// <summary>
    /// Searches without asking for inactive objects, so a card on a hidden page is not found until
    /// its page is turned to. Callers look buttons up again after paging for that reason.
    /// </summary>
    private static UIButton Button(LevelSelect ls, string name)
    {
        foreach (var b in ls.GameObject.GetComponentsInChildren<UIButton>())
        {
            if (b.Name == name)
                return b;
        }
        throw new InvalidOperationException($"No active button '{name}' on the chooser.");
    }

    /// <summary>The active page's cards, left to right as they appear on screen.</summary>
    private static List<(UIButton Card, Rect Screen)> CardsOnScreen(LevelSelect ls)
    {
        var page = Pages(ls)[ls.StageNumber - 1]!;
        var cards = new List<(UIButton, Rect)>();
        foreach (var b in page.GetComponentsInChildren<UIButton>())
        {
            // Measured for a 1280 by 720 screen, the same size the click helper and the mark
            // positions use, so the rectangles can be compared directly.
            Assert.True(UIEventSystem.ScreenRect(b, 1280, 720, out var r, out _));
            cards.Add((b, r));
        }
        // Sorting by the left edge makes index 0 the leftmost card whatever order the children
        // were built in, so index slot - 1 tests what the player really sees.
        cards.Sort((a, b) => a.Item2.X.CompareTo(b.Item2.X));
        return cards;
    }

    private static Vector2 Centre(Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// Takes the object's rectangle in canvas units and converts it with the canvas scale for 1280
    /// by 720, giving a centre in the same screen pixels as the card rectangles.
    /// </summary>
    private static Vector2 ScreenCentre(GameObject go)
    {
        var canvas = go.GetComponentInParent<Canvas>()!;
        var canvasRect = canvas.RectFor(1280, 720);
        var r = Canvas.ToScreen(canvasRect, canvas.ScaleFor(1280, 720), go.GetComponent<UIRect>()!.CanvasRect(canvasRect));
        return Centre(r);
    }

    // ---- the table the chooser follows ----

    [Fact]
    public void The_course_table_holds_each_course_once_on_its_page_and_slot_with_its_reward()
    {
        // The count is checked first, so a surplus course fails here and the indexed loop below
        // cannot run past the end.
        Assert.Equal(Table.Length, CourseTable.All.Count);
        for (int i = 0; i < Table.Length; i++)
        {
            var row = CourseTable.All[i];
            Assert.Equal(Table[i], (row.Page, row.Operation, row.Scene, row.Slot, row.Reward));
            // Both flags are held to the scene name: HarunaUphillNight must be uphill and night,
            // HarunaDownhill neither.
            Assert.Equal(row.Scene.Contains("Uphill"), row.Uphill);
            Assert.Equal(row.Scene.EndsWith("Night", StringComparison.Ordinal), row.Night);
            Assert.StartsWith(row.Pass.Key, row.Scene, StringComparison.Ordinal);
            // Lookups must return the very row object from the list, by name and by page and slot
            // alike, which also rules out two rows sharing a scene or a place.
            Assert.Same(row, CourseTable.Find(row.Scene));
            Assert.Same(row, CourseTable.At(row.Page, row.Slot));
        }
        for (int page = 1; page <= CourseTable.Pages; page++)
            Assert.Equal(page, CourseTable.Passes[page - 1].Page);
        Assert.Equal(4, CourseTable.Pages);
        // Lookup by name is case-sensitive, and a page past the last gives null instead of
        // throwing.
        Assert.Null(CourseTable.Find("harunadownhill"));
        Assert.Null(CourseTable.At(5, 1));
    }

    // ---- opening ----

    [Fact]
    public void Opening_the_title_picks_Haruna_downhill_on_page_one_and_stores_its_reward()
    {
        // A leftover reward from another course is planted first, so the 2000 found afterwards
        // must have been written by opening the chooser.
        _save.SaveInt(ProfileKeys.RewardAmount, 925);
        var ls = OpenTitle();

        AssertChosen(ls, page: 1, "HarunaDownhill", slot: 1, reward: 2000);
        Assert.Equal("2000 cr", ls.RewardText!.Text);
        Assert.Equal("00:00:000", ls.BestTimeDisplay!.Text);
        Assert.Same(ls.GameObject, _host.Find(LevelSelectBuilder.PanelName));
        Assert.Equal(0, _log.Count(LogLevel.Error));
        Assert.Equal(0, _log.Count(LogLevel.Warning));
    }

    [Fact]
    public void The_whole_chooser_hangs_off_one_panel_and_every_picture_is_there()
    {
        var ls = OpenTitle();
        var panel = ls.GameObject;
        foreach (var part in Pages(ls).Concat(Marks(ls)))
            Assert.True(part!.Transform.IsChildOf(panel.Transform), $"{part.Name} is outside the panel.");
        Assert.True(ls.RewardText!.Transform.IsChildOf(panel.Transform));
        Assert.True(ls.BestTimeDisplay!.Transform.IsChildOf(panel.Transform));

        // A misspelt or unregistered picture path loads as nothing and would show as a flat block.
        var images = panel.GetComponentsInChildren<UIImage>(includeInactive: true);
        // Without this check a panel with no pictures at all would pass, since the loop below
        // would have nothing to test. Inactive children are included so that the hidden pages
        // count too.
        Assert.NotEmpty(images);
        foreach (var image in images)
            Assert.True(image.Sprite != null, $"{image.GameObject.Name} has no picture.");
    }

    // ---- the course operations ----

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_course_operation_sets_scene_reward_highlight_best_time_and_saved_reward(int row)
    {
        // Each course gets its own best time, so reading another course's key shows.
        for (int i = 0; i < Table.Length; i++)
            _save.SaveFloat(Table[i].Scene, 60f + i + 0.25f);
        var ls = OpenTitle();
        // The starting mark is the next slot, wrapping round: slot 1 starts from mark 2, slot 4
        // from mark 1. It is thus never the expected one.
        var (_, operation, scene, slot, reward) = Table[row];
        // Start from another mark and a different stored reward, so both must really change.
        Run(ls, "Select" + (slot % 4 + 1));
        _save.SaveInt(ProfileKeys.RewardAmount, -7);

        Run(ls, operation);

        Assert.Equal(scene, ls.LevelSelected);
        Assert.Equal(reward, ls.RewardAmount);
        Assert.Equal(reward, _save.LoadInt(ProfileKeys.RewardAmount, -1));
        Assert.Equal($"{reward} cr", ls.RewardText!.Text);
        // Row 5 was saved as 65.25 s and must read 01:05:250. A quarter second is exact in a
        // float, so the milliseconds cannot drift.
        Assert.Equal($"01:{row:00}:250", ls.BestTimeDisplay!.Text);
        AssertOnly(Marks(ls), slot, "Highlight");
        // Choosing a course never turns pages by itself.
        Assert.Equal(1, ls.StageNumber);
    }

    /// <summary>
    /// Milliseconds are cut off, not rounded: 83.4567 s is 1 min 23 s and 456 ms, and 59.9999 s
    /// must stay at 00:59:999 and not roll over to a full minute.
    /// </summary>
    [Theory]
    [InlineData(83.4567f, "01:23:456")]
    [InlineData(59.9999f, "00:59:999")]
    [InlineData(0f, "00:00:000")]
    public void The_stored_best_time_shows_as_minutes_seconds_milliseconds(float stored, string shown)
    {
        _save.SaveFloat("Track20UphillNight", stored);
        var ls = OpenTitle();
        ls.SelectTrack20UphillNight();
        Assert.Equal(shown, ls.BestTimeDisplay!.Text);
    }

    // A course never finished shows no time; neither does one whose stored time is not a time.
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-5f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_stored_best_time_that_is_not_a_time_shows_as_none(float stored)
    {
        _save.SaveFloat("Track20UphillNight", stored);
        var ls = OpenTitle();
        ls.SelectTrack20UphillNight();
        Assert.Equal("00:00:000", ls.BestTimeDisplay!.Text);
        // Opening picks Haruna downhill, which has no saved time here and logs no warning, so the
        // single warning belongs to the course with the bad value.
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_chooser_with_nothing_linked_runs_every_operation_without_failing()
    {
        OpenTitle();
        // A second chooser on an object of its own, with no pages, marks or texts assigned. It
        // gets a frame before its default choice is checked, and must still choose and save
        // rewards.
        var bare = new GameObject(_host, "Bare Chooser").AddComponent<LevelSelect>();
        _host.Step(Frame);
        Assert.Equal("HarunaDownhill", bare.LevelSelected);

        foreach (var (_, operation, scene, _, reward) in Table)
        {
            Run(bare, operation);
            Assert.Equal(scene, bare.LevelSelected);
            Assert.Equal(reward, _save.LoadInt(ProfileKeys.RewardAmount, -1));
        }
        foreach (var operation in new[] { "Select1", "Select2", "Select3", "Select4", "LevelSelectArrowLeft", "LevelSelectArrowRight" })
            Run(bare, operation);
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    // ---- paging ----

    [Fact]
    public void Paging_right_to_the_last_page_and_back_ends_on_Haruna_and_the_ends_do_nothing()
    {
        var ls = OpenTitle();
        // Tint alpha is how these tests tell a dimmed arrow from a lit one: below 1 counts as
        // dimmed.
        Assert.True(Button(ls, LevelSelectBuilder.ArrowLeftName).CurrentTint.A < 1f, "the left arrow is lit on the first page");
        // Before each press at an end a different course is picked, so a press that re-selects shows.
        (string Press, int Page, string Scene, int Slot)[] steps =
        {
            (LevelSelectBuilder.ArrowRightName, 2, "Track19Downhill", 1),
            (LevelSelectBuilder.ArrowRightName, 3, "Track20Downhill", 1),
            (LevelSelectBuilder.ArrowRightName, 4, "Track21Downhill", 1),
            ("Track21 Uphill Night", 4, "Track21UphillNight", 4),
            (LevelSelectBuilder.ArrowRightName, 4, "Track21UphillNight", 4),
            (LevelSelectBuilder.ArrowLeftName, 3, "Track20Downhill", 1),
            (LevelSelectBuilder.ArrowLeftName, 2, "Track19Downhill", 1),
            (LevelSelectBuilder.ArrowLeftName, 1, "HarunaDownhill", 1),
            ("MtHaruna Uphill", 1, "HarunaUphill", 2),
            (LevelSelectBuilder.ArrowLeftName, 1, "HarunaUphill", 2),
        };
        // The button is looked up afresh at each step because paging changes which cards are
        // active. A dimmed arrow must still take the press; at the ends it is the operation behind
        // it that leaves page and course alone.
        foreach (var (press, page, scene, slot) in steps)
        {
            Assert.True(Button(ls, press).Press(), $"{press} did not take the press.");
            _host.Step(Frame);
            int reward = Array.Find(Table, r => r.Scene == scene).Reward;
            AssertChosen(ls, page, scene, slot, reward);
            // The arrow that leads nowhere from here is dimmed, the other lit.
            Assert.Equal(page == 1, Button(ls, LevelSelectBuilder.ArrowLeftName).CurrentTint.A < 1f);
            // On pages 2 and 3 both comparisons expect false, so both arrows must be lit there.
            Assert.Equal(page == 4, Button(ls, LevelSelectBuilder.ArrowRightName).CurrentTint.A < 1f);
        }
    }

    [Fact]
    public void Every_page_starts_on_its_downhill_day_course_even_after_another_was_picked()
    {
        // Leaves page one on slot 4 and page two on slot 3, so a page that remembered its last
        // course, or kept the slot number across a turn, would fail.
        var ls = OpenTitle();
        ls.SelectMtHarunaUphillNight();
        ls.LevelSelectArrowRight();
        AssertChosen(ls, 2, "Track19Downhill", 1, 650);
        ls.SelectTrack19DownhillNight();
        ls.LevelSelectArrowLeft();
        AssertChosen(ls, 1, "HarunaDownhill", 1, 2000);
    }

    // ---- the built buttons ----

    [Fact]
    public void Each_card_as_built_picks_its_own_course_and_lights_the_mark_round_itself()
    {
        var ls = OpenTitle();
        // Pages are visited in order and each pass presses the right arrow once, so the loop
        // depends on where the previous pass left the chooser.
        for (int page = 1; page <= 4; page++)
        {
            if (page > 1)
                Button(ls, LevelSelectBuilder.ArrowRightName).Press();
            _host.Step(Frame);
            var cards = CardsOnScreen(ls);
            Assert.Equal(4, cards.Count);
            for (int slot = 1; slot <= 4; slot++)
            {
                var (card, screen) = cards[slot - 1];
                // Four rows per page: page 3, slot 2 gives index 2 * 4 + 2 - 1 = 9, which is
                // Track20Uphill.
                var row = Table[(page - 1) * 4 + slot - 1];
                Assert.True(card.Press());
                Assert.Equal(row.Scene, ls.LevelSelected);
                AssertOnly(Marks(ls), slot, "Highlight");
                // The lit mark sits round the card that was pressed.
                var mark = ScreenCentre(Marks(ls)[slot - 1]!);
                // Less than one pixel of distance is allowed, which absorbs rounding in the layout
                // but not a mark placed round a neighbouring card.
                Assert.True(Vector2.Distance(mark, Centre(screen)) < 1f, $"{card.Name}: mark at {mark}, card at {Centre(screen)}.");
            }
        }
    }

    [Fact]
    public void A_mouse_click_on_a_card_and_on_the_arrow_works_like_a_press()
    {
        var ls = OpenTitle();
        Click(Button(ls, LevelSelectBuilder.ArrowRightName));
        Assert.Equal(2, ls.StageNumber);
        // Index 2 is the third card from the left, slot 3. The cards are read only after the arrow
        // click, as they belong to the page then showing.
        Click(CardsOnScreen(ls)[2].Card);
        Assert.Equal("Track19DownhillNight", ls.LevelSelected);
        AssertOnly(Marks(ls), 3, "Highlight");
    }

    /// <summary>
    /// A click takes two frames, pointer down in the first and released in the second. The input's
    /// screen size must match the size used for the rectangle, or the pointer would miss the
    /// button's centre.
    /// </summary>
    private void Click(UIButton button)
    {
        Assert.True(UIEventSystem.ScreenRect(button, 1280, 720, out var r, out _));
        var ui = _host.Ui;
        ui.Input.ScreenWidth = 1280;
        ui.Input.ScreenHeight = 720;
        ui.Input.Pointer = Centre(r);
        ui.Input.PointerDown = true;
        ui.Input.PointerPressed = true;
        _host.Step(Frame);
        ui.Input.PointerDown = false;
        ui.Input.PointerReleased = true;
        _host.Step(Frame);
    }

    [Fact]
    public void The_keyboard_alone_pages_picks_and_drives()
    {
        var ls = OpenTitle();
        _host.Step(Frame);
        var drive = Button(ls, LevelSelectBuilder.GoName);
        Assert.Same(drive, _host.Ui.Focused);

        // Up from the go button reaches the cards, then right runs along them to the arrow.
        Navigate(0, 1);
        Assert.True(_host.Ui.Focused!.Transform.IsChildOf(ls.MtHaruna!.Transform));
        // Four moves are enough to get from the first of four cards to the arrow. The limit keeps
        // a broken focus path from looping forever, and the assertion after it then reports where
        // focus stopped.
        for (int i = 0; i < 4 && _host.Ui.Focused!.Name != LevelSelectBuilder.ArrowRightName; i++)
            Navigate(1, 0);
        Assert.Equal(LevelSelectBuilder.ArrowRightName, _host.Ui.Focused!.Name);
        // Two submits without moving, from page 1 to page 3, also prove that focus stays on the
        // arrow when the page changes beneath it.
        Submit();
        Submit();
        Assert.Equal(3, ls.StageNumber);

        // One step left is the last card of the new page.
        Navigate(-1, 0);
        Submit();
        Assert.Equal("Track20UphillNight", ls.LevelSelected);

        Navigate(0, -1);
        Assert.Same(drive, _host.Ui.Focused);
        Submit();
        Assert.Equal("Track20UphillNight", _host.ActiveSceneName);
    }

    /// <summary>
    /// One call is one frame of direction input. Positive x is right and positive y is up, as the
    /// step from the go button to the cards shows.
    /// </summary>
    private void Navigate(int x, int y)
    {
        _host.Ui.Input.NavigateX = x;
        _host.Ui.Input.NavigateY = y;
        _host.Step(Frame);
    }

    /// <summary>
    /// Activates whatever holds focus, so the result depends on the navigation done before it.
    /// </summary>
    private void Submit()
    {
        _host.Ui.Input.Submit = true;
        _host.Step(Frame);
    }

    // ---- going ----

    [Theory]
    [InlineData(1, 1, "HarunaDownhill")]
    [InlineData(4, 2, "Track21Uphill")]
    public void The_go_button_loads_the_chosen_course(int page, int slot, string scene)
    {
        // Page 4 takes three right turns. The frame after them comes before the cards are
        // measured, and the second card is then index 1.
        var ls = OpenTitle();
        for (int p = 1; p < page; p++)
            ls.LevelSelectArrowRight();
        _host.Step(Frame);
        CardsOnScreen(ls)[slot - 1].Card.Press();

        // Outside a frame the scene changes at once; the test host steps on to be sure it holds.
        Assert.True(Button(ls, LevelSelectBuilder.GoName).Press());
        _host.Step(Frame);

        Assert.Equal(scene, _host.ActiveSceneName);
        // Inactive objects are searched as well, so a chooser that was merely hidden and not
        // removed with its scene would fail.
        Assert.Null(_host.FindObjectOfType<LevelSelect>(includeInactive: true));
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void An_unknown_course_name_leaves_the_title_running()
    {
        var ls = OpenTitle();
        // Overwrites the choice directly, which no card can do, to reach the go operation with a
        // scene name that does not exist. The title must stay active and the log must mention the
        // name.
        ls.LevelSelected = "Nowhere";
        ls.LevelSelectButton();
        _host.Step(Frame);
        Assert.Equal(GameNames.TitleScene, _host.ActiveSceneName);
        Assert.True(_log.Contains("Nowhere"));
    }

    // ---- pictures ----

    [Theory]
    [InlineData("Haruna")]
    [InlineData("Track19")]
    [InlineData("Track20")]
    [InlineData("Track21")]
    public void Night_thumbnails_are_darker_than_day_and_no_two_passes_share_one(string pass)
    {
        // Night must come out below half the day brightness, so a picture that is only slightly
        // darker fails. The comparison between passes then uses the day pictures alone.
        var day = Thumbnail(pass, night: false);
        var night = Thumbnail(pass, night: true);
        Assert.True(Brightness(night) < 0.5f * Brightness(day), $"{pass}: night {Brightness(night):F3}, day {Brightness(day):F3}.");
        foreach (var other in LevelSelectArt.Passes)
        {
            if (other != pass)
                Assert.NotEqual(day.Pixels, Thumbnail(other, night: false).Pixels);
        }
    }

    private Sprite Thumbnail(string pass, bool night) =>
        _host.Assets.Load<Sprite>(LevelSelectArt.ThumbnailPath(pass, night)) ?? throw new InvalidOperationException($"No thumbnail for {pass}.");

    /// <summary>
    /// Averages weighted red, green and blue, scaled by alpha, over four values per pixel, giving 0
    /// for black to 1 for opaque white. Transparent pixels still count in the average, so one
    /// opaque white and one fully transparent pixel give 0.5. An empty picture gives NaN, which
    /// fails the brightness comparison.
    /// </summary>
    private static float Brightness(Sprite s)
    {
        double sum = 0;
        for (int i = 0; i < s.Pixels.Length; i += 4)
            sum += (0.2126 * s.Pixels[i] + 0.7152 * s.Pixels[i + 1] + 0.0722 * s.Pixels[i + 2]) * s.Pixels[i + 3] / 255.0;
        return (float)(sum / (s.Pixels.Length / 4) / 255.0);
    }
}
