namespace FourWalls.Platform;

/// <summary>What the game asks of its window.</summary>
public interface IGameWindow
{
    bool IsFullScreen { get; }
    void ToggleFullScreen();
    /// <summary>Leaves full screen if need be and sizes the window's drawing area in pixels.</summary>
    void SetSize(int width, int height);
    void Quit();
}

/// <summary>No window (tests, content checks): remembers what was asked.</summary>
public sealed class NoWindow : IGameWindow
{
    public bool IsFullScreen { get; private set; }
    public (int Width, int Height)? Size { get; private set; }
    public bool QuitAsked { get; private set; }
    public void ToggleFullScreen() => IsFullScreen = !IsFullScreen;
    public void SetSize(int width, int height) { IsFullScreen = false; Size = (width, height); }
    public void Quit() => QuitAsked = true;
}
