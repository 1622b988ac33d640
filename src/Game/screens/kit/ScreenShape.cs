namespace Scenes.PublicScripts;

/// <summary>The shape of the window a screen lays itself out for.</summary>
public enum ScreenShape
{
    /// <summary>Wider than tall (4:3, 16:10, 16:9, 21:9 and anything between).</summary>
    Landscape = 0,

    /// <summary>Taller than wide (9:16): the screen stacks what it shows side by side elsewhere.</summary>
    Portrait = 1,
}
