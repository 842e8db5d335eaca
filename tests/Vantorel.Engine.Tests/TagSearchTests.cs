/*
 * Checks that the tag search replaces the contents of the caller's list with the matching live,
 * active objects, parents before children, and that a list with enough capacity can be reused
 * without allocating.
 */
namespace Vantorel.Engine.Tests;

/// <summary>The tag search into a list the caller keeps.</summary>
public class TagSearchTests
{
    [Fact]
    public void Fills_the_given_list_in_tree_order_with_live_active_objects_only()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a") { tag = "Upgradable" };
        var a1 = GameObject.CreateChild(a, "a1");
        a1.tag = "Upgradable";
        var hidden = GameObject.CreateChild(a, "hidden");
        hidden.tag = "Upgradable";
        hidden.SetActive(false);
        // Not switched off itself, but its parent is, so it is left out too.
        var underHidden = GameObject.CreateChild(hidden, "underHidden");
        underHidden.tag = "Upgradable";
        var b = new GameObject("b") { tag = "Other" };
        var gone = new GameObject("gone") { tag = "Upgradable" };
        // No Step follows, so the search has to skip the object before the frame in which it was
        // destroyed has ended.
        SceneComponent.Destroy(gone);

        var results = new List<GameObject> { b }; // whatever was in the list goes
        host.Scene.FindGameObjectsWithTag("Upgradable", results);
        Assert.Equal(new[] { a, a1 }, results);
        host.Scene.FindGameObjectsWithTag("Nothing", results);
        Assert.Empty(results);
    }

    [Fact]
    public void A_search_into_a_list_with_room_allocates_nothing()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 20; i++)
        {
            var parent = new GameObject($"row{i}");
            for (int j = 0; j < 3; j++) GameObject.CreateChild(parent, $"slot{j}").tag = j == 1 ? "Upgradable" : "";
        }
        var results = new List<GameObject>(64);
        // Keeps first-use allocations out of the measurement. The 20 matches, one slot per row,
        // fit the capacity of 64, so the list need not grow.
        host.Scene.FindGameObjectsWithTag("Upgradable", results);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) host.Scene.FindGameObjectsWithTag("Upgradable", results);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20, results.Count);
    }
}
