using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Framebeat.Game.Tests.Archive;
using Framebeat.Game.Tests.Gameplay;
using Scenes.Settings.Content;
using Persistent;
using Text = Framebeat.Engine.UI.Text;
using Mode = Data.Enumerate.HitSoundMode;
using SettingsUI = Scenes.Settings.UIManager;

namespace Framebeat.Game.Tests.SettingsScreen;

/// <summary>The controls of the settings screen, the way back, and keeping what was changed.</summary>
[Collection(GameplayCollection.Name)]
public class SettingsScreenTests
{
    private static string Label(string row) => SettingsRun.Find(row + "/Value").GetComponent<Text>()!.text;

    private static Slider SliderOf(string row) => SettingsRun.Find<ContentBase>(row).thisSlider!;

    [Fact]
    public void EveryConfiguredRowIsBuiltAndTheScreenOpensWithoutErrors()
    {
        using var run = new SettingsRun();
        var config = Scenes.Settings.SettingsScene.LoadConfig();
        foreach (var row in config.rows.Where(r => r.control is not null))
        {
            Assert.NotNull(SettingsRun.Find(row.control!).GetComponent<ContentBase>());
        }
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(0.0129f, "12ms", 12f)]
    [InlineData(-0.0129f, "-12ms", -12f)]
    [InlineData(0f, "0ms", 0f)]
    public void TheOffsetShowsWholeMillisecondsTruncatedTowardZero(float stored, string label, float slider)
    {
        using var run = new SettingsRun(a => a.archiveData.settings.offset = stored);
        Assert.Equal(label, Label("Offset"));
        Assert.Equal(slider, SliderOf("Offset").value);
    }

    [Fact]
    public void MovingTheOffsetSliderTo35StoresThirtyFiveThousandthsOfASecond()
    {
        using var run = new SettingsRun();
        SliderOf("Offset").value = 35f;
        Assert.Equal(0.035f, run.Settings.offset);
        Assert.Equal("35ms", Label("Offset"));
        SliderOf("StrandardHitSoundOffset").value = -120f;
        Assert.Equal(-0.12f, run.Settings.strandardHitSoundOffset);
    }

    [Fact]
    public void StepButtonsCarryTheOffsetPastTheSlidersRangeWhileTheLabelShowsTheTrueValue()
    {
        using var run = new SettingsRun(a => a.archiveData.settings.offset = 0.495f);
        run.Click("Offset/Step +10");
        Assert.Equal(0.505f, run.Settings.offset, 6);
        Assert.Equal("505ms", Label("Offset"));
        Assert.Equal(500f, SliderOf("Offset").value);
        run.Click("Offset/Step −10");
        run.Click("Offset/Step −1");
        Assert.Equal("494ms", Label("Offset"));
        Assert.Equal(494f, SliderOf("Offset").value);
    }

    [Fact]
    public void ThirtyFiveSmallStepsShowThirtyFiveMilliseconds()
    {
        // 35 single-precision additions of 0.001 make 0.034999996: shown as the 35 ms the player stepped to.
        using var run = new SettingsRun();
        for (int i = 0; i < 35; i++)
        {
            run.Click("Offset/Step +1");
        }
        Assert.Equal("35ms", Label("Offset"));
        Assert.Equal(35f, SliderOf("Offset").value);
    }

    [Fact]
    public void TwoQuickClicksOnAToggleLeaveTheSettingAsItWasAndTheIndicatorGoesBack()
    {
        using var run = new SettingsRun();
        Assert.False(run.Settings.APFC);
        var indicator = SliderOf("APFC");
        run.Click("APFC");
        Assert.True(run.Settings.APFC);
        Assert.Equal(UtilityCode.Language.Instance.Get(ToggleContent.On), Label("APFC"));
        Assert.InRange(indicator.value, 0.1f, 0.9f);

        run.Click("APFC");
        Assert.False(run.Settings.APFC);
        Assert.Equal(UtilityCode.Language.Instance.Get(ToggleContent.Off), Label("APFC"));
        float back = indicator.value;
        Assert.InRange(back, 0.1f, 0.9f);
        run.Host.Step();
        Assert.True(indicator.value < back, "the indicator turns back towards its old end");
        run.Host.Step(120);
        Assert.InRange(indicator.value, 0f, ToggleContent.Arrived);
    }

