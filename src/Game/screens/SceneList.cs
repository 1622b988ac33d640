using Scenes.End;
using Scenes.Gameplay;
using Scenes.SelectMusic;
using Scenes.Settings;

namespace Scenes.PublicScripts;

/// <summary>Registers the game's scenes with the engine of this thread.</summary>
public static class SceneList
{
    public static void RegisterAll()
    {
        SelectMusicScene.Register();
        SettingsScene.Register();
        GameplayScene.Register();
        EndScene.Register();
    }
}
