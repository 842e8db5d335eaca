using System.Collections;

namespace Vantorel.Engine;

/// <summary>
/// A value that copies itself on a clone (<see cref="ICloneRemappable"/>) and shows the template
/// check what it copies, so that what it holds is checked as a clone's own field would be (the
/// listeners of a widget's event, say).
/// </summary>
internal interface ICloneInspectable
{
    IEnumerable CopiedValues { get; }
}
