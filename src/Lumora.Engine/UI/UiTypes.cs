namespace Lumora.Engine.UI;

/// <summary>Nine places inside a rectangle, for text and for children of a layout group.</summary>
public enum Alignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public static class AlignmentExtensions
{
    /// <summary>0 at the left edge, 0.5 centred, 1 at the right edge.</summary>
    public static float Horizontal(this Alignment a) => (int)a % 3 * 0.5f;

    /// <summary>Measured from the top: 0 at the top edge, 0.5 centred, 1 at the bottom edge.</summary>
    public static float FromTop(this Alignment a) => (int)a / 3 * 0.5f;
}

/// <summary>Inner margins of a layout group, in reference pixels.</summary>
public struct Padding(float left, float right, float top, float bottom) : IEquatable<Padding>
{
    public float Left = left, Right = right, Top = top, Bottom = bottom;

    public Padding(float all) : this(all, all, all, all) { }

    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
    /// <summary>The margin where children start along an axis (left for x, top for y).</summary>
    public readonly float Start(int axis) => axis == 0 ? Left : Top;
    public readonly float Sum(int axis) => axis == 0 ? Horizontal : Vertical;

    public readonly bool Equals(Padding other) => Left == other.Left && Right == other.Right && Top == other.Top && Bottom == other.Bottom;
    public override readonly bool Equals(object? obj) => obj is Padding p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);
    public static bool operator ==(Padding a, Padding b) => a.Equals(b);
    public static bool operator !=(Padding a, Padding b) => !a.Equals(b);
}

/// <summary>A list of parameterless callbacks, called in the order they were added.</summary>
public sealed class UiEvent
{
    // Copy on write: a listener that adds or removes listeners does not disturb the call in progress.
    Action[] listeners = [];

    public int ListenerCount => listeners.Length;
    public void AddListener(Action a) => listeners = [.. listeners, a];
    public void RemoveListener(Action a)
    {
        int i = Array.IndexOf(listeners, a);
        if (i < 0) return;
        var l = new List<Action>(listeners);
        l.RemoveAt(i);
        listeners = l.ToArray();
    }
    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        var ls = listeners;
        for (int i = 0; i < ls.Length; i++) ls[i]();
    }
}

/// <summary>A list of callbacks taking the new value of a control.</summary>
public sealed class UiEvent<T>
{
    Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;
    public void AddListener(Action<T> a) => listeners = [.. listeners, a];
    public void RemoveListener(Action<T> a)
    {
        int i = Array.IndexOf(listeners, a);
        if (i < 0) return;
        var l = new List<Action<T>>(listeners);
        l.RemoveAt(i);
        listeners = l.ToArray();
    }
    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        var ls = listeners;
        for (int i = 0; i < ls.Length; i++) ls[i](value);
    }
}
