using UtilityCode;
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.Tasks;
using Framebeat.Engine.UI;
using Persistent;
using Persistent.Canvas;
using Scenes.PublicScripts;
using Debug = Framebeat.Engine.Debug;

namespace Scenes.SelectMusic;

/// <summary>
/// The Play button of song selection. A press loads the chosen song's picture, music and chart text side by side;
/// the chart is read on a worker thread and stored in the selection back on the main thread. Only then does the
/// screen leave, while the gameplay scene loads behind it; the scene becomes active once its load has reached
/// 90 %, the exit animation has sent <c>ContinueLoad</c> and the picture and music are in. A chart that cannot
/// be loaded or read is reported through the dialog layer and the log, and the screen is usable again.
/// </summary>
public class Play : PublicButton
{
    public const string GameplayScene = Scenes.PublicScripts.SceneNames.Gameplay;

    /// <summary>Seconds the screen waits for the exit's <c>ContinueLoad</c> before loading the play anyway.</summary>
    public const float ContinueLoadTimeout = 5f;

    /// <summary>Declared for the scene; not used by the button.</summary>
    public float waitTime;

    /// <summary>Set by the exit animation's <c>ContinueLoad</c>: the gameplay scene may become active.</summary>
    public bool continueLoad;

    private bool chartDataLoadCompleted;
    private string? failure;
    private PlayLoadLog? loadLog;

    /// <summary>The title and the close label of the dialog that reports a chart that cannot be played.</summary>
    public string errorTitle = "select.loadErrorTitle";
    public string closeLabel = "select.closeLabel";

    /// <summary>The current selection.</summary>
    public MusicPackData MusicPackData => Persistent.MusicPackData.Instance;

    /// <summary>True from a press until the gameplay scene replaces this one, or until a failure has been reported.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>The last failure reported (tests and logs), or null.</summary>
    public string? LastFailure { get; private set; }

    protected override void OnStart()
    {
        if (thisButton is not null)
        {
            thisButton.interactable = true;
        }
    }

    /// <summary>Presses the button as a click would (the Enter key); nothing while it is not interactable.</summary>
    public void Press()
    {
        if (thisButton is not null && thisButton.IsInteractable() && isActiveAndEnabled)
        {
            OnPress();
        }
    }

    protected override void OnPress()
    {
        if (IsLoading)
        {
            return;
        }
        thisButton.interactable = false;
        IsLoading = true;
        // An ordinary play, unless a practice was asked for (a plan of an earlier play or replay does not carry over).
        if (MusicPackData is { } selection)
        {
            selection.plan = asked;
        }
        asked = null;
        Scenes.SelectMusic.SongFilter.RememberSelection();
        StartCoroutine(LoadMusicInfo());
    }

    private PlayPlan? asked;

    /// <summary>Opens the chosen chart as a practice of <paramref name="plan"/> (its section, rate and loop) instead of a play.</summary>
    public void Practice(PlayPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        if (thisButton is not null && thisButton.IsInteractable() && isActiveAndEnabled && !IsLoading)
        {
            asked = plan;
            OnPress();
        }
    }

    public IEnumerator LoadMusicInfo()
    {
        // The press takes the selection as it is: nothing after it changes the song, the difficulty or the metadata
        // of this play (the list stands still until the screen goes).
        var selection = MusicPackData;
        int chapter = selection.CurrentChapterIndex;
        int music = selection.CurrentMusicIndex;
        var hard = selection.currentHard;
        var metaData = selection.metaData;
        UIManager.Instance?.list?.HoldForPlay();
        continueLoad = false;
        chartDataLoadCompleted = false;
        failure = null;
        string song = SongCatalogue.Song(selection, music)?.Folder ?? "";
        Debug.Log($"select: play {song} {hard}");
        loadLog = new PlayLoadLog(song, hard);
        // The log follows the load past this screen: its frames are counted by the persistent selection.
        selection.StartCoroutine(loadLog.Follow());
        UIManager.Instance?.SetInput(false);
        // From the press the output keeps a cushion: the chart is read and the play built meanwhile (see the lead-in).
        AudioSettings.Cushion(Framebeat.Engine.Configuration.Config.Load<Scenes.Gameplay.GameplayConfig>().loadAudioCushion);
        MusicPreview.Instance?.Stop(keepDucked: true);
        TitleBGM.Instance?.Duck(true);

        var cp = StartCoroutine(LoadCp(chapter, music));
        var clip = StartCoroutine(LoadAudioClip(chapter, music));
        StartCoroutine(LoadChart(chapter, music, hard));
        yield return new WaitUntil(() => chartDataLoadCompleted || failure is not null);
        if (failure is not null)
        {
            ReportFailure(failure);
            yield break;
        }
        chartDataLoadCompleted = false;
        (selection.currentChapterIndex, selection.currentMusicIndex, selection.currentHard, selection.metaData) = (chapter, music, hard, metaData);
        PlayAnimation();
        StartCoroutine(LoadGameplay(cp, clip));
    }

