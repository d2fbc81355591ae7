/*
 * Tests how pointer input finds its target and becomes down, up and click calls, with a toggle and
 * the keyboard tested the same way. A test scripts a pointer state, calls Frame() to run the
 * engine's input step, and then checks the shared events list, whose order matters as well as its
 * content. Handlers and button clicks write to that one list, so an exact match also proves that
 * no other logged object was called. A press and its release need a frame each, or the system
 * would not see both states.
 */
namespace Bumpfall.Engine.Tests;

public sealed class EventSystemTests : EngineTest
{
    readonly ScriptedPointerSource pointers = new();
    readonly List<string> events = new();

    /// <summary>
    /// Runs before each test, as xUnit makes a new instance of the class for each one. It points
    /// the engine's static input hooks at this instance's own pointer script, and the 540 × 960
    /// screen is the size the pointer positions in the tests are chosen for.
    /// </summary>
    public EventSystemTests()
    {
        UiSystem.ScreenSize = new Vector2(540, 960);
        EventSystem.Source = pointers;
        FrameLoop.Input = EventSystem.Process;
    }

    /// <summary>Claims every pointer inside the screen, and records what it was asked and sent.</summary>
    sealed class ScreenRaycaster : BaseRaycaster, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// While this is null the handlers record nothing, through the ?. calls.
        /// </summary>
        public List<string>? Log;
        public readonly List<(int Id, Vector2 Position, int Frame)> Asked = new();
        public int PriorityValue;

        public override int Priority => PriorityValue;

        public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
        {
            // Recorded before the bounds test, so a pointer off the screen counts as asked even
            // though it is not claimed.
            Asked.Add((eventData.PointerId, eventData.Position, Time.FrameCount));
            var p = eventData.Position;
            // The lower edges are inside and the upper edges outside: on a screen 540 wide, x = 0
            // is claimed and x = 540 is not.
            if (p.X < 0 || p.Y < 0 || p.X >= UiSystem.ScreenSize.X || p.Y >= UiSystem.ScreenSize.Y) return;
            // The hit names this component's own scene object, which is how the handlers below
            // come to receive the events.
            results.Add(new RaycastResult { SceneObject = SceneObject, Distance = 1f, ScreenPosition = p });
        }

