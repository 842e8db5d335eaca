/*
 * Checks which handler hears a pressed key and in what order. World builds a host with a page
 * handler that uses Space and a game handler that uses Escape, both writing to one shared log. A
 * test presses keys on the host, steps a frame and compares the log with the expected lines.
 * Routing happens inside Step and not at the press, so a log read before stepping shows nothing of
 * it.
 */
namespace Vantorel.Engine.Tests;

public class KeyRouterTests
{
    /// <summary>Writes every key it hears into a shared log; handles the keys it is given.</summary>
    private sealed class Listener : SceneComponent, IKeyHandler
    {
        public string label = "";
        public List<string> log = null!;
        public Key[] handles = [];
        public bool throws;

        /// <summary>
        /// The log line is written before the throw and before the answer, so the log shows who was
        /// asked, even when the handler failed or did not use the key. Returning true means the key
        /// is used and stops it going further.
        /// </summary>
        public bool OnKeyDown(Key key)
        {
            log.Add($"{label} {key}");
            if (throws) throw new InvalidOperationException("a broken handler");
            return Array.IndexOf(handles, key) >= 0;
        }
    }

    private sealed class World : IDisposable
    {
        /// <summary>
        /// Field initialisers run in the order written, so the host exists before the page object
        /// is created. Keep it first.
        /// </summary>
        public readonly HeadlessHost host = new();
        public readonly List<string> log = new();
        public readonly GameObject page = new("Page");
        public readonly Listener pageHandler;
        public readonly Listener game;

        public World()
        {
            pageHandler = Listen(page, "page", Key.Space);
            game = Listen(new GameObject("Game"), "game", Key.Escape);
            host.Keys.page = page;
            host.Keys.AddGameHandler(game);
        }

        /// <summary>
        /// The fields are set after AddComponent returns. The log must be set before the first key
        /// arrives, because OnKeyDown writes to it without a null check.
        /// </summary>
        public Listener Listen(GameObject on, string label, params Key[] handles)
        {
            var l = on.AddComponent<Listener>();
            l.label = label;
            l.log = log;
            l.handles = handles;
            return l;
        }

