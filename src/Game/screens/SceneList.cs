using Scenes.End;
using Scenes.Gameplay;
using Scenes.SelectMusic;
using Scenes.Settings;
using Scenes.Title;

namespace Scenes.PublicScripts;

/// <summary>Registers the game's scenes with the engine of this thread.</summary>
public static class SceneList
{
    public static void RegisterAll()
    {
        TitleScene.Register();
        SelectMusicScene.Register();
        SettingsScene.Register();
        GameplayScene.Register();
        EndScene.Register();
    }
}
