namespace Vantorel.Engine.Tests;

/// <summary>
/// Only components whose kind has an Update are called each frame, and those in the order they
/// were made, whether the Update is their own or one they inherit.
/// </summary>
public class UpdateOrderTests
{
    private static readonly List<string> Calls = new();

    private class Ticking : SceneComponent
    {
        public string label = "";
        protected internal override void Update() => Calls.Add(label);
    }

    // Inherits its parent's Update.
    private sealed class InheritsTicking : Ticking { }

    private sealed class Quiet : SceneComponent { }

    // Hides Update with a method of its own that is no override: the inherited one runs.
    private sealed class Hiding : Ticking
    {
        public new void Update() => Calls.Add("hidden " + label);
    }

    [Fact]
    public void Components_with_an_Update_own_or_inherited_run_it_in_the_order_they_were_made()
    {
        using var host = new HeadlessHost();
        lock (Calls)
        {
            Calls.Clear();
            var a = new GameObject("a");
            a.AddComponent<Quiet>();
            a.AddComponent<Ticking>().label = "first";
            var b = new GameObject("b");
            b.AddComponent<InheritsTicking>().label = "second";
            b.AddComponent<Quiet>();
            a.AddComponent<Hiding>().label = "third";
            var copy = host.Scene.Instantiate(b);
            copy.GetComponent<InheritsTicking>()!.label = "copy";
            host.Step();
            Assert.Equal(["first", "second", "third", "copy"], Calls);
            b.SetActive(false);
            Calls.Clear();
            host.Step();
            Assert.Equal(["first", "third", "copy"], Calls);
        }
    }
}