    public IEnumerator LoadCp(int currentChapterIndex, int currentMusicIndex)
    {
        var selection = MusicPackData;
        var song = SongCatalogue.Song(selection, currentMusicIndex);
        if (song is null)
        {
            yield break;
        }
        var request = Resources.LoadAsync<Texture2D>(song.PicturePath);
        yield return new WaitUntil(() => request.isDone);
        if (request.asset is not Texture2D texture)
        {
            // The previous picture stays.
            yield break;
        }
        // The whole picture. Its pivot is its centre: the play screen centres the picture on its pivot.
        var sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
        selection.currentCp = sprite;
        if (Background.Instance is { } background)
        {
            background.MirrorBackground = sprite;
        }
    }

    public IEnumerator LoadAudioClip(int currentChapterIndex, int currentMusicIndex)
    {
        var selection = MusicPackData;
        var song = SongCatalogue.Song(selection, currentMusicIndex);
        if (song is null)
        {
            selection.clip = null;
            yield break;
        }
        // Loaded on a worker thread with its stream opened there: the play's player takes it without reading the file.
        var request = SongCatalogue.LoadMusicAsync(song.MusicPath);
        yield return new WaitUntil(() => request.IsCompleted);
        selection.clip = request.IsCompletedSuccessfully ? request.Result : null;
    }

    public IEnumerator LoadChart(int currentChapterIndex, int currentMusicIndex, Hard currentHard)
    {
        var entry = SongCatalogue.Song(MusicPackData, currentMusicIndex);
        if (entry is null)
        {
            failure = Language.Instance.Get("select.load.notInList");
            yield break;
        }
        string song = entry.Folder;
        string path = entry.ChartPath(currentHard);
        var request = Resources.LoadAsync<TextAsset>(path);
        yield return new WaitUntil(() => request.isDone);
        if (request.asset is not TextAsset text)
        {
            // A song imported without charts says why it has none.
            failure = entry.Record?.explanation is { Length: > 0 } why ? why : Language.Instance.Format("select.load.noChart", song, currentHard, path);
            yield break;
        }
        // The bytes are read on the worker thread, straight from their UTF-8, and the play's pool sizes are worked out there too.
        var pools = Controller.PoolPlanSettings.Current();
        _ = Deserialize(() => Controller.PoolPlan.PrepareFor(ChartReader.ReadAll(text.bytes), pools), song, currentHard);
    }

    /// <summary>Starts reading <paramref name="rawChartData"/> on a worker thread and returns at once; the chart is stored on the main thread.</summary>
    public void DeserializeChartAsync(string rawChartData)
    {
        ArgumentNullException.ThrowIfNull(rawChartData);
        _ = Deserialize(() => ChartReader.ReadAll(rawChartData), "", MusicPackData.currentHard);
    }

    private async Task Deserialize(Func<ChartReadResult> read, string song, Hard hard)
    {
        ChartReadResult result;
        try
        {
            result = await Task.Run(read);
        }
        catch (Exception e)
        {
            if (Object.Alive(this))
            {
                failure = Language.Instance.Format("select.load.unreadable", song, hard, e.Message);
            }
            return;
        }
        // Back on the main thread; the screen may have gone meanwhile.
        if (!Object.Alive(this))
        {
            return;
        }
        if (!result.IsValid)
        {
            failure = Language.Instance.Format("select.load.errors", song, hard, string.Join("\n", result.Errors.Take(ChartFormatException.ListedErrors)));
            Debug.LogError($"select: the chart of {song} {hard} has {result.Errors.Count} error(s):\n" + string.Join("\n", result.Errors));
            return;
        }
        MusicPackData.chartData = result.Chart;
        chartDataLoadCompleted = true;
    }

    /// <summary>The screen, the shared background and the account panel leave; the settings screen's way back names this scene.</summary>
    public void PlayAnimation()
    {
        if (GlobalData.Instance is { } global)
        {
            global.return2Where = SelectMusicScene.SceneName;
        }
        UIManager.Instance?.PlayComingOut();
        Background.Instance?.PlayComingOut();
        Account.Instance?.PlayComingOut();
    }

