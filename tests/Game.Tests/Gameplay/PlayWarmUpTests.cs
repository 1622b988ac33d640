using Controller;
using Framebeat.Engine;
using Manager;
using Scenes.Gameplay;

namespace Framebeat.Game.Tests.Gameplay;

public class PlayWarmUpTests
{
    // The play's code is compiled ahead of the first touch; the other screens' code is left to its first call.
    [Theory]
    [InlineData(typeof(NoteController), true)]
    [InlineData(typeof(JudgeManager), true)]
    [InlineData(typeof(Manager.UIManager), true)]
    [InlineData(typeof(GameplayLauncher), true)]
    [InlineData(typeof(Data.ChartData.ChartData), true)]
    [InlineData(typeof(Framebeat.Engine.UI.Text), true)]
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
