namespace Vantorel.Engine;

/// <summary>A component that answers keys routed to it by the host's <see cref="KeyRouter"/>.</summary>
public interface IKeyHandler
{
    /// <summary>The key went down this frame. True when this handler used it: it then goes no further.</summary>
    bool OnKeyDown(Key key);
}
