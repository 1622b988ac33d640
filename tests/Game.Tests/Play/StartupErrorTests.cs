using Framebeat.Engine;
using Framebeat.Engine.Hosting;
using Scenes.PublicScripts;
using Text = Framebeat.Engine.UI.Text;

namespace Framebeat.Game.Tests.Play;

/// <summary>A start of a run that throws ends on an error screen and a log line, not in an abort.</summary>
public class StartupErrorTests
{
    [Fact]
    public void AFailingStartIsLoggedAndShownAndItsObjectsAreRemoved()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        void Collect(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                lock (errors)
                {
                    errors.Add(message);
                }
            }
        }

        Debug.LogMessageReceived += Collect;
        bool started;
        try
        {
            started = StartupError.Guard(() =>
            {
                _ = new GameObject("Half built");
                throw new ArgumentException("The value cannot be an empty string or composed entirely of whitespace. (Parameter 'song')");
            });
            host.Step();
        }
        finally
        {
            Debug.LogMessageReceived -= Collect;
        }

        Assert.False(started);
        Assert.Null(GameObject.Find("Half built"));
        var labels = new List<Text>();
        GameObject.Find("Error canvas")!.GetComponentsInChildren(labels);
        var shown = labels.Select(t => t.text).ToArray();
        Assert.Equal(UtilityCode.Language.Instance.Get(StartupError.Title), shown[0]);
        Assert.Contains("Parameter 'song'", shown[1], StringComparison.Ordinal);
        lock (errors)
        {
            Assert.Contains(errors, e => e.StartsWith("start-up failed: System.ArgumentException", StringComparison.Ordinal));
        }

        Assert.True(StartupError.Guard(() => _ = new GameObject("Built")));
        host.Step();
        Assert.NotNull(GameObject.Find("Built"));
    }

    /// <summary>A second copy's notice comes before any screen (the kit's dialog is not there): it shows texts, not keys.</summary>
    [Theory]
    [InlineData("zh")]
    [InlineData("en")]
    public void ASecondCopysNoticeShowsItsTextsInTheLanguage(string code)
    {
        using var host = new HeadlessHost();
        var language = UtilityCode.Language.Instance;
        Assert.True(language.Set(code));
        AlreadyRunningNotice.Show();
        var dialogs = Framebeat.Engine.UI.DialogLayer.current;
        var config = Framebeat.Engine.Configuration.Config.Load<AlreadyRunningConfig>();
        Assert.Equal(
            (language.Get(config.title), language.Get(config.message), (language.Get(config.closeLabel), "")),
            (dialogs.CurrentTitle, dialogs.CurrentMessage, dialogs.CurrentLabels));
        Assert.DoesNotContain(config.title, dialogs.CurrentTitle, StringComparison.Ordinal);
    }
}
