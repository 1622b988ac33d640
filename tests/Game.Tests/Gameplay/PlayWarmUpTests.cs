using Controller;
using Framebeat.Engine;
using Manager;
using Scenes.Gameplay;

namespace Framebeat.Game.Tests.Gameplay;

public class PlayWarmUpTests
{
    // The play namespaces of the game (the engine is taken by what the scene is made of); the other screens are left out.
    [Theory]
    [InlineData(typeof(NoteController), true)]
    [InlineData(typeof(JudgeManager), true)]
    [InlineData(typeof(Manager.UIManager), true)]
    [InlineData(typeof(GameplayLauncher), true)]
    [InlineData(typeof(Data.ChartData.ChartData), true)]
    [InlineData(typeof(Framebeat.Engine.UI.Text), false)]
    [InlineData(typeof(Scenes.End.UIManager), false)]
    [InlineData(typeof(Scenes.SelectMusic.HardEdge), false)]
    [InlineData(typeof(Scenes.Title.TitleScene), false)]
    public void OnlyThePlaysCodeIsOnThePlayPath(Type type, bool onPath)
    {
        Assert.Equal(onPath, GameplayScene.OnPlayPath(type));
    }

    [Fact]
    public void SavingCodeIsLeftOutEvenInThePlaysNamespaces()
    {
        Assert.True(GameplayScene.OnPlayPath(typeof(ArchiveManager)));
        int compiled = CodeWarmUp.Prepare(typeof(ArchiveManager).Assembly, t => t == typeof(ArchiveManager) || t == typeof(UtilityCode.Sorvane));
        Assert.Equal(0, compiled);
    }
}
