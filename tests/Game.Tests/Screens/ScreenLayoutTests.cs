using Framebeat.Engine;
using Scenes.PublicScripts;
using Xunit.Abstractions;

namespace Framebeat.Game.Tests.Screens;

/// <summary>
/// Every screen, page, layer and dialog of the game (as <see cref="ScreenCatalogue"/> opens them for --scene) keeps the
/// layout rules at the five window shapes, at 1920 × 1080 and at 640 × 480, in every language, measured with the
/// packaged fonts as the window draws them.
/// </summary>
[Collection(Framebeat.Game.Tests.Gameplay.GameplayCollection.Name)]
public class ScreenLayoutTests(ITestOutputHelper output)
{
    private static readonly (int Width, int Height)[] Shapes =
    [
        (1280, 960),   // 4:3
        (1280, 800),   // 16:10
        (1280, 720),   // 16:9
        (1680, 720),   // 21:9
        (720, 1280),   // 9:16
        (1920, 1080),
        (640, 480),
    ];

    /// <summary>The packaged fonts, as the window measures and draws text.</summary>
    internal static readonly Lazy<Framebeat.Engine.MonoGame.Rendering.FontChain> Fonts =
        new(() => Framebeat.Engine.MonoGame.Rendering.FontChain.FromFolder(Path.Combine(Application.dataPath, "Fonts")));

    public static TheoryData<string, string> Screens
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var name in ScreenCatalogue.Names)
            {
                foreach (var language in new[] { "zh", "en" })
                {
                    data.Add(name, language);
                }
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryScreenKeepsTheRulesAtEveryShape(string name, string language)
    {
        var faults = new List<string>();
        foreach (var (width, height) in Shapes)
        {
            using var run = Open(name, width, height, language);
            faults.AddRange(LayoutRules.Check(run.Host.Runtime, name));
        }
        foreach (var f in faults)
        {
            output.WriteLine(f);
        }
        Assert.Empty(faults);
    }

    /// <summary>A run with <paramref name="name"/> opened and shown on a window of the given size.</summary>
    internal static ScreenHarness Open(string name, int width, int height, string language = "zh")
    {
        var run = new ScreenHarness(width, height);
        Framebeat.Engine.UI.UISystem.For(run.Host.Runtime).DefaultFont = Fonts.Value;
        Assert.True(UtilityCode.Language.For(run.Host.Runtime).Set(language));
        run.StartRunWideObjects();
        ScreenCatalogue.Open(name);
        Assert.True(run.Host.WaitUntil(() => ScreenCatalogue.IsReady(name), 20_000), $"{name} did not come in at {width}x{height}");
        // The entrance's fade and the focus settle.
        run.Host.Step(45);
        return run;
    }
}
