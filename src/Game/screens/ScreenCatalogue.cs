using Data.ArchiveData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.SceneManagement;
using Manager;
using Persistent;
using Persistent.Canvas;
using Scenes.Settings.Content;

namespace Scenes.PublicScripts;

/// <summary>
/// Every screen, page, layer and dialog of the game by a name, each opened as a run reaches it, with the run-wide
/// objects made as the title makes them: the desktop's --scene NAME and the layout tests open them from here. The
/// results screen shows a sample play (never stored). <see cref="IsReady"/> says when the opened one is in front.
/// </summary>
public static class ScreenCatalogue
{
    public static readonly string[] Names =
    [
        "Title", "SignIn", "Privacy", "Loading", "SelectMusic", "NimRa", "Quit",
        "Settings", "Calibration", "Controls", "Guide", "About", "Gameplay", "Pause", "End",
    ];

    /// <summary>Opens <paramref name="name"/> (one of <see cref="Names"/>) in the current engine.</summary>
    public static void Open(string name, bool autoplay = false)
    {
        if (autoplay)
        {
            RunObjects.PlayByItself();
        }
        switch (name)
        {
            case "Title" or "SignIn" or "Privacy":
                RunObjects.Create(agreed: name != "Privacy");
                Background.Instance?.PlayEntrance();
                Account.Instance?.SetAlpha2Zero();
                SceneManager.LoadSceneAsync(SceneNames.Title, LoadSceneMode.Single).completed += _ =>
                {
                    if (Object.FindAnyObjectByType<Title.AgreeAndProceed>() is { } agree)
                    {
                        agree.alwaysAsk = name == "Privacy";
                    }
                    if (name == "Title" && Object.FindAnyObjectByType<Title.TapTapLogin>() is { } login)
                    {
                        login.readyAtOnce = true;
                    }
                };
                break;
            case "Gameplay" or "Pause":
                RunObjects.ForPlay(autoplay);
                var selection = Gameplay.GameplayLauncher.EnsureSelection();
                string? song = SelectMusic.SongCatalogue.Song(selection, selection.CurrentMusicIndex)?.Folder;
                if (song is not null)
                {
                    Gameplay.GameplayLauncher.Play(song, Hard.Intuition);
                }
                if (name == "Pause")
                {
                    // Paused once the play has started (the pause button is locked before).
                    When.Ready(static () => StateManager.Instance is { IsStart: true }, Gameplay.Pause.PausePlay);
                }
                break;
            case "End":
                OpenResults();
                break;
            default:
                OpenMenu(name);
                break;
        }
        Debug.Log($"start: scene {name}");
    }

    /// <summary>True once the screen opened as <paramref name="name"/> is shown (its objects built, its entrance started).</summary>
    public static bool IsReady(string name) => name switch
    {
        "Title" => Object.FindAnyObjectByType<Title.TouchToStart>() is { enabled: true },
        "SignIn" => Object.FindAnyObjectByType<Title.TapTapLogin>() is { isActiveAndEnabled: true },
        "Privacy" => Framebeat.Engine.GameObject.Find("Privacy Canvas") is { activeInHierarchy: true },
        "Loading" => Loading.Controller.Instance is { } c && c.overallAnim is { } o && o.gameObject.GetComponent<Framebeat.Engine.UI.CanvasGroup>() is { alpha: >= 1f },
        "Gameplay" => StateManager.Instance is { IsStart: true },
        "Pause" => UIManager.Instance?.pauseCanvas is { activeSelf: true },
        "End" => End.UIManager.Instance is { Entrance: true },
        "Quit" => Framebeat.Engine.UI.UISystem.Current.Dialogs.IsOpen,
        "NimRa" => Object.FindAnyObjectByType<SelectMusic.S20250401.DialogCanvas>() is { IsShown: true },
        "Settings" => Settings.UIManager.Instance is { Entrance: true },
        "Calibration" or "Controls" or "Guide" or "About" => Settings.SettingsPage.Open is { IsOpen: true },
        _ => SelectMusic.UIManager.Instance is { IsShown: true },
    };

