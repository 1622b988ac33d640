namespace Framebeat.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void GameIsNamed() => Assert.Equal("Framebeat", GameInfo.Title);
}