    [Fact]
    public void TheIndicatorMovesATenthOfTheRemainingDistanceAndStopsWithinAThousandth()
    {
        using var run = new SettingsRun(a => a.archiveData.settings.enableHitSound = true);
        var indicator = SliderOf("HitSound");
        Assert.Equal(1f, indicator.value);
        var control = SettingsRun.Find<HitSound>("HitSound");
        var slide = control.StartCoroutine(control.LerpSlider());
        Assert.False(run.Settings.enableHitSound);
        Assert.Equal(0.9f, indicator.value, 5);
        run.Host.Step();
        Assert.Equal(0.81f, indicator.value, 5);
        Assert.True(run.Host.StepUntil(() => slide.IsDone, maxFrames: 200));
        Assert.InRange(indicator.value, 0.0001f, ToggleContent.Arrived);
        float stopped = indicator.value;
        run.Host.Step(5);
        Assert.Equal(stopped, indicator.value);
    }

    [Theory]
    [InlineData(Mode.AtOnce, "即时", 0f, Mode.Strandard, "正解")]
    [InlineData(Mode.Strandard, "正解", 1f, Mode.AtOnce, "即时")]
    [InlineData(Mode.Mixed, "混合", 0.5f, Mode.Mixed, "混合")]
    public void TheHitSoundModeSwitchesBetweenTheFirstTwoModesAndRefusesMixed(Mode stored, string shown, float at, Mode afterClick, string label)
    {
        using var run = new SettingsRun(a => a.archiveData.settings.hitSoundMode = stored);
        Assert.Equal(shown, Label("HitSoundMode"));
        Assert.Equal(at, SliderOf("HitSoundMode").value);
        run.Click("HitSoundMode");
        Assert.Equal(afterClick, run.Settings.hitSoundMode);
        Assert.Equal(label, Label("HitSoundMode"));
        Assert.Equal(stored == Mode.Mixed ? 1 : 0, run.Errors.Count(e => e == Scenes.Settings.Content.HitSoundMode.NoSuchMode));
        // The rest of the screen still works.
        run.Click("APFC");
        Assert.True(run.Settings.APFC);
    }

    [Fact]
    public void AModeOutsideTheThreeLeavesTheControlWithoutAClickHandler()
    {
        using var run = new SettingsRun(a => a.archiveData.settings.hitSoundMode = (Mode)5);
        Assert.Equal(1, run.Errors.Count(e => e == Scenes.Settings.Content.HitSoundMode.NoSuchMode));
        run.Click("HitSoundMode");
        run.Click("HitSoundMode");
        Assert.Equal((Mode)5, run.Settings.hitSoundMode);
        Assert.Equal(1, run.Errors.Count(e => e == Scenes.Settings.Content.HitSoundMode.NoSuchMode));
        Assert.Equal("", Label("HitSoundMode"));
    }

