namespace Framebeat.Engine.MonoGame;

/// <summary>Identity of the desktop backend.</summary>
public static class BackendInfo
{
    public const string Name = "MonoGame DesktopGL";
}