    /// <summary>Song selection, the settings screen, or a page or layer of theirs.</summary>
    private static void OpenMenu(string name)
    {
        var (_, background, account) = RunObjects.Create();
        // Put away until the screen is there, then brought in with it.
        background.SetActivate2False();
        account.SetActivate2False();
        bool settings = name is "Settings" or "Calibration" or "Controls" or "Guide" or "About";
        var load = SceneManager.LoadSceneAsync(settings ? SceneNames.Settings : SceneNames.SelectMusic, LoadSceneMode.Single);
        load.completed += _ =>
        {
            Background.Instance?.PlayEntrance();
            Account.Instance?.PlayEntrance();
            if (!settings)
            {
                SelectMusic.UIManager.Instance?.PlayEntrance();
            }
            else
            {
                Settings.UIManager.Instance?.PlayEntrance();
            }
            switch (name)
            {
                case "NimRa":
                    // Once the layer has hidden itself (when it first wakes), as its button shows it.
                    When.Ready(static () => true, static () => Object.FindAnyObjectByType<SelectMusic.S20250401.NimRa>()?.dialogCanvas.gameObject.SetActive(true));
                    break;
                case "Quit":
                    SelectMusic.UIManager.Instance?.AskToQuit();
                    break;
                case "Loading":
                    // Once song selection has chosen its song and made its picture.
                    When.Ready(static () => SelectMusic.UIManager.Instance?.list is { Count: > 0 } && MusicPackData.Instance?.metaData?.musicName is not null, ShowLoading);
                    break;
                case "Calibration":
                    Object.FindAnyObjectByType<SettingOffset>()?.Open();
                    break;
                case "Controls":
                    Object.FindAnyObjectByType<ControlsPage>()?.Open();
                    break;
                case "Guide":
                    Object.FindAnyObjectByType<Introduction>()?.Open();
                    break;
                case "About":
                    Object.FindAnyObjectByType<AboutUS>()?.Open();
                    break;
            }
        };
    }

    /// <summary>The loading screen over song selection, with the selected chart's information, switching back to song selection.</summary>
    private static void ShowLoading()
    {
        var selection = MusicPackData.Instance;
        var meta = selection?.metaData ?? new Data.ChartData.MetaData();
        Loading.LoadingScreen.Create().SetLoadSceneByName(SceneNames.SelectMusic)
            .StartLoad(true, selection?.currentCph?.texture, selection?.currentHard.ToString() ?? "", meta.chartLevel ?? "", meta.musicName ?? "",
                meta.musicWriter ?? "", meta.artWriter ?? "", meta.chartWriter ?? "", meta.musicLength, meta.noteCount);
    }

    /// <summary>The results screen of a sample play of the selected song: a few of every judgement, early and late.</summary>
    private static void OpenResults()
    {
        var (_, background, account) = RunObjects.Create();
        background.SetActivate2True();
        account.SetActivate2True();
        var selection = Gameplay.GameplayLauncher.EnsureSelection();
        string? song = SelectMusic.SongCatalogue.Song(selection, selection.CurrentMusicIndex)?.Folder;
        if (song is not null)
        {
            Gameplay.GameplayLauncher.LoadFromResources(song, Hard.Intuition);
        }
        selection.score = SamplePlay(selection.hits);
        SceneManager.LoadSceneAsync(SceneNames.End, LoadSceneMode.Single).completed += _ =>
        {
            if (End.UIManager.Instance is { } results)
            {
                results.store = false;
                results.PlayEntrance();
            }
        };
    }

    /// <summary>Runs an action in the first frame a condition holds (kept across the scene loads on the way).</summary>
    private sealed class When : Behaviour
    {
        private Func<bool> condition = static () => true;
        private Action action = static () => { };

        public static void Ready(Func<bool> condition, Action action)
        {
            var go = new GameObject("ScreenCatalogue.When");
            DontDestroyOnLoad(go);
            var when = go.AddComponent<When>();
            when.condition = condition;
            when.action = action;
        }

        protected override void Update()
        {
            if (condition())
            {
                action();
                Destroy(gameObject);
            }
        }
    }

    /// <summary>A play of 100 taps: 86 Perfect, 8 Good, 3 Bad, 3 Miss, their timings spread early and late.</summary>
    public static Grade SamplePlay(HitRecord hits)
    {
        ArgumentNullException.ThrowIfNull(hits);
        var grade = new Grade { tapCount = 100 };
        hits.Reset(100, autoPlay: false);
        var random = new Random(23);
        for (int i = 0; i < 100; i++)
        {
            var judge = i < 86 ? NoteJudge.Perfect : i < 94 ? NoteJudge.Good : i < 97 ? NoteJudge.Bad : NoteJudge.Miss;
            float offset = judge switch
            {
                NoteJudge.Perfect => (float)((random.NextDouble() - 0.5) * 0.1),
                NoteJudge.Good => (float)((random.NextDouble() - 0.5) * 0.22),
                _ => (float)((random.NextDouble() - 0.5) * 0.28),
            };
            grade.AddScore(Data.Enumerate.NoteType.Tap, judge, offset <= 0f);
            if (judge != NoteJudge.Miss)
            {
                hits.Add(judge, offset <= 0f, offset);
            }
        }
        return grade;
    }
}
