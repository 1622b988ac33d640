using Framebeat.Engine;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Rendering;
using Manager;
using Persistent;

namespace Framebeat.Game.Tests.Foundation;

/// <summary>The tuning holder installs itself as the run's score tuning: these tests run apart from the score tests.</summary>
[CollectionDefinition(nameof(TuningAndGlobalDataTests), DisableParallelization = true)]
public sealed class GlobalTuningCollection
{
}

[Collection(nameof(TuningAndGlobalDataTests))]
public class TuningAndGlobalDataTests
{
    [Theory]
    [InlineData(120u, 1u, 120)]
    [InlineData(60000u, 1001u, 59)]
    [InlineData(144000u, 1001u, 143)]
    [InlineData(60u, 1u, 60)]
    public void RefreshRateIsTruncatedToWholeFrames(uint numerator, uint denominator, int expected)
    {
        using var host = new HeadlessHost();
        host.Display.RefreshRate = new RefreshRate(numerator, denominator);
        var values = new GameObject("values").AddComponent<ValueManager>();
        Assert.Equal(expected, values.currentTargetFPS);
    }

    [Fact]
    public void TuningValuesComeFromConfigurationAndSetTheFrameRate()
    {
        using var host = new HeadlessHost();
        var values = new GameObject("values").AddComponent<ValueManager>();
        Assert.Equal(values.fps, Application.targetFrameRate);
        Assert.True(values.fps > 0);
        Assert.True(values.onlineJudgeRange > values.offlineJudgeRange);
        Assert.True(values.noteRightJudgeRange > values.noteLeftJudgeRange);
        Assert.True(values.fullFlickNoteRightJudgeRange > values.fullFlickNoteLeftJudgeRange);
        Assert.InRange(values.goodJudgePercent, 0f, 1f);
        Assert.True(values.fingerSavePosition * values.currentTargetFPS >= 2);
        Assert.NotEqual(default, values.perfectJudge);
        Assert.Same(values, ValueManager.Instance);
        Assert.Equal(values.tapWeight, UtilityCode.Tuning.Score.TapWeight);
        Assert.NotNull(new GameObject("judge").AddComponent<JudgeManager>());
        Assert.Equal(0.065f, JudgeManager.Perfect);
    }

    [Fact]
    public void ResultsScoreOutsideThePlayAsTheyDidInIt()
    {
        using var host = new HeadlessHost();
        var values = new GameObject("values").AddComponent<ValueManager>();
        var grade = new Data.ArchiveData.Grade { tapCount = 6, dragCount = 4 };
        for (int i = 0; i < 10; i++)
        {
            grade.AddScore(i < 6 ? Data.Enumerate.NoteType.Tap : Data.Enumerate.NoteType.Drag, Data.Enumerate.NoteJudge.Perfect, false);
        }

        float inPlay = grade.Score;
        string stored = Newtonsoft.Json.JsonConvert.SerializeObject(grade);
        Framebeat.Engine.Object.Destroy(values.gameObject);
        host.Step();

        // The results screen, song selection and the archive's comparison read scores after the
        // gameplay scene (and its tuning holder) is gone.
        Assert.Equal(1_000_000f, inPlay, 1f);
        Assert.Equal(inPlay, grade.Score);
        Assert.Equal(inPlay, Newtonsoft.Json.JsonConvert.DeserializeObject<Data.ArchiveData.Grade>(stored)!.Score);
        Assert.Equal(values.calculatedAreaRange, UtilityCode.Tuning.Curve.CalculatedAreaRange);
        Assert.Equal(values.reservedBits, UtilityCode.Tuning.Curve.ReservedBits);
    }

    /// <summary>
    /// The shared data lives across scene loads and limits the menus to twice the display's refresh rate (the test display
    /// reports 60 Hz); a play keeps its own cap while its tuning holder lives, and the menus' limit comes back after it.
    /// </summary>
    [Fact]
    public void GlobalDataSurvivesSceneLoadsAndLimitsTheMenusButNotThePlay()
    {
        using var host = new HeadlessHost();
        Framebeat.Engine.SceneManagement.SceneManager.Register("Title", _ => new GameObject("Persistent").AddComponent<GlobalData>());
        Framebeat.Engine.SceneManagement.SceneManager.Register("SelectMusic", _ => { });
        Framebeat.Engine.SceneManagement.SceneManager.Register("Gameplay", _ => new GameObject("values").AddComponent<ValueManager>());
        Framebeat.Engine.SceneManagement.SceneManager.LoadScene("Title");
        host.Step();
        var data = GlobalData.Instance;
        Assert.NotNull(data);
        Assert.Equal(120, Application.targetFrameRate);
        Assert.Equal(5, data.hardColor.Count);
        Assert.Equal("SelectMusic", data.return2Where);
        Framebeat.Engine.SceneManagement.SceneManager.LoadScene("SelectMusic");
        host.Step();
        Assert.Same(data, GlobalData.Instance);
        Assert.Equal(1920, data.ScreenWidth);

        Framebeat.Engine.SceneManagement.SceneManager.LoadScene("Gameplay");
        host.Step(3);
        Assert.Equal(ValueManager.Instance.fps, Application.targetFrameRate);
        Assert.NotEqual(120, ValueManager.Instance.fps);
        Framebeat.Engine.SceneManagement.SceneManager.LoadScene("SelectMusic");
        host.Step(2);
        Assert.Equal(120, Application.targetFrameRate);
    }

    [Theory]
    [InlineData(0, 60.0, 120)]
    [InlineData(0, 59.94, 120)]
    [InlineData(0, 144.0, 288)]
    [InlineData(0, 0.0, 120)]
    [InlineData(90, 60.0, 90)]
    [InlineData(-1, 60.0, GlobalData.UncappedFrameRate)]
    public void TheMenusFrameRateFollowsTheSettingAndTheDisplay(int setting, double refreshHz, int expected) =>
        Assert.Equal(expected, GlobalData.MenuFrameRate(setting, refreshHz));

    [Fact]
    public void RankPictureFollowsTheResult()
    {
        using var host = new HeadlessHost();
        var data = new GameObject("g").AddComponent<GlobalData>();
        data.AP = Sprite.Create(new Texture2D("ap", 1, 1));
        data.FC = Sprite.Create(new Texture2D("fc", 1, 1));
        data.F = Sprite.Create(new Texture2D("f", 1, 1));
        Assert.Same(data.AP, data.GetScoreIconByScore(new Data.ArchiveData.Grade { tapPerfect = 3, tapCount = 3 }));
        Assert.Same(data.FC, data.GetScoreIconByScore(new Data.ArchiveData.Grade { tapPerfect = 2, tapGood = 1, tapCount = 3 }));
        Assert.Same(data.F, data.GetScoreIconByScore(new Data.ArchiveData.Grade { tapMiss = 3, tapCount = 3 }));
    }
}
