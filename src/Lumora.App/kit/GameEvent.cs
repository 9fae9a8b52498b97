namespace Global;

/// <summary>
/// A list of parameterless handlers raised together: a component adds its own handler, the scene
/// wiring adds more. Raising an event without handlers does nothing.
/// </summary>
public sealed class GameEvent
{
    readonly List<Action> handlers = new();

    public int ListenerCount => handlers.Count;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers.Add(handler);
    }

    public void RemoveListener(Action handler) => handlers.Remove(handler);
    public void RemoveAllListeners() => handlers.Clear();

    /// <summary>Calls every handler in the order added; a handler added meanwhile waits for the next raise.</summary>
    public void Invoke()
    {
        if (handlers.Count == 0) return;
        foreach (var h in handlers.ToArray()) h();
    }
}
