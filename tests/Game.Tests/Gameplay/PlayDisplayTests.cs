using Framebeat.Engine;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.UI;
using Manager;

namespace Framebeat.Game.Tests.Gameplay;

/// <summary>The in-play combo, score and accuracy labels, formatted into reused buffers.</summary>
[Collection(GameplayCollection.Name)]
public sealed class PlayDisplayTests
{
    [Fact]
    public void ComboScoreAndAccuracyFollowEachChangeInTheirFormats()
    {
        using var host = new HeadlessHost();
        var ui = new GameObject("ui").AddComponent<UIManager>();
        ui.combo = new GameObject("combo", new RectTransform()).AddComponent<Text>();
        ui.score = new GameObject("score", new RectTransform()).AddComponent<Text>();
        ui.accuracy = new GameObject("accuracy", new RectTransform()).AddComponent<Text>();

        // Invariant culture (the build's globalisation mode): "P2" writes a space before the percent sign.
        (int combo, float score, float accuracy, string c, string s, string a)[] steps =
        [
            (1234, 987654.9f, 0.9877f, "1234", "0987654", "98.77 %"),
            (7, 1000000f, 1f, "7", "1000000", "100.00 %"),
            (0, 12f, 0.5f, "0", "0000012", "50.00 %"),
            (0, 12f, 0.5f, "0", "0000012", "50.00 %"),
        ];
        foreach (var (combo, score, accuracy, c, s, a) in steps)
        {
            ui.ChangeComboAndScoreText(combo, score, accuracy);
            host.Step();
            Assert.Equal((c, s, a), (ui.combo.text, ui.score.text, ui.accuracy.text));
            Assert.Equal((c, s, a), (ui.ComboText, ui.ScoreText, ui.AccuracyText));
            Assert.Equal(s, string.Concat(ui.score.Runs.Select(r => r.Text)));
        }
    }
}