    public IEnumerator LoadGameplay(Coroutine? cp = null, Coroutine? clip = null)
    {
        yield return WaitForEndOfFrame.Instance;
        var load = SceneManager.LoadSceneAsync(GameplayScene, LoadSceneMode.Single);
        if (load.error is not null)
        {
            ReportFailure(load.error);
            yield break;
        }
        load.allowSceneActivation = false;
        var log = loadLog;
        load.completed += _ => log?.Activated();
        float waited = 0f;
        yield return new WaitUntil(() =>
        {
            waited += Time.deltaTime;
            if (!continueLoad && waited > ContinueLoadTimeout)
            {
                Debug.LogError("select: the exit animation sent no ContinueLoad; the play is loaded anyway.");
                continueLoad = true;
            }
            return !load.isDone && load.progress >= 0.9f && continueLoad && (cp?.IsDone ?? true) && (clip?.IsDone ?? true);
        });
        load.allowSceneActivation = true;
    }

    private void ReportFailure(string message)
    {
        Debug.LogError("select: " + message.Replace('\n', ' '));
        LastFailure = message;
        IsLoading = false;
        loadLog?.Cancel();
        loadLog = null;
        AudioSettings.Cushion(0);
        failure = null;
        thisButton.interactable = true;
        UIManager.Instance?.list?.Release();
        if (UIManager.Instance is { } ui)
        {
            if (ui.IsLeaving)
            {
                Background.Instance?.PlayEntrance();
                Account.Instance?.PlayEntrance();
                ui.PlayEntrance();
            }
            else
            {
                ui.SetInput(true);
                if (MusicPackData is { } selection)
                {
                    MusicPreview.Instance?.Request(selection.CurrentMusicIndex);
                }
            }
        }
        NativeDialog.SetLabels(closeLabel, closeLabel, closeLabel);
        NativeDialog.ShowMessage(errorTitle, message, null);
    }

    /// <summary>
    /// The log lines of one press: when the play becomes active, how long the load took; then, once the play clock has
    /// run its first second and passed 2 s beyond the chart's first note, the longest frame from the press to there.
    /// The frames are counted by a task of the persistent selection, so the frame that builds the play (measured by
    /// the next frame's delta) and the play's first frames are in it, not only the frames of this screen.
    /// </summary>
    internal sealed class PlayLoadLog(string song, Hard hard)
    {
        /// <summary>Seconds of play clock the longest-frame line covers at least.</summary>
        public const double PlaySeconds = 1.0;

        /// <summary>Seconds past the chart's first note the longest-frame line covers.</summary>
        public const double PastFirstNote = 2.0;

        private readonly long started = Stopwatch.GetTimestamp();
        private double longest;
        private double activation = -1;
        private int frames;
        private int activatedAt = -1;
        private bool cancelled;

        public void Cancel() => cancelled = true;

        /// <summary>Called inside the frame that builds the play (the load's completion), before that frame's count.</summary>
        public void Activated()
        {
            activatedAt = frames;
            double load = Stopwatch.GetElapsedTime(started).TotalSeconds;
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "select: gameplay active for {0} {1}: load {2:0.000} s over {3} frames",
                song, hard, load, frames));
        }

        /// <summary>Counts the frames from the one after the press until the play is that far in, or gone; then writes the line.</summary>
        public IEnumerator Follow()
        {
            double until = PlaySeconds;
            while (!cancelled)
            {
                yield return null;
                // This frame's delta is the length of the frame before it: the first is the press's own frame.
                double seconds = Time.unscaledDeltaTime;
                frames++;
                longest = Math.Max(longest, seconds);
                if (activatedAt < 0)
                {
                    continue;
                }
                if (frames == activatedAt + 2)
                {
                    activation = seconds;
                    until = Math.Max(PlaySeconds, FirstNoteTime(Persistent.MusicPackData.Instance?.chartData) + PastFirstNote);
                }
                var progress = Manager.ProgressManager.Instance;
                if (progress is null || progress.CurrentTime >= until)
                {
                    Debug.Log(string.Format(CultureInfo.InvariantCulture,
                        "select: longest frame for {0} {1}: {2:0.0} ms from the press to {3:0.0} s of play ({4} frames; the frame that built the play {5:0.0} ms)",
                        song, hard, longest * 1000, progress?.CurrentTime ?? 0, frames, activation * 1000));
                    yield break;
                }
            }
        }

        /// <summary>The earliest hit time of the chart's notes (chart seconds), 0 without notes.</summary>
        internal static double FirstNoteTime(ChartData? chart)
        {
            double first = double.PositiveInfinity;
            if (chart?.boxes is { } boxes)
            {
                foreach (var box in boxes)
                {
                    foreach (var line in box?.lines ?? [])
                    {
                        foreach (var note in line?.onlineNotes ?? [])
                        {
                            first = Math.Min(first, note.hitTime);
                        }
                        foreach (var note in line?.offlineNotes ?? [])
                        {
                            first = Math.Min(first, note.hitTime);
                        }
                    }
                }
            }
            return double.IsFinite(first) ? Math.Max(0, first) : 0;
        }
    }
}
