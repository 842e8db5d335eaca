namespace Vantorel.Engine;

/// <summary>A sequence's timeline: its tweens and callbacks by start time, and where its playhead was.</summary>
internal sealed class SequenceData
{
    public readonly List<(float start, int slot, int version)> entries = new();
    public readonly List<(float at, Action action)> callbacks = new();
    public float lastAppendStart;
    /// <summary>Where the playhead was at the last update; -1 before the start.</summary>
    public float lastPosition = -1f;
    public int lastLoop = -1;

    public void Clear()
    {
        entries.Clear();
        callbacks.Clear();
        lastAppendStart = 0f;
        lastPosition = -1f;
        lastLoop = -1;
    }
}
