/*
 * Checks that key and button changes are kept as ordered edges as well as a current state, so that
 * a tap shorter than a frame is not lost. The key test goes through a HeadlessHost and a component
 * that logs what it sees in Update; the button test calls InputState directly.
 */
using System.Numerics;

namespace Vantorel.Engine.Tests;

public class InputStateTests
{
    private sealed class KeyWatcher : SceneComponent
    {
        public readonly List<string> seen = new();
        /// <summary>
        /// Logs the edges first and the three polled answers after them; the expected lists depend
        /// on that order.
        /// </summary>
        protected internal override void Update()
        {
            var input = Host.Input;
            foreach (var e in input.KeyEdges) seen.Add($"{e.key} {(e.down ? "down" : "up")}");
            if (input.GetKeyDown(Key.Space)) seen.Add("space pressed");
            if (input.GetKey(Key.Space)) seen.Add("space held");
            if (input.GetKeyUp(Key.Space)) seen.Add("space released");
        }
    }

    [Fact]
    public void A_key_tapped_between_two_frames_is_pressed_and_released_in_that_frame()
    {
        using var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<KeyWatcher>();
        host.PressKey(Key.Space);
        host.ReleaseKey(Key.Space);
        host.PressKey(Key.Digit3);
        host.ReleaseKey(Key.Digit3);
        host.Step();
        // There is no "space held": the key is up again by the time Update runs, though both edges
        // are still reported.
        Assert.Equal(new[] { "Space down", "Space up", "Digit3 down", "Digit3 up", "space pressed", "space released" }, w.seen);

        // Held from an earlier frame, released and pressed again before the next: both edges, still held.
        w.seen.Clear();
        host.PressKey(Key.Space);
        host.Step();
        w.seen.Clear();
        host.ReleaseKey(Key.Space);
        host.PressKey(Key.Space);
        host.Step();
        host.Step();
        // The first five entries come from the first frame and the last from the second, where the
        // edges are gone and only the held state remains.
        Assert.Equal(new[] { "Space up", "Space down", "space pressed", "space held", "space released", "space held" }, w.seen);
    }

    [Fact]
    public void Button_edges_keep_their_order_and_position_and_repeats_of_a_state_are_no_edge()
    {
        // No host steps this one, so the edges pile up until they are read.
        var input = new InputState();
        // A button change given without a position takes this one, as the first expected edge
        // shows.
        input.SetPointer(new Vector2(5, 6));
        input.SetMouseButton(MouseButton.Left, true);
        input.SetMouseButton(MouseButton.Left, true); // already down
        input.SetMouseButton(MouseButton.Right, true, new Vector2(7, 8));
        input.SetMouseButton(MouseButton.Left, false, new Vector2(9, 10));
        Assert.Equal(
            new[]
            {
                new PointerEdge(MouseButton.Left, true, new Vector2(5, 6)),
                new PointerEdge(MouseButton.Right, true, new Vector2(7, 8)),
                new PointerEdge(MouseButton.Left, false, new Vector2(9, 10)),
            },
            input.PointerEdges.ToArray());
        // Pressed and released since the last frame, so both edge questions are true while the
        // button itself is up.
        Assert.True(input.GetMouseButtonDown(MouseButton.Left) && input.GetMouseButtonUp(MouseButton.Left));
        Assert.False(input.GetMouseButton(MouseButton.Left));
        Assert.True(input.GetMouseButton(MouseButton.Right));
    }
}
