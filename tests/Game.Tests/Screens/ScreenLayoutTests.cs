using Framebeat.Game.Tests.Select;
using Xunit.Abstractions;

namespace Framebeat.Game.Tests.Screens;

/// <summary>Every screen and dialog keeps the layout rules at the five window shapes and at 640 × 480.</summary>
[Collection(Framebeat.Game.Tests.Gameplay.GameplayCollection.Name)]
public class ScreenLayoutTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 1280, 960 },   // 4:3
        { 1280, 800 },   // 16:10
        { 1280, 720 },   // 16:9
        { 1680, 720 },   // 21:9
        { 720, 1280 },   // 9:16
        { 640, 480 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void SongSelectionKeepsTheRules(int width, int height)
    {
        using var songs = new TestSongs();
        var names = new[] { songs.AddPlain("Alpha"), songs.AddPlain("Beta"), songs.AddPlain("Gamma") };
        using var select = new SelectScene(names);
        (select.Host.Display.Width, select.Host.Display.Height) = (width, height);
        select.Host.Step(3);
        var faults = LayoutRules.Check(select.Host.Runtime, "song selection");
        foreach (var f in faults)
        {
            output.WriteLine(f);
        }
        Assert.Empty(faults);
    }
}