        public void OnPointerDown(PointerEventData e) => Log?.Add($"{Name} down {e.PointerId} at {e.Position.X},{e.Position.Y}");
        /// <summary>
        /// Logs the press position and not the current one, so a test can see that the press is
        /// remembered: down at (400, 800) and up at (410, 790) logs 400,800.
        /// </summary>
        public void OnPointerUp(PointerEventData e) => Log?.Add($"{Name} up {e.PointerId} pressed at {e.PressPosition.X},{e.PressPosition.Y}");
        public void OnPointerClick(PointerEventData e) => Log?.Add($"{Name} click {e.PointerId}");
    }

    /// <summary>Claims everything and handles nothing itself.</summary>
    sealed class ClaimAll : BaseRaycaster
    {
        public int Asked;

        public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
        {
            Asked++;
            // The object hit need not have a handler that is enabled, which lets a test see where
            // the event goes from there.
            results.Add(new RaycastResult { SceneObject = SceneObject });
        }
    }

    /// <summary>
    /// Takes down and up but makes no claim of its own, so it is reached through a raycaster on its
    /// object or on one below it.
    /// </summary>
    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler
    {
        public List<string>? Log;
        public void OnPointerDown(PointerEventData e) => Log?.Add($"{Name} down {e.PointerId}");
        public void OnPointerUp(PointerEventData e) => Log?.Add($"{Name} up {e.PointerId}");
    }

    /// <summary>
    /// The scene object's name becomes the prefix of each log line, so two raycasters in one test
    /// need different names to be told apart.
    /// </summary>
    ScreenRaycaster AddScreenRaycaster(string name = "screen")
    {
        var r = new SceneObject(name).AddComponent<ScreenRaycaster>();
        r.Log = events;
        return r;
    }

    /// <summary>A canvas at the reference size with a 100 × 100 button whose lower-left corner is at (100, 100).</summary>
    (Canvas Canvas, Button Button, Image Image) AddButton()
    {
        var canvasObject = new SceneObject("canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var buttonObject = new SceneObject("button");
        buttonObject.SetParent(canvasObject, keepWorldPlacement: false);
        var rt = buttonObject.AddComponent<RectTransform>();
        // With both anchors and the pivot at zero, AnchoredPosition is the offset from the
        // canvas's lower-left corner to the button's. The button then covers 100 to 200 on both
        // axes, so (150, 150) is its middle.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(100, 100);
        rt.AnchoredPosition = new Vector2(100, 100);
        var image = buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        button.OnClick += () => events.Add("button click");
        return (canvas, button, image);
    }

    /// <summary>
    /// Moves the engine on by a sixtieth of a second and runs EventSystem.Process through the
    /// FrameLoop.Input hook set in the constructor.
    /// </summary>
    void Frame() => FrameLoop.RunFrame(1 / 60f);

    [Fact]
    public void A_button_over_the_screen_raycaster_takes_the_press_and_the_raycaster_gets_presses_elsewhere()
    {
        var screen = AddScreenRaycaster();
        var (_, button, _) = AddButton();

        pointers.Set(-1, new Vector2(150, 150), down: true);
        Frame();
        Assert.True(button.IsPressed);
        Assert.DoesNotContain(events, e => e.StartsWith("screen"));
        Assert.True(EventSystem.IsPointerOverUi(-1));

        pointers.Set(-1, new Vector2(150, 150), down: false);
        Frame();
        Assert.Equal(["button click"], events);
        Assert.False(button.IsPressed);

        events.Clear();
        pointers.Set(-1, new Vector2(400, 800), down: true);
        Frame();
        // Released 10 units away from the press in each direction but over the same object, so it
        // still counts as a click.
        pointers.Set(-1, new Vector2(410, 790), down: false);
        Frame();
        Assert.Equal(["screen down -1 at 400,800", "screen up -1 pressed at 400,800", "screen click -1"], events);
    }

    /// <summary>
    /// Two raycasters each see three pointers for two frames, which makes 6 questions each. The
    /// loop looks for frames 0 and 1, so Time.FrameCount has to read 0 during the first frame of
    /// the test.
    /// </summary>
    [Fact]
    public void Every_raycaster_is_asked_about_every_live_pointer_every_frame_even_over_the_ui()
    {
        var screen = AddScreenRaycaster();
        var other = AddScreenRaycaster("other");
        AddButton();
        pointers.Set(-1, new Vector2(150, 150), down: false); // over the button
        pointers.Set(3, new Vector2(300, 500), down: true);
        pointers.Set(7, new Vector2(-5, 500), down: true); // off screen: asked, never claimed

        Frame();
        Frame();
        foreach (var r in new[] { screen, other })
        {
            Assert.Equal(6, r.Asked.Count);
            for (int f = 0; f < 2; f++)
            {
                Assert.Equal([-1, 3, 7], r.Asked.Where(a => a.Frame == f).Select(a => a.Id).ToArray());
            }
        }
        // The first raycaster in priority order with a hit wins; equal priority keeps registration order.
        Assert.Contains("screen down 3 at 300,500", events);
        Assert.DoesNotContain(events, e => e.StartsWith("other"));
        Assert.DoesNotContain(events, e => e.Contains(" 7 "));
    }

    /// <summary>
    /// "low" is added first and would win a tie. The priority is raised after "high" was added, so
    /// the value in force at the time of the frame has to count, not the one at registration.
    /// </summary>
    [Fact]
    public void A_higher_priority_raycaster_wins()
    {
        AddScreenRaycaster("low");
        var high = AddScreenRaycaster("high");
        high.PriorityValue = 5;
        pointers.Set(0, new Vector2(10, 10), down: true);
        Frame();
        Assert.Equal(["high down 0 at 10,10"], events);
    }

    /// <summary>
    /// Runs the same drag both ways: button to screen, then screen to button. In the second, the up
    /// follows the press back to the screen raycaster, but neither side gets a click because the
    /// press and the release were over different objects.
    /// </summary>
    [Fact]
    public void Up_goes_to_the_object_that_got_the_down_and_a_click_needs_the_release_over_it()
    {
        AddScreenRaycaster();
        AddButton();
        pointers.Set(-1, new Vector2(150, 150), down: true);
        Frame();
        pointers.Set(-1, new Vector2(400, 800), down: true); // dragged off the button
        Frame();
        pointers.Set(-1, new Vector2(400, 800), down: false);
        Frame();
        Assert.Empty(events); // no click, and the screen raycaster saw no up for a press it never had

        pointers.Set(-1, new Vector2(400, 800), down: true);
        Frame();
        pointers.Set(-1, new Vector2(150, 150), down: false); // released over the button
        Frame();
        Assert.Equal(["screen down -1 at 400,800", "screen up -1 pressed at 400,800"], events);
    }

    [Fact]
    public void A_vanished_pressed_pointer_is_released_to_its_down_object()
    {
        AddScreenRaycaster();
        pointers.Set(4, new Vector2(200, 200), down: true);
        Frame();
        Assert.NotNull(EventSystem.GetPointer(4));
        // Taking the pointer away while it is down must still end the press, or the object would
        // stay pressed for good. The expected list has an up but no click, although the pointer
        // was last seen over the same object.
        pointers.Remove(4);
        Frame();
        Assert.Equal(["screen down 4 at 200,200", "screen up 4 pressed at 200,200"], events);
        Assert.Null(EventSystem.GetPointer(4));
    }

    /// <summary>
    /// Each string picks an arm of the switch in the test below. The group case runs in the default
    /// arm, so a new case needs an arm of its own or it will repeat that one.
    /// </summary>
    public static TheoryData<string> SkippedButtons => new() { "inactive", "image disabled", "not a raycast target", "group blocks nothing" };

    [Theory]
    [MemberData(nameof(SkippedButtons))]
    public void Hidden_or_non_target_ui_lets_the_press_through(string how)
    {
        AddScreenRaycaster();
        var (_, button, image) = AddButton();
        switch (how)
        {
            case "inactive": button.SceneObject.SetActive(false); break;
            case "image disabled": image.Enabled = false; break;
            case "not a raycast target": image.RaycastTarget = false; break;
            // The group sits on the canvas object and not on the button, so its setting has to
            // reach down to the children.
            default: button.SceneObject.Parent!.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
        }
        pointers.Set(-1, new Vector2(150, 150), down: true);
        Frame();
        pointers.Set(-1, new Vector2(150, 150), down: false);
        Frame();
        Assert.Equal(["screen down -1 at 150,150", "screen up -1 pressed at 150,150", "screen click -1"], events);
    }

    [Fact]
    public void A_disabled_raycaster_or_handler_gets_nothing_and_the_nearest_enabled_ancestor_handles_it()
    {
        var parent = new SceneObject("parent");
        var parentRecorder = parent.AddComponent<Recorder>();
        parentRecorder.Log = events;
        var child = new SceneObject("child");
        child.SetParent(parent);
        var childRecorder = child.AddComponent<Recorder>();
        childRecorder.Log = events;
        // The child is what gets hit, but its Recorder is switched off below, so the event has to
        // climb to the parent's.
        var screen = child.AddComponent<ClaimAll>();
        childRecorder.Enabled = false;

        pointers.Set(1, new Vector2(10, 10), down: true);
        Frame();
        pointers.Set(1, new Vector2(10, 10), down: false);
        Frame();
        Assert.Equal(["parent down 1", "parent up 1"], events);

        events.Clear();
        screen.Enabled = false;
        pointers.Set(1, new Vector2(10, 10), down: true);
        Frame();
        Assert.Empty(events);
        // Taken after a frame with the raycaster already disabled, so the next frame shows that it
        // is not even asked, beyond its answer being dropped.
        int asked = screen.Asked;
        Frame();
        Assert.Equal(asked, screen.Asked);
    }

    [Fact]
    public void A_button_that_is_not_interactable_does_not_click_but_still_takes_the_press()
    {
        AddScreenRaycaster();
        var (_, button, image) = AddButton();
        button.Interactable = false;
        // The disabled tint has to show as soon as Interactable changes, as no frame has run yet.
        Assert.Equal(button.DisabledColor, image.Tint);
        pointers.Set(-1, new Vector2(150, 150), down: true);
        Frame();
        pointers.Set(-1, new Vector2(150, 150), down: false);
        Frame();
        // An empty list shows two things: the button did not click, and the press did not fall
        // through to the screen raycaster behind it.
        Assert.Empty(events);
    }

    [Fact]
    public void Positions_are_bottom_left_and_the_button_tints_while_pressed()
    {
        AddScreenRaycaster();
        var (_, button, image) = AddButton();
        // (150, 850) is the button mirrored to the top: a top-left reading would hit it.
        pointers.Set(-1, new Vector2(150, 850), down: true);
        Frame();
        Assert.False(button.IsPressed);
        Assert.Equal(["screen down -1 at 150,850"], events);
        // The release is needed before the next press: a pointer that moves onto the button while
        // still held is a drag and sends no new down.
        pointers.Set(-1, new Vector2(150, 850), down: false);
        Frame();

        // One unit inside the right and bottom edges of the button, which end at x = 200 and start
        // at y = 100.
        pointers.Set(-1, new Vector2(199, 101), down: true);
        Frame();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, image.Tint);
        Assert.Equal(new Vector2(199, 101), EventSystem.GetPointer(-1)!.PressPosition);
    }

    [Fact]
    public void Delta_press_position_and_click_count_are_tracked()
    {
        AddScreenRaycaster();
        pointers.Set(2, new Vector2(100, 100), down: true);
        Frame();
        pointers.Set(2, new Vector2(130, 90), down: true);
        Frame();
        var p = EventSystem.GetPointer(2)!;
        // The delta is the move since the frame before, (130 - 100, 90 - 100), while the press
        // position stays at the first point.
        Assert.Equal(new Vector2(30, -10), p.Delta);
        Assert.Equal(new Vector2(100, 100), p.PressPosition);
        Assert.True(p.IsPressed);
        pointers.Set(2, new Vector2(130, 90), down: false);
        Frame();
        pointers.Set(2, new Vector2(130, 90), down: true);
        Frame();
        // The second press comes one frame after the release, and the count is already 2 while it
        // is held, before any second release.
        Assert.Equal(2, p.ClickCount);
    }

    [Fact]
    public void Toggle_flips_on_click_and_notifies_only_on_change()
    {
        var (canvas, button, image) = AddButton();
        var toggleObject = new SceneObject("toggle");
        toggleObject.SetParent(canvas.SceneObject, keepWorldPlacement: false);
        var rt = toggleObject.AddComponent<RectTransform>();
        // Spreads the toggle over its parent, so the press at (400, 400) lands on it while staying
        // clear of the button's square.
        rt.Stretch();
        toggleObject.AddComponent<Image>();
        var check = new SceneObject("check");
        check.SetParent(toggleObject, keepWorldPlacement: false);
        var checkImage = check.AddComponent<Image>();
        // Keeps the check mark out of the raycast, so that the toggle's own image takes the press.
        checkImage.RaycastTarget = false;
        var toggle = toggleObject.AddComponent<Toggle>();
        toggle.Graphic = checkImage;
        var seen = new List<bool>();
        toggle.OnValueChanged += seen.Add;

        // The toggle starts off, and its graphic has to be hidden to match before any frame runs.
        Assert.False(checkImage.Enabled);
        pointers.Set(-1, new Vector2(400, 400), down: true);
        Frame();
        pointers.Set(-1, new Vector2(400, 400), down: false);
        Frame();
        Assert.True(toggle.IsOn);
        Assert.True(checkImage.Enabled);
        // The first call changes the value silently and the second sets what is already there, so
        // neither notifies. The click's true stays the sole entry in the list, yet the check mark
        // is hidden again.
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = false;
        Assert.Equal([true], seen);
        Assert.False(checkImage.Enabled);
    }

    [Fact]
    public void Keyboard_reports_held_and_newly_pressed_keys_per_frame()
    {
        var keys = new ScriptedKeySource();
        Keyboard.Source = keys;
        keys.Press(Key.Escape);
        Frame();
        Assert.True(Keyboard.IsDown(Key.Escape));
        Assert.True(Keyboard.WasPressed(Key.Escape));
        Assert.False(Keyboard.IsDown(Key.F11));
        // The key is still held in this second frame, so IsDown stays true while WasPressed, which
        // covers just the frame in which the key went down, turns false.
        Frame();
        Assert.True(Keyboard.IsDown(Key.Escape));
        Assert.False(Keyboard.WasPressed(Key.Escape));
        keys.Release(Key.Escape);
        Frame();
        Assert.True(Keyboard.WasReleased(Key.Escape));
        Assert.False(Keyboard.IsDown(Key.Escape));
    }

    [Fact]
    public void A_release_after_the_pressed_object_went_away_reaches_no_one_else()
    {
        var parent = new SceneObject("parent");
        var parentRecorder = parent.AddComponent<Recorder>();
        parentRecorder.Log = events;
        var child = new SceneObject("child");
        child.SetParent(parent);
        child.AddComponent<Recorder>().Log = events;
        child.AddComponent<ClaimAll>();
        // Neither ClaimAll sets a priority, so registration order decides and the child's, added
        // first, gets the press. Once the child is inactive, this one claims the pointer on an
        // object with a working Recorder, which would log an up if the release went to whatever is
        // under the pointer.
        parent.AddComponent<ClaimAll>().Enabled = true;

        pointers.Set(1, new Vector2(10, 10), down: true);
        Frame();
        child.SetActive(false);
        pointers.Set(1, new Vector2(10, 10), down: false);
        Frame();
        Assert.Equal(["child down 1"], events);
    }
}
