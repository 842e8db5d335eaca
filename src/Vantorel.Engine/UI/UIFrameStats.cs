namespace Vantorel.Engine.UI;

/// <summary>
/// The cost of the UI's passes in one frame, in stopwatch ticks: the pointer (raycasts and event
/// handlers), the layout, the scroll views' settling after it, and the draw list; and how many
/// objects the layout visited.
/// </summary>
public struct UIFrameStats
{
    public long pointerTicks;
    public long layoutTicks;
    public long lateUpdateTicks;
    public long drawListTicks;
    public int layoutNodes;
}
