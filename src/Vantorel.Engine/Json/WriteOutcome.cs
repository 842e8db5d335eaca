namespace Vantorel.Engine;

/// <summary>What one write of a <see cref="FileWriteQueue"/> came to: its number, and what it threw (nothing when it went through).</summary>
public readonly record struct WriteOutcome(long number, Exception? error)
{
    public bool succeeded => error == null;
}