    [Fact]
    public void SlidersStoreTheirValueUnchangedWithinTheirConfiguredRange()
    {
        using var run = new SettingsRun();
        SliderOf("MusicVolume").value = 0.42f;
        Assert.Equal(0.42f, run.Settings.musicVolume);
        Assert.Equal("42%", Label("MusicVolume"));
        SliderOf("PlaySpeed").value = 1.5f;
        Assert.Equal(1.5f, run.Settings.playSpeed);
        Assert.Equal("1.5", Label("PlaySpeed"));
        // The play speed never reaches 0: the play clock runs at it and divides by it.
        SliderOf("PlaySpeed").value = 0f;
        Assert.True(run.Settings.playSpeed > 0f);
        // A speed chosen earlier in the run is what the label shows when the screen opens again.
        run.Open();
        Assert.Equal(run.Settings.playSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture), Label("PlaySpeed"));
    }

    [Fact]
    public void KeyFingersIsOnWhileTheKeysPlay()
    {
        using var run = new SettingsRun();
        Assert.Equal(UtilityCode.Language.Instance.Get(ToggleContent.On), Label("KeyFingers"));
        run.Click("KeyFingers");
        Assert.True(run.Settings.disableKeyFingers);
        Assert.Equal(UtilityCode.Language.Instance.Get(ToggleContent.Off), Label("KeyFingers"));
    }

    /// <summary>
    /// The menus' frame limit walks its configured choices (automatic, frames, no limit) and the window follows at once,
    /// as it follows the vertical sync toggle; the test display reports 60 Hz, so automatic is 120.
    /// </summary>
    [Fact]
    public void TheFrameLimitAndVerticalSyncApplyAtOnce()
    {
        using var run = new SettingsRun();
        Assert.Equal("自动 · 120 帧", Label("MenuFrameRate"));
        run.Host.Step();
        Assert.Equal(120, Framebeat.Engine.Application.targetFrameRate);
        string[] shown = ["30 帧", "60 帧", "120 帧", "144 帧", "240 帧", "不限", "自动 · 120 帧"];
        int[] rates = [30, 60, 120, 144, 240, Persistent.GlobalData.UncappedFrameRate, 120];
        for (int i = 0; i < shown.Length; i++)
        {
            run.Click("MenuFrameRate");
            run.Host.Step();
            Assert.Equal((shown[i], rates[i]), (Label("MenuFrameRate"), Framebeat.Engine.Application.targetFrameRate));
        }
        Assert.False(Framebeat.Engine.Screen.vSync);
        run.Click("VSync");
        run.Host.Step();
        Assert.True(run.Settings.vSync);
        Assert.True(Framebeat.Engine.Screen.vSync);
    }

    [Theory]
    [InlineData(0, 30)]
    [InlineData(240, -1)]
    [InlineData(-1, 0)]
    [InlineData(75, 120)]
    [InlineData(500, -1)]
    [InlineData(-7, 0)]
    public void AFrameLimitThatIsNoChoiceMovesToTheFirstAboveIt(int current, int next) =>
        Assert.Equal(next, MenuFrameRate.Next([0, 30, 60, 120, 144, 240, -1], current));

    [Fact]
    public void TheNoteSizeIsShownAndCannotBeChanged()
    {
        using var run = new SettingsRun(a => a.archiveData.settings.noteSize = 1.25f);
        Assert.Equal("1.25", Label("NoteSize"));
        var control = SettingsRun.Find<NoteSize>("NoteSize");
        Assert.Null(control.thisSlider);
        Assert.Null(control.thisButton);
    }

    [Fact]
    public void AfterAStartThatLoadsTheArchiveTheUnstoredSettingsShowTheirDefaults()
    {
        using var folder = new TempFolder();
        using (var first = new SettingsRun(folder: folder, open: false))
        {
            var s = first.Settings;
            (s.autoPlay, s.easyJudge, s.screenJudge, s.verticalJudge, s.playSpeed) = (true, true, true, true, 1.5f);
            s.offset = 0.02f;
            first.Archive.SaveArchiveAsync();
            first.Wait(first.Archive.LastSave);
        }
        using var run = new SettingsRun(folder: folder);
        Assert.True(run.Archive.isLoaded);
        Assert.Equal("20ms", Label("Offset"));
        foreach (var row in new[] { "AutoPlay", "EasyJudge", "ScreenJudge", "VerticalJudge" })
        {
            Assert.Equal(UtilityCode.Language.Instance.Get(ToggleContent.Off), Label(row));
            Assert.Equal(0f, SliderOf(row).value);
        }
        Assert.Equal("1", Label("PlaySpeed"));
        Assert.Equal(1f, SliderOf("PlaySpeed").value);
    }

    [Fact]
    public void AnArchiveReadAfterTheScreenOpenedIsShownAndStepsFromItsValues()
    {
        using var folder = new TempFolder();
        using (var earlier = new SettingsRun(folder: folder, open: false))
        {
            (earlier.Settings.offset, earlier.Settings.musicVolume) = (0.033f, 0.77f);
            earlier.Archive.SaveArchiveAsync();
            earlier.Wait(earlier.Archive.LastSave);
        }
        // The screen opens on the initial archive (its data folder has no file yet), then the file is read.
        using var run = new SettingsRun();
        Assert.Equal(("0ms", 1f), (Label("Offset"), SliderOf("MusicVolume").value));
        System.IO.File.Copy(folder.Archive, run.Folder.Archive, overwrite: true);
        run.Archive.LoadArchiveAsync();
        run.Wait(run.Archive.LastLoad);

        Assert.Equal("33ms", Label("Offset"));
        Assert.Equal(33f, SliderOf("Offset").value);
        Assert.Equal(0.77f, SliderOf("MusicVolume").value);
        run.Click("Offset/Step +1");
        Assert.Equal("34ms", Label("Offset"));
        Assert.Equal(0.034f, run.Settings.offset, 6);
    }

    [Fact]
    public void ClosingTheGameOnTheScreenKeepsTheChangeAndReportsNoError()
    {
        using var folder = new TempFolder();
        var run = new SettingsRun(folder: folder);
        run.Click("Offset/Step +1");
        var errors = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level >= LogLevel.Error)
            {
                lock (errors)
                {
                    errors.Add(message);
                }
            }
        }
        Debug.LogMessageReceived += OnLog;
        var save = Task.CompletedTask;
        try
        {
            // As closing the window does, outside a frame: every scene and then every kept object is destroyed.
            SynchronizationContext.SetSynchronizationContext(null);
            var archive = run.Persistent!.Archive;
            run.Dispose();
            save = archive.LastSave;
            // A save the screen started as it went may still run on; it must not fail for want of the objects.
            SpinWait.SpinUntil(() => save.IsCompleted, TimeSpan.FromSeconds(3));
        }
        finally
        {
            Debug.LogMessageReceived -= OnLog;
        }
        Assert.Empty(errors);
        Assert.Equal(0.001f, Plays.ReadArchive(folder.Archive).settings.offset, 6);
    }

    [Theory]
    [InlineData("SelectMusic", "SelectMusic")]
    [InlineData("Settings", "SelectMusic")]   // this screen again on top of itself would leave the player nowhere
    public void ReturnOpensTheSceneReturn2WhereNamesOnceAndRecordsSettings(string return2Where, string opened)
    {
        using var run = new SettingsRun(a => GlobalData.Instance!.return2Where = return2Where);
        run.Click("Return");
        Assert.Equal("Settings", run.Global.return2Where);
        var ui = SettingsUI.Instance!;
        Assert.True(ui.animator!.GetBool("ComingOut"));
        Assert.True(run.Host.StepUntil(() => Scenes.SelectMusic.UIManager.Instance?.animator?.GetBool("Entrance") == true, maxFrames: 60));
        Assert.True(run.Host.StepUntil(() => SceneManager.GetSceneByName("Settings") is null, maxFrames: 120));
        Assert.Equal(1, Enumerable.Range(0, SceneManager.sceneCount).Count(i => SceneManager.GetSceneAt(i).name == opened));
    }

    [Fact]
    public void EscLeavesTheScreenOrClosesTheOpenPageFirst()
    {
        using var run = new SettingsRun();
        run.Click("AboutUS/Button");
        Assert.True(SettingsRun.Find("About Page").activeSelf);
        run.Press(Key.Escape);
        Assert.Null(GameObject.Find("About Page"));
        Assert.False(SettingsUI.Instance!.animator!.GetBool("ComingOut"));
        run.Press(Key.Escape);
        Assert.True(SettingsUI.Instance!.animator!.GetBool("ComingOut"));
    }

    [Fact]
    public void ChangedSettingsReachTheArchiveFileWhenThePlayerLeavesAndNothingIsWrittenForNoChange()
    {
        using var run = new SettingsRun();
        run.Click("Return");
        run.Wait(run.Archive.LastSave);
        Assert.False(File.Exists(run.Folder.Archive), "nothing changed, nothing written");

        run.Open();
        SliderOf("MusicVolume").value = 0.3f;
        run.Click("Offset/Step +10");
        run.Click("Return");
        run.Wait(run.Archive.LastSave);
        var stored = run.StoredSettings();
        Assert.Equal((0.3f, 0.01f), (stored.musicVolume, stored.offset));
    }

    [Fact]
    public void AChangeIsKeptWhenTheGameClosesOnTheSettingsScreen()
    {
        using var folder = new TempFolder();
        using (var run = new SettingsRun(folder: folder))
        {
            run.Click("MultiTouch");
            Assert.False(run.Settings.hasOther);
        }
        // The game is gone; a new start reads the file.
        using var again = new SettingsRun(folder: folder);
        Assert.False(again.Settings.hasOther);
        Assert.Equal(UtilityCode.Language.Instance.Get(ToggleContent.Off), Label("MultiTouch"));
    }

    [Fact]
    public void TheAboutPageNamesTheVersionTheLibrariesAndShowsTheLicenceFiles()
    {
        using var run = new SettingsRun();
        run.Click("AboutUS/Button");
        var texts = new List<Text>();
        SettingsRun.Find("About Page").GetComponentsInChildren(texts);
        var all = string.Join("\n", texts.Select(t => t.text));
        Assert.Contains(AboutUS.Version(), all, StringComparison.Ordinal);
        Assert.Contains("SIL OPEN FONT LICENSE", all, StringComparison.Ordinal);
        Assert.Contains("DejaVu", all, StringComparison.Ordinal);
        Assert.Contains("Licence of the generated content", all, StringComparison.Ordinal);
        Assert.DoesNotContain("找不到", all, StringComparison.Ordinal);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void TheAboutPageNamesTheLibraryVersionsTheBuildUses()
    {
        // The pinned versions live in Directory.Packages.props; a stale about page would name others.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Packages.props")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(dir!.FullName, "Directory.Packages.props"));
        var pinned = props.Descendants("PackageVersion").ToDictionary(p => (string)p.Attribute("Include")!, p => (string)p.Attribute("Version")!);
        var about = Scenes.Settings.SettingsScene.LoadConfig().about;
        foreach (var package in new[] { "MonoGame.Framework.DesktopGL", "FontStashSharp.MonoGame", "NVorbis", "Newtonsoft.Json", "BouncyCastle.Cryptography" })
        {
            var listed = about.libraries.SingleOrDefault(l => l.name == package);
            Assert.True(listed is not null, $"{package} is not on the about page");
            Assert.Equal(pinned[package], listed!.version);
        }
    }

    [Fact]
    public void TheNoteGuideShowsTheSevenKindsWithThePlaysPictures()
    {
        using var run = new SettingsRun();
        run.Click("Introduction/Button");
        var notes = SettingsRun.Find("Introduction Page/Notes");
        Assert.Equal(7, notes.transform.childCount);
        var art = Scenes.Gameplay.GameplayScene.Art(new Scenes.Gameplay.GameplayConfig());
        var pictures = new List<Image>();
        notes.GetComponentsInChildren(pictures);
        Assert.Contains(pictures, p => ReferenceEquals(p.sprite, art.tap));
        Assert.Contains(pictures, p => ReferenceEquals(p.sprite, art.fullFlickBlue));
        // Every card says how its note is played.
        var texts = new List<Text>();
        notes.GetComponentsInChildren(texts);
        var hows = texts.Where(t => t.gameObject.name == "How").ToList();
        Assert.Equal(7, hows.Count);
        Assert.All(hows, t => Assert.False(string.IsNullOrWhiteSpace(t.text)));
    }
}
