namespace Vantorel.Tests.EndToEnd;

/// <summary>A table of cases that each need a real window: skipped, or failed, as <see cref="WindowFactAttribute"/> says.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(params string[] programs) => Skip = new WindowFactAttribute(programs).Skip;
}
