/*
 * Confirms that the engine can be referenced and reports its expected name.
 */
namespace Framebeat.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void EngineIsNamed() => Assert.Equal("Framebeat engine", EngineInfo.Name);
}
