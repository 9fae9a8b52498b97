using Lumora.Engine.Raylib;

namespace Lumora.App.Tests;

/// <summary>
/// A test that needs a window. It runs wherever there is a display or Xvfb can start one; on a
/// developer machine with neither it is skipped with the reason, and under CI (CI=true) it always
/// runs, so a missing Xvfb fails instead of passing unnoticed.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowDisplay.UnderCi) return;
        if (VirtualDisplay.Existing() == null && VirtualDisplay.FindXvfb() == null)
            Skip = "Needs a display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb).";
    }
}

/// <summary>The display the window tests share: DISPLAY when set, else a private Xvfb for the whole run.</summary>
public sealed class WindowDisplay : IDisposable
{
    public static bool UnderCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    readonly VirtualDisplay display;

    public WindowDisplay()
    {
        try { display = VirtualDisplay.Acquire(); }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException($"The window tests need a display and none could be had: {e.Message}", e);
        }
        // This process opens windows too (the backend tests), and native code reads its own environment.
        display.UseInThisProcess();
    }

    public string Name => display.Name;

    public void Dispose() => display.Dispose();
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowDisplay>
{
    public const string Name = "Window";
}
