using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.SceneManagement;
using Framebeat.Game.Tests.Archive;
using Framebeat.Game.Tests.Play;
using Framebeat.Game.Tests.Title;
using Newtonsoft.Json.Linq;
using static Framebeat.Game.Tests.Configuration.BadValueTests;

namespace Framebeat.Game.Tests.Configuration;

/// <summary>
/// A run whose data folder overrides every configuration file with every value bad at once (of one sort per case):
/// the title opens and leads to song selection, a play runs to its results, and the log names each refused value by
/// file and key (those of screens the run does not open as they are read).
/// </summary>
[Collection(Framebeat.Game.Tests.Gameplay.GameplayCollection.Name)]
public class BadConfigurationRunTests
{
    [Theory]
    [InlineData(Bad.WrongKind)]
    [InlineData(Bad.Zero)]
    [InlineData(Bad.Negative)]
    [InlineData(Bad.Huge)]
    [InlineData(Bad.NaNText)]
    public void WithEveryValueBadTheTitleAndAPlayStillRunToTheirEnd(Bad bad)
    {
        using var data = new TempFolder();
        var overrides = Directory.CreateDirectory(Path.Combine(data.Path, "Config")).FullName;
        var expected = new List<string>();
        foreach (var (section, type) in ShippedConfigurationTests.Sections())
        {
            var file = Path.Combine(overrides, section + ".json");
            var values = new JObject();
            foreach (var field in Fields(type))
            {
                var token = Token(bad, field.FieldType);
                values[field.Name] = token;
                if (ConfigSource.Sections(type)[0].Overridable && !MayBeTaken(bad, field, token))
                {
                    expected.Add($"{file}: \"{field.Name}\" ");
                }
            }
            File.WriteAllText(file, values.ToString());
        }

        var logged = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            lock (logged)
            {
                logged.Add(message);
            }
        }
        Debug.LogMessageReceived += OnLog;
        Config.Use(new ConfigSource(ShippedConfigurationTests.Folder, overrides));
        try
        {
            using (var folder = new TempFolder())
            using (var title = new TitleRun(folder.Path))
            {
                title.SignIn();
                Assert.True(title.Host.StepUntil(() => SceneManager.GetSceneByName("SelectMusic") is not null, 60), "song selection did not load behind the title");
                Assert.NotNull(GameObject.Find("Title Canvas"));
            }
            using (var run = new PlayRun(flow: true))
            {
                run.Host.Runtime.Input.AddSource(new TouchBot(0));
                Assert.True(run.PlayToEnd(), "the play did not end");
                Assert.True(run.Host.StepUntil(() => Scenes.End.UIManager.Instance?.Shown is not null && SceneManager.GetSceneByName("Gameplay") is null, 600), "no results");
            }
            // The screens this run did not open (settings, loading, the demo) read their files as they open.
            foreach (var (section, type) in ShippedConfigurationTests.Sections())
            {
                Config.Source.Apply(section, Activator.CreateInstance(type)!);
            }
            string[] log;
            lock (logged)
            {
                log = [.. logged];
            }
            var unnamed = expected.Where(e => !log.Any(l => l.Contains(e, StringComparison.Ordinal))).ToList();
            Assert.True(unnamed.Count == 0, "not named in the log: " + string.Join(", ", unnamed));
            Assert.Contains(log, l => l.Contains(Path.Combine(overrides, "archive.json") + " is ignored", StringComparison.Ordinal));
        }
        finally
        {
            Config.Use(null);
            Debug.LogMessageReceived -= OnLog;
        }
    }
}
