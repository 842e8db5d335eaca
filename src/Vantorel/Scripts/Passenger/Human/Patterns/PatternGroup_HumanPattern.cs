/*
 * Bundles steps into one routine step; groups may nest, so execution recurses and validation
 * searches for a path back to the group.
 */
namespace Vantorel.Model;

/// <summary>Runs several steps on the same human, in list order, at once.</summary>
public sealed class PatternGroup_HumanPattern : HumanPattern
{
    public List<HumanPattern> patterns = new();

    public override void Execute(Human human)
    {
        // An OverToday_HumanPattern in the list empties the day's plan but not this loop, so the
        // steps after it still run.
        foreach (var pattern in patterns) pattern.Execute(human);
    }

    public override void Validate(DesignerDataCheck check)
    {
        if (!check.FirstVisit(this)) return;
        check.NoEmptyEntries(patterns, this, nameof(patterns));
        check.Require(!ContainsItself(), this, nameof(patterns), "the group contains itself, directly or through other groups, so it would never end");
        foreach (var pattern in patterns) pattern.Validate(check);
    }

    /// <summary>Whether this group reaches itself through the groups it holds.</summary>
    internal bool ContainsItself()
    {
        var seen = new HashSet<PatternGroup_HumanPattern>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<PatternGroup_HumanPattern>();
        void PushGroups(PatternGroup_HumanPattern group)
        {
            foreach (var p in group.patterns)
                if (p is PatternGroup_HumanPattern inner) stack.Push(inner);
        }
        // This group itself is not pushed, so popping it proves a cycle: if A holds B and B holds
        // A, B is popped first, then A.
        PushGroups(this);
        while (stack.Count > 0)
        {
            var group = stack.Pop();
            if (ReferenceEquals(group, this)) return true;
            // Expanding a group only once ends the walk even when inner groups loop without
            // reaching this one.
            if (seen.Add(group)) PushGroups(group);
        }
        return false;
    }
}
