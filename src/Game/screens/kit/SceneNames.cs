namespace Scenes.PublicScripts;

/// <summary>The game's scenes, by the names the engine registers and loads them under.</summary>
public static class SceneNames
{
    public const string Title = "Title";
    public const string SelectMusic = "SelectMusic";
    public const string Settings = "Settings";
    public const string Gameplay = "Gameplay";
    public const string End = "End";
}
