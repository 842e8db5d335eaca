namespace Vantorel.Engine;

/// <summary>A part of the host that takes its turn in every frame (the UI: pointer events, then layout and drawing).</summary>
public interface IHostSystem
{
    /// <summary>After input is in, before components update (pointer events are dispatched here).</summary>
    void BeforeUpdate(GameHost host);

    /// <summary>After routines, tweens and the removal of destroyed objects (layout and the draw list).</summary>
    void AfterUpdate(GameHost host);
}
