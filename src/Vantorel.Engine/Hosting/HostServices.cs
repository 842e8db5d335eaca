namespace Vantorel.Engine;

/// <summary>
/// The one-per-host state of a game: its singletons and the few statics that name "the current"
/// something (the page shown, the building played, the clock). Each owner keeps its statics in a
/// small class of its own, found here by that class's type and made on first use, so a new host
/// starts with none of them set and two hosts never see each other's.
/// </summary>
public sealed class HostServices
{
    private readonly Dictionary<Type, object> items = new();

    /// <summary>The current host's <typeparamref name="T"/>, made on first use.</summary>
    public static T Of<T>() where T : class, new() => GameHost.Current.Services.Get<T>();

    /// <summary>The host's <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        if (items.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = new T();
        items.Add(typeof(T), made);
        return made;
    }

    /// <summary>The host's <typeparamref name="T"/> if one was made.</summary>
    public T? Find<T>() where T : class => items.TryGetValue(typeof(T), out var found) ? (T)found : null;
}
