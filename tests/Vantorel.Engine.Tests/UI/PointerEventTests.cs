/*
 * Plays simulated mouse input against a small canvas and checks which components hear it, and in
 * what order. MovePointer, PressMouse and ReleaseMouse set up input that the next Step delivers,
 * while helpers such as Click and Drag need no Step after them. Recorder components write what
 * they hear into a log, and a test compares the log with an expected sequence or looks for one
 * entry. Other tests look at the outcome on real controls instead: click listeners, button tints,
 * toggle state. Each test makes its own UiFixture, whose 1920x1080 canvas puts a widget at
 * position zero under the screen point (960, 540).
 */
using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>Records every pointer event it gets, in order.</summary>
    private sealed class Recorder : SceneComponent, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        /// <summary>
        /// Tests compare the sequence as a whole, so a repeated or stray event fails them as surely
        /// as a missing one. Clear it before a second phase whose events must not be confused with
        /// earlier ones.
        /// </summary>
        public readonly List<string> log = new();
        /// <summary>
        /// Set on press and again on drag begin, so after a drag it is the event that OnBeginDrag
        /// received.
        /// </summary>
        public PointerEventData? last;
        /// <summary>
        /// Copied while the press is being handled, so a test can read them after the release
        /// whatever the event object holds by then.
        /// </summary>
        public GameObject? rawPress, press;
        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
        public void OnPointerDown(PointerEventData e) { log.Add("down:" + e.button); last = e; rawPress = e.rawPointerPress; press = e.pointerPress; }
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click:" + e.button);
        public void OnBeginDrag(PointerEventData e) { log.Add("begin"); last = e; }
        public void OnDrag(PointerEventData e) => log.Add("drag");
        public void OnEndDrag(PointerEventData e) => log.Add("end");
        /// <summary>
        /// Only the vertical part is logged, so a wheel turn of 2 reads "scroll:2".
        /// </summary>
        public void OnScroll(PointerEventData e) => log.Add("scroll:" + e.scrollDelta.Y);
    }

    /// <summary>
    /// The image makes the object something the pointer can hit, and the Recorder on the same
    /// object makes it handle what hits it.
    /// </summary>
    private static Recorder Target(string name, RectTransform parent, Vector2 pos, Vector2 size) =>
        UiFixture.Image(name, parent, pos, size).gameObject.AddComponent<Recorder>();

    /// <summary>
    /// Two separate rules are checked here: the raycast lists hits front to back, and an event goes
    /// to the nearest handler from the front hit upwards. It does not fall through to the next hit,
    /// which is why Below hears nothing while Panel covers it.
    /// </summary>
    [Fact]
    public void The_topmost_target_gets_the_events_and_passes_them_to_the_first_handler_up_its_parents()
    {
        using var f = new UiFixture();
        var below = Target("Below", f.root, Vector2.Zero, new Vector2(200, 200));
        var panel = UiFixture.Image("Panel", f.root, Vector2.Zero, new Vector2(100, 100));
        var onPanel = panel.gameObject.AddComponent<Recorder>();
        var icon = UiFixture.Image("Icon", panel.rectTransform, Vector2.Zero, new Vector2(40, 40)); // no handler of its own
        var label = UiFixture.Image("Label", f.root, Vector2.Zero, new Vector2(300, 300));
        label.raycastTarget = false; // drawn on top, but not a pointer target

        var hits = new List<RaycastResult>();
        // A child comes before its parent and a later sibling before an earlier one, so Icon
        // precedes Panel and Panel precedes Below.
        f.ui.RaycastAll(new Vector2(960, 540), hits);
        Assert.Equal(new[] { "Icon", "Panel", "Below" }, hits.Select(h => h.gameObject!.name));

        f.host.Click(new Vector2(960, 540), MouseButton.Right);
        Assert.Equal(new[] { "enter", "down:Right", "up", "click:Right" }, onPanel.log);
        Assert.Empty(below.log);
        // The raw press is the object actually hit, the icon, while the press is the ancestor
        // whose handler took it, the panel.
        Assert.Same(icon.gameObject, onPanel.rawPress);
        Assert.Same(panel.gameObject, onPanel.press);

        onPanel.log.Clear();
        // 80 pixels from the centre is outside Panel's half-width of 50 and inside Below's 100.
        f.host.MovePointer(new Vector2(960 + 80, 540)); // off the panel, still over Below
        f.host.Step();
        Assert.Equal(new[] { "exit" }, onPanel.log);
        Assert.Equal(new[] { "enter" }, below.log);
        Assert.Equal("Below", f.ui.Raycast(new Vector2(1040, 540)).gameObject!.name);

        f.host.Scroll(2);
        f.host.Step();
        // The exact match also shows that a pointer resting on Below is not entered again, and
        // that one wheel turn arrives once although another frame follows.
        Assert.Equal(new[] { "enter", "scroll:2" }, below.log);
    }

    /// <summary>
    /// Walks one press through three moves, at 6, 12 and 30 pixels from its start, with a frame for
    /// each so that every log entry can be tied to a step.
    /// </summary>
    [Fact]
    public void Drags_begin_past_the_threshold_and_run_begin_drag_end_without_a_click()
    {
        using var f = new UiFixture();
        // The canvas gets its camera before the press, because the press event is expected to
        // carry that camera.
        var cam = new GameObject("Camera").AddComponent<Camera>();
        f.canvas.renderMode = RenderMode.ScreenSpaceCamera;
        f.canvas.worldCamera = cam;
        var r = Target("Handle", f.root, Vector2.Zero, new Vector2(200, 200));
        var start = new Vector2(960, 540);

        f.host.MovePointer(start);
        f.host.PressMouse();
        f.host.Step();
        f.host.MovePointer(start + new Vector2(6, 0)); // below the 10-pixel threshold
        f.host.Step();
        Assert.Equal(new[] { "enter", "down:Left" }, r.log);
        // Crossing the threshold gives both "begin" and the first "drag" in the same frame. The
        // move to 30 gives the second "drag".
        f.host.MovePointer(start + new Vector2(12, 0));
        f.host.Step();
        f.host.MovePointer(start + new Vector2(30, 0));
        f.host.Step();
        f.host.ReleaseMouse();
        f.host.Step();
        Assert.Equal(new[] { "enter", "down:Left", "begin", "drag", "drag", "up", "end" }, r.log); // a drag never ends in a click
        Assert.Same(cam, r.last!.pressEventCamera);
        // The press position stays where the button went down, (960, 540), although the drag began
        // only once the pointer had reached 972.
        Assert.Equal(start, r.last.pressPosition);
    }

    /// <summary>Only the left button drags: the others press, release and click, however far they move.</summary>
    [Theory]
    [InlineData(MouseButton.Right, "enter down:Right up click:Right")]
    [InlineData(MouseButton.Middle, "enter down:Middle up click:Middle")]
    [InlineData(MouseButton.Left, "enter down:Left begin drag drag up end")]
    public void Only_the_left_button_begins_a_drag(MouseButton button, string expected)
    {
        using var f = new UiFixture();
        var r = Target("Target", f.root, Vector2.Zero, new Vector2(200, 200));
        var at = new Vector2(960, 540);
        f.host.MovePointer(at);
        f.host.PressMouse(button);
        f.host.Step();
        // 30 pixels is already past the threshold, so the left button logs "begin drag" here and
        // one more "drag" at 60. At 60 the pointer is still within the target's half-width of 100,
        // so the other buttons release over what they pressed and click.
        f.host.MovePointer(at + new Vector2(30, 0));
        f.host.Step();
        f.host.MovePointer(at + new Vector2(60, 0));
        f.host.Step();
        f.host.ReleaseMouse(button);
        f.host.Step();
        Assert.Equal(expected.Split(' '), r.log);
    }

    /// <summary>
    /// Losing the dragged object must clear the drag state without sending it "up" or "end". One
    /// fixture serves both rounds and the final drag, so state left over from one would spoil the
    /// log of the next.
    /// </summary>
    [Fact]
    public void A_dragged_object_destroyed_or_hidden_mid_drag_ends_the_drag_and_the_next_press_starts_afresh()
    {
        using var f = new UiFixture();
        var at = new Vector2(960, 540);
        foreach (var end in new[] { "destroy", "hide" })
        {
            var r = Target("Target", f.root, Vector2.Zero, new Vector2(200, 200));
            f.host.MovePointer(at);
            f.host.PressMouse();
            f.host.Step();
            f.host.MovePointer(at + new Vector2(30, 0));
            f.host.Step();
            Assert.Equal(["enter", "down:Left", "begin", "drag"], r.log);
            if (end == "destroy") SceneComponent.Destroy(r.gameObject);
            else r.gameObject.SetActive(false);
            // The button is still held here with its target gone. This move and the release after
            // it must add nothing to the log.
            f.host.MovePointer(at + new Vector2(60, 0));
            f.host.Step();
            f.host.ReleaseMouse();
            f.host.Step();
            Assert.Equal(["enter", "down:Left", "begin", "drag"], r.log);
            // The log alone can't show this: a pointer still holding the old object would go
            // unnoticed until the next press.
            Assert.Null(f.ui.pointer.pointerDrag);
            Assert.False(f.ui.pointer.dragging);
            // The hidden object is removed as well, so the next round does not start with an old
            // Target under the canvas.
            if (end == "hide") SceneComponent.Destroy(r.gameObject);
            f.host.Step();
        }

        var next = Target("Next", f.root, Vector2.Zero, new Vector2(200, 200));
        // Two steps over 40 pixels give one "begin" and two "drag" entries, the full sequence of
        // an ordinary drag.
        f.host.Drag(at, at + new Vector2(40, 0), steps: 2);
        Assert.Equal(["enter", "down:Left", "begin", "drag", "drag", "up", "end"], next.log);
    }

    /// <summary>
    /// Presses and releases that fall between two frames are played in order, each where the pointer
    /// was at its moment. Frames are separated by "|"; "move:x" moves the pointer x pixels right.
    /// </summary>
    [Theory]
    [InlineData("press release", "enter down:Left up click:Left")]
    [InlineData("press release press | release", "enter down:Left up click:Left down:Left up click:Left")]
    [InlineData("press | release press | release", "enter down:Left up click:Left down:Left up click:Left")]
    [InlineData("press release | press release | press release", "enter down:Left up click:Left down:Left up click:Left down:Left up click:Left")]
    [InlineData("press move:30 release", "enter down:Left begin drag up end")]
    [InlineData("press | move:4 release press | move:30 | release", "enter down:Left up click:Left down:Left begin drag up end")]
    public void Presses_and_releases_within_one_frame_are_each_delivered_in_order(string script, string expected)
    {
        using var f = new UiFixture();
        var r = Target("Target", f.root, Vector2.Zero, new Vector2(200, 200));
        var at = new Vector2(960, 540);
        f.host.MovePointer(at);
        // All the actions of one part are queued before its single Step, which is what puts
        // several presses and releases into the same frame.
        foreach (var frame in script.Split('|'))
        {
            // The spaces around each bar leave empty pieces after the split, and without this
            // option they would reach the move branch and fail to parse.
            foreach (var action in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (action == "press") f.host.PressMouse();
                else if (action == "release") f.host.ReleaseMouse();
                else
                {
                    // Moves add up. In the last script the first press is at 960 and its release
                    // at 964, under the threshold, so it clicks. The second press is also at 964,
                    // and the move to 994 is 30 pixels from it, so that one drags. The invariant
                    // culture keeps the parsing independent of the machine's settings.
                    at += new Vector2(float.Parse(action["move:".Length..], System.Globalization.CultureInfo.InvariantCulture), 0);
                    f.host.MovePointer(at);
                }
            }
            f.host.Step();
        }
        f.host.RunFrames(2); // the edges were consumed: nothing more comes
        Assert.Equal(expected, string.Join(' ', r.log));
    }

    /// <summary>
    /// Within a frame, every press and release must be matched to the pointer's position at that
    /// moment and not at the frame's end.
    /// </summary>
    [Fact]
    public void Taps_on_two_buttons_within_one_frame_click_each_where_it_was_pressed()
    {
        using var f = new UiFixture();
        var left = UiFixture.Button("Left", f.root, new Vector2(-300, 0), new Vector2(100, 50));
        var right = UiFixture.Button("Right", f.root, new Vector2(300, 0), new Vector2(100, 50));
        var clicks = new List<string>();
        left.onClick.AddListener(() => clicks.Add("left"));
        right.onClick.AddListener(() => clicks.Add("right"));

        f.host.MovePointer(UiFixture.Center(left.GetComponent<RectTransform>()!));
        f.host.PressMouse();
        f.host.ReleaseMouse();
        f.host.MovePointer(UiFixture.Center(right.GetComponent<RectTransform>()!));
        f.host.PressMouse();
        f.host.ReleaseMouse();
        // The frame ends with the pointer away from both buttons, so using the final position for
        // the presses would give no clicks at all.
        f.host.MovePointer(new Vector2(10, 10));
        f.host.Step();
        Assert.Equal(new[] { "left", "right" }, clicks);

        // Five quick taps, one a frame, are five clicks.
        for (int i = 0; i < 5; i++) f.host.Tap(UiFixture.Center(right.GetComponent<RectTransform>()!));
        // One click from the shared frame above plus the five taps makes six.
        Assert.Equal(6, clicks.Count(c => c == "right"));
        Assert.Equal(SelectionState.Highlighted, right.currentSelectionState); // released, the pointer still over it
    }

    /// <summary>
    /// Goes through the group settings one at a time on a page that covers Below. The button obeys
    /// the page's group, while the island's own group ignores its parents. The points tested are
    /// (860, 540) for the button and (1060, 540) for the island.
    /// </summary>
    [Fact]
    public void Group_faders_block_pass_through_or_ignore_their_parents()
    {
        using var f = new UiFixture();
        var below = Target("Below", f.root, Vector2.Zero, new Vector2(400, 400));
        var page = UiFixture.Image("Page", f.root, Vector2.Zero, new Vector2(300, 300));
        var pageGroup = page.gameObject.AddComponent<CanvasGroup>();
        var button = UiFixture.Button("Button", page.rectTransform, new Vector2(-100, 0), new Vector2(80, 80));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var island = UiFixture.Image("Island", page.rectTransform, new Vector2(100, 0), new Vector2(80, 80));
        var islandGroup = island.gameObject.AddComponent<CanvasGroup>();
        islandGroup.ignoreParentGroups = true;
        var inIsland = Target("InIsland", island.rectTransform, Vector2.Zero, new Vector2(40, 40));
        var buttonPoint = UiFixture.Center(button.rectTransform);
        var islandPoint = UiFixture.Center(inIsland.GetComponent<RectTransform>()!);

        // Non-interactable: the page still catches the pointer, but nothing on it (or behind it) reacts.
        pageGroup.interactable = false;
        f.host.Click(buttonPoint);
        Assert.Equal(0, clicks);
        Assert.Empty(below.log);
        // The button's own flag was never changed, so this result comes from the group above it.
        Assert.False(button.IsInteractable());
        // The page is still non-interactable, but the island's group cuts off what its parents
        // say, so its content clicks as usual.
        f.host.Click(islandPoint);
        Assert.Contains("click:Left", inIsland.log);

        // Not blocking: the pointer passes through the page to what is below, except under the ignoring group.
        pageGroup.interactable = true;
        pageGroup.blocksRaycasts = false;
        // Cleared because the click recorded above would otherwise satisfy the check that follows.
        inIsland.log.Clear();
        f.host.Click(buttonPoint);
        Assert.Equal(0, clicks);
        Assert.Contains("click:Left", below.log);
        f.host.Click(islandPoint);
        Assert.Contains("click:Left", inIsland.log);

        // An ignoring group that does not block lets the pointer through its own subtree.
        islandGroup.blocksRaycasts = false;
        // Neither group blocks at this moment, so the ray skips InIsland, Island and Page
        // together.
        Assert.Equal("Below", f.ui.Raycast(islandPoint).gameObject!.name);
        pageGroup.blocksRaycasts = true;
        f.host.Click(buttonPoint);
        // This is the button's first click: both earlier ones were stopped, one by the
        // interactable flag and one by passing through the page.
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// A lock is stronger than a non-interactable group: ignoring parent groups is no way out of
    /// it, and only a lock pass is. The test locks, grants and withdraws passes, then unlocks.
    /// </summary>
    [Fact]
    public void A_locked_group_silences_its_subtree_past_ignoring_groups_except_under_a_pass_and_leaves_its_fields_alone()
    {
        using var f = new UiFixture();
        var below = Target("Below", f.root, Vector2.Zero, new Vector2(400, 400));
        var page = UiFixture.Image("Page", f.root, Vector2.Zero, new Vector2(300, 300));
        var pageGroup = page.gameObject.AddComponent<CanvasGroup>();
        var left = Target("Left", page.rectTransform, new Vector2(-100, 0), new Vector2(80, 80));
        // A view with a fresh group of its own, as a later view may have.
        var island = UiFixture.Image("Island", page.rectTransform, new Vector2(100, 0), new Vector2(80, 80));
        island.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        var inIsland = Target("InIsland", island.rectTransform, Vector2.Zero, new Vector2(40, 40));
        var leftPoint = UiFixture.Center(left.GetComponent<RectTransform>()!);
        var islandPoint = UiFixture.Center(inIsland.GetComponent<RectTransform>()!);
        var leftGroup = left.gameObject.AddComponent<CanvasGroup>();

        pageGroup.locked = true;
        f.host.Click(leftPoint);
        f.host.Click(islandPoint);
        // The page's centre lies between Left and Island, so this click lands on the page itself
        // and tests that a locked page still covers Below.
        f.host.Click(UiFixture.Center(page.rectTransform));
        // Nothing under the page hears the pointer, and nothing behind it either.
        // (Leaving an object still tells it, as under a non-interactable group.)
        Assert.All(left.log, e => Assert.Equal("exit", e));
        Assert.All(inIsland.log, e => Assert.Equal("exit", e));
        Assert.Empty(below.log);
        // The lock is kept apart from these two fields, so unlocking has nothing to restore and
        // can't overwrite a value set by other code.
        Assert.True(pageGroup.interactable && pageGroup.blocksRaycasts);

        // Two passes on one group: taking one back leaves the other.
        leftGroup.AddLockPass();
        // Passes are counted, not switched: two added and one removed leaves one, and Left still
        // clicks.
        leftGroup.AddLockPass();
        leftGroup.RemoveLockPass();
        f.host.Click(leftPoint);
        Assert.Contains("click:Left", left.log);
        leftGroup.RemoveLockPass();
        leftGroup.RemoveLockPass(); // one too many does no harm
        // Without this the click made under the pass would still be in the log, and the check
        // below would fail.
        left.log.Clear();
        f.host.Click(leftPoint);
        Assert.DoesNotContain("click:Left", left.log);

        pageGroup.locked = false;
        f.host.Click(leftPoint);
        f.host.Click(islandPoint);
        // Left holds no pass any more, so hearing the click shows that unlocking alone is enough.
        Assert.Contains("click:Left", left.log);
        Assert.Contains("click:Left", inIsland.log);
    }

    /// <summary>
    /// The list of calls grows through the test, so each check also proves that the clicks before
    /// it added nothing unexpected.
    /// </summary>
    [Fact]
    public void Buttons_click_with_the_left_button_while_interactable_and_listeners_come_and_go()
    {
        using var f = new UiFixture();
        var button = UiFixture.Button("Button", f.root, Vector2.Zero, new Vector2(100, 50));
        var calls = new List<string>();
        // Kept in a variable because removal needs an equal delegate, and a second lambda with the
        // same body would not be equal to this one.
        Action a = () => calls.Add("a");
        button.onClick.AddListener(a);
        button.onClick.AddListener(() => calls.Add("b"));
        var at = new Vector2(960, 540);

        f.host.Click(at);
        f.host.Click(at, MouseButton.Right);
        // The left click accounts for both entries, so the right click called no listener.
        Assert.Equal(new[] { "a", "b" }, calls);
        button.onClick.RemoveListener(a);
        f.host.Click(at);
        Assert.Equal(new[] { "a", "b", "b" }, calls);
        button.interactable = false;
        f.host.Click(at);
        Assert.Equal(3, calls.Count);

        // Pressing on the button and releasing elsewhere is no click.
        button.interactable = true;
        f.host.MovePointer(at);
        f.host.PressMouse();
        f.host.Step();
        f.host.MovePointer(new Vector2(10, 10));
        // The move and the release share a frame, and the release counts at (10, 10), far outside
        // the button.
        f.host.ReleaseMouse();
        f.host.Step();
        Assert.Equal(3, calls.Count);
    }

    /// <summary>
    /// Checks the colour that reaches the draw list, not only the state, since the tint fades over
    /// time. Enter and exit are first sent by direct calls, then caused by real pointer input, and
    /// both routes must give the same tints.
    /// </summary>
    [Fact]
    public void Button_tints_follow_hover_press_and_disabled_also_when_code_sends_enter_and_exit()
    {
        using var f = new UiFixture();
        var button = UiFixture.Button("Button", f.root, Vector2.Zero, new Vector2(100, 50));
        var image = (Image)button.targetGraphic!;
        // White leaves the tint unchanged when the two are multiplied, so the drawn colour can be
        // compared directly with the block's values.
        image.color = new Color(1, 1, 1, 1);
        button.colors = new ColorBlock
        {
            normalColor = new Color(1, 1, 1, 1),
            highlightedColor = new Color(0.8f, 0.8f, 0.8f, 1),
            pressedColor = new Color(0.5f, 0.5f, 0.5f, 1),
            disabledColor = new Color(0.2f, 0.2f, 0.2f, 0.5f),
            colorMultiplier = 1,
            fadeDuration = 0.1f,
        };
        // Reads the latest draw list at each call, so a frame must run after a change before it
        // shows here.
        Color Drawn() => f.host.DrawList.Commands[0].color;

        f.host.RunFrames(2);
        Assert.Equal(new Color(1, 1, 1, 1), Drawn());

        button.OnPointerEnter(new PointerEventData());
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);
        f.host.Step(0.05f);
        Assert.Equal(0.9f, Drawn().r, 3); // half-way through the fade
        // 0.2 seconds is twice the fade duration, so the fade is over when the colour is read.
        f.host.RunSeconds(0.2f);
        Assert.Equal(0.8f, Drawn().r, 4);
        button.OnPointerExit(new PointerEventData());
        f.host.RunSeconds(0.2f);
        Assert.Equal(1f, Drawn().r, 4);

        f.host.MovePointer(new Vector2(960, 540));
        f.host.PressMouse();
        f.host.RunSeconds(0.2f);
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        Assert.Equal(0.5f, Drawn().r, 4);
        f.host.ReleaseMouse();
        f.host.RunSeconds(0.2f);
        // The pointer is still over the button after the release, so it returns to the highlighted
        // 0.8 and not to the normal 1.
        Assert.Equal(0.8f, Drawn().r, 4);

        // The group sits on the canvas, so the disabled tint must follow from an ancestor's
        // setting while the button's own flag stays as it was.
        f.canvas.gameObject.AddComponent<CanvasGroup>().interactable = false;
        f.host.RunSeconds(0.2f);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 0.5f), Drawn());
        Assert.Equal(new Color(1, 1, 1, 1), image.color); // the tint never touches the graphic's own colour
    }

    /// <summary>
    /// Supplies a listener bound to one component instance, which is what cloning has to redirect.
    /// </summary>
    public sealed class Counter : SceneComponent
    {
        public int count;
        public void Add() => count++;
    }

    /// <summary>
    /// A delegate holds a reference to its target object, so copying a button's listeners unchanged
    /// would leave each clone calling the template's component.
    /// </summary>
    [Fact]
    public void A_cloned_button_calls_the_copy_of_its_listener_component()
    {
        using var f = new UiFixture();
        var template = GameObject.CreateTemplate("Card");
        var rt = template.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(100, 100);
        template.AddComponent<Image>();
        var counter = template.AddComponent<Counter>();
        var button = template.AddComponent<Button>();
        // Bound to the template's own counter before cloning, so each copy starts from a listener
        // that points outside itself.
        button.onClick.AddListener(counter.Add);

        var a = SceneComponent.Instantiate(template, f.root.gameObject);
        var b = SceneComponent.Instantiate(template, f.root.gameObject);
        a.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-200, 0);
        b.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(200, 0);
        // (1160, 540) is the centre of b, while a is centred at 760 and well out of reach with its
        // half-width of 50.
        f.host.Click(new Vector2(960 + 200, 540));
        Assert.Equal(0, a.GetComponent<Counter>()!.count);
        Assert.Equal(1, b.GetComponent<Counter>()!.count);
        // This would be 1 if the copy still called the template's component.
        Assert.Equal(0, counter.count);
    }

    /// <summary>
    /// The check mark must follow the state however it is set, while listeners hear only real,
    /// non-silent changes.
    /// </summary>
    [Fact]
    public void Toggles_flip_on_click_notify_listeners_and_can_be_set_silently()
    {
        using var f = new UiFixture();
        var box = UiFixture.Image("Toggle", f.root, Vector2.Zero, new Vector2(50, 50));
        var check = UiFixture.Image("Check", box.rectTransform, Vector2.Zero, new Vector2(30, 30));
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.enabled);
        // The click hits the check's parent, the box, or the check itself. Either way the toggle
        // on the box is the handler that flips.
        f.host.Click(new Vector2(960, 540));
        Assert.True(toggle.isOn);
        Assert.True(check.enabled);
        toggle.SetIsOnWithoutNotify(false);
        toggle.isOn = false; // no change, no call
        f.host.Click(new Vector2(960, 540));
        // Both entries come from clicks that turned the toggle on. A silent set that did notify
        // would show up as a false between them.
        Assert.Equal(new[] { true, true }, seen);
    }
}
