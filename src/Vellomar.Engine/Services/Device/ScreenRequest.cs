namespace Vellomar.Engine.Services;

public enum ScreenRequestKind
{
    /// <summary>Change the size, and full-screen mode with it.</summary>
    Resolution,

    /// <summary>Change only full-screen mode.</summary>
    FullScreen,
}

/// <summary>A change of the display that game code asked for; the backend applies it between frames.</summary>
public readonly record struct ScreenRequest(ScreenRequestKind Kind, int Width, int Height, bool FullScreen);