        /// <summary>
        /// Clears the log, presses all the keys before one frame, then releases them before a
        /// second, so the next Tap starts with nothing held. The result is a copy, because the
        /// shared log is cleared again by the next call.
        /// </summary>
        public List<string> Tap(params Key[] keys)
        {
            log.Clear();
            foreach (var k in keys) host.PressKey(k);
            host.Step();
            foreach (var k in keys) host.ReleaseKey(k);
            host.Step();
            return new List<string>(log);
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void With_no_window_a_key_goes_to_the_page_then_to_the_games_own_handlers_until_one_uses_it()
    {
        using var w = new World();
        Assert.Equal(new[] { "page Space" }, w.Tap(Key.Space));
        Assert.Equal(new[] { "page Escape", "game Escape" }, w.Tap(Key.Escape));
        // Neither uses it: everyone hears it once.
        Assert.Equal(new[] { "page A", "game A" }, w.Tap(Key.A));
    }

    [Fact]
    public void The_window_on_top_takes_every_key_those_it_does_not_use_included_and_closing_it_gives_them_back()
    {
        using var w = new World();
        var menu = new GameObject("Menu");
        var menuHandler = w.Listen(menu, "menu", Key.Escape);
        var confirm = new GameObject("Confirm");
        // The handler sits on a child of the window object, so a modal is known by the handler
        // passed to OpenModal and need not be on the root.
        var confirmHandler = w.Listen(GameObject.CreateChild(confirm, "Buttons"), "confirm", Key.Escape);
        w.host.Keys.OpenModal(menuHandler);
        w.host.Keys.OpenModal(confirmHandler);

        Assert.Same(confirmHandler, w.host.Keys.TopModal);
        Assert.Equal(new[] { "confirm Escape" }, w.Tap(Key.Escape));
        Assert.Equal(new[] { "confirm Space" }, w.Tap(Key.Space)); // not used, and still no further

        w.host.Keys.CloseModal(confirmHandler);
        Assert.Equal(new[] { "menu Space" }, w.Tap(Key.Space));
        // A window destroyed without closing is off the top too.
        SceneComponent.Destroy(menu);
        // The destroyed menu is checked only after a frame has run. With confirm already closed,
        // no window is left and the page hears Space again.
        w.host.Step();
        Assert.False(w.host.Keys.HasModal);
        Assert.Equal(new[] { "page Space" }, w.Tap(Key.Space));
    }

    [Fact]
    public void While_the_page_is_blocked_no_key_reaches_the_page_or_the_game_but_a_window_still_hears_them()
    {
        using var w = new World();
        w.host.Keys.pageBlocked = true;
        // The page would use Space and the game would use Escape, so an empty log proves that both
        // are cut off.
        Assert.Empty(w.Tap(Key.Space, Key.Escape));
        var window = new GameObject("Window");
        w.host.Keys.OpenModal(w.Listen(window, "window", Key.Escape));
        Assert.Equal(new[] { "window Escape" }, w.Tap(Key.Escape));
        w.host.Keys.pageBlocked = false;
        w.host.Keys.CloseModal(window.GetComponent<Listener>()!);
        Assert.Equal(new[] { "page Space" }, w.Tap(Key.Space));
    }

    [Fact]
    public void Keys_of_one_frame_come_once_each_in_key_order_to_enabled_handlers_of_active_objects_in_tree_order()
    {
        using var w = new World();
        var panel = GameObject.CreateChild(w.page, "Panel");
        w.Listen(panel, "panel", Key.Digit2);
        var hidden = GameObject.CreateChild(w.page, "Hidden");
        w.Listen(hidden, "hidden");
        hidden.SetActive(false);
        // Disabled through the component, while "hidden" is switched off through its object.
        // Neither name may appear in the log below.
        var off = w.Listen(GameObject.CreateChild(w.page, "Off"), "off");
        off.enabled = false;

        // Pressed 5, 2 and Space, and 5 again after a release, all before one frame.
        w.log.Clear();
        w.host.PressKey(Key.Digit5);
        w.host.PressKey(Key.Digit2);
        w.host.PressKey(Key.Space);
        w.host.ReleaseKey(Key.Digit5);
        w.host.PressKey(Key.Digit5);
        w.host.Step();
        // Space stops at the page. Digit2 passes the page and is used by the panel. Digit5 is used
        // by nobody, so it reaches the game, and its second press in the same frame adds no second
        // round.
        Assert.Equal(new[] { "page Space", "page Digit2", "panel Digit2", "page Digit5", "panel Digit5", "game Digit5" }, w.log);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_key_goes_no_further()
    {
        using var w = new World();
        w.pageHandler.throws = true;
        // The game handler would use Escape, so its absence here shows that an exception ends the
        // key's route just as a used key does.
        Assert.Equal(new[] { "page Escape" }, w.Tap(Key.Escape));
        var error = Assert.Single(w.host.Log.Recent, e => e.level == LogLevel.Error);
        Assert.Contains("key Escape", error.source);
        // The frame went on: the next key still comes.
        w.pageHandler.throws = false;
        Assert.Equal(new[] { "page Space" }, w.Tap(Key.Space));
    }

    [Fact]
    public void Keys_are_routed_after_the_systems_see_the_input_and_before_the_components_update()
    {
        using var w = new World();
        w.host.AddSystem(new Probe(w.log));
        new GameObject("Watcher").AddComponent<UpdateProbe>().order = w.log;
        w.host.PressKey(Key.Space);
        // Cleared after the press and before the step, so the page's line below can only come from
        // routing done within the frame.
        w.log.Clear();
        w.host.Step();
        Assert.Equal(new[] { "before update", "page Space", "update" }, w.log);
    }

    private sealed class Probe(List<string> order) : IHostSystem
    {
        public void BeforeUpdate(GameHost host) => order.Add("before update");
        public void AfterUpdate(GameHost host) { }
    }

    private sealed class UpdateProbe : SceneComponent
    {
        public List<string> order = null!;
        protected internal override void Update() => order.Add("update");
    }
}
