namespace Engine.Services;

/// <summary>How the screen is turned, as phones report it; a desktop window is never turned.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}
