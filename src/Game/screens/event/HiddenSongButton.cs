using System.Collections;
using System.Numerics;
using Data.ChartData;
using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.Tasks;
using Framebeat.Engine.UI;
using Newtonsoft.Json;
using Persistent;
using Persistent.Canvas;
using Scenes.PublicScripts;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.SelectMusic.S20250401;

/// <summary>
/// What the items of the Nim-Ra layer share: the parts of an item (status line, name, optional input field, logo,
/// lock) and the loading of a hidden song. A hidden song is loaded step after step (chart then metadata, music,
/// picture then selection picture) by the same worker-thread reads as the Play button's: the chart text is read
/// and parsed off the game thread, the music's stream is opened there, the pictures are read there. Only when every
/// step has succeeded are the results put into the selection, the shared layers put away and the play opened; a
/// missing or unreadable resource is reported in a dialog and the log, the selection is left as it was, and the
/// layer can be used again.
/// </summary>
public abstract class HiddenSongButton : PublicButton
{
    /// <summary>The title of every dialog of the mode.</summary>
    public const string DialogTitle = "Nim-Ra";

    /// <summary>The status line under the item.</summary>
    public Text tip = null!;

    /// <summary>The item's name.</summary>
    public Text nimRaName = null!;

    /// <summary>The input field of the code item; none on the server items.</summary>
    public InputField? inputField;

    /// <summary>The parts of the item's logo.</summary>
    public Image[] nimRaLogo = [];

    /// <summary>The lock symbol of the second stage.</summary>
    public Image? @lock;

    /// <summary>The folder of this item's hidden song under MusicPack/Single.</summary>
    public string songFolder = "";

    /// <summary>The dialog that says the hidden song cannot be loaded.</summary>
    public string loadErrorTitle = "nimra.loadErrorTitle";
    public string loadErrorClose = "nimra.loadErrorClose";

    private PendingSong? pending;

    /// <summary>True from the start of a hidden song's loading until its play opens or its failure is reported.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>The last failure reported (tests and logs), or null.</summary>
    public string? LastFailure { get; private set; }

    /// <summary>The chart at "MusicPack/Single/&lt;song&gt;/ChartFile/Intuition/Chart".</summary>
    public static string ChartPath(string song) => MusicPackData.ChartPath(song, Data.Enumerate.Hard.Intuition);

    /// <summary>The metadata at "MusicPack/Single/&lt;song&gt;/ChartFile/Intuition/MetaData".</summary>
    public static string MetaPath(string song) => MusicPackData.MetaDataPath(song, Data.Enumerate.Hard.Intuition);

    /// <summary>
    /// Loads the hidden song of <see cref="songFolder"/> and opens its play; <paramref name="announce"/> sets
    /// <c>GlobalData.ShowDialog</c> first, so that the play starts with its notice (taken back if the loading fails).
    /// </summary>
    protected IEnumerator StartLoad(bool announce)
    {
        if (IsLoading)
        {
            yield break;
        }
        IsLoading = true;
        pending = new PendingSong();
        string song = songFolder;
        Debug.Log($"event: load {song}");
        var global = GlobalData.Instance;
        bool showDialogBefore = global?.ShowDialog ?? false;
        if (announce && global is not null)
        {
            global.ShowDialog = true;
        }
        // Nothing of the screen answers while the song loads; the preview stops and the title music stays down.
        UIManager.Instance?.SetInput(false);
        MusicPreview.Instance?.Stop(keepDucked: true);
        TitleBGM.Instance?.Duck(true);

        yield return LoadChart(ChartPath(song), MetaPath(song));
        if (pending.failure is null)
        {
            yield return LoadAudioClip(MusicPackData.MusicPath("Single", song));
        }
        if (pending.failure is null)
        {
            yield return LoadCp(MusicPackData.PicturePath("Single", song));
        }
        if (pending.failure is { } failure)
        {
            if (global is not null)
            {
                global.ShowDialog = showDialogBefore;
            }
            ReportFailure(failure);
            yield break;
        }

        Commit(pending);
        pending = null;
        var background = Background.Instance;
        if (background is not null)
        {
            background.SetActivate2False();
            background.SetBackground2False();
        }
        var account = Account.Instance;
        if (account is not null)
        {
            account.SetActivate2False();
            account.SetAlpha2Zero();
        }
        Debug.Log($"event: play {song}");
        SceneManager.LoadScene(Play.GameplayScene, LoadSceneMode.Single);
    }

    /// <summary>Reads the chart text (parsed on a worker thread), then the metadata.</summary>
    public IEnumerator LoadChart(string chartPath, string metaPath)
    {
        var into = pending ??= new PendingSong();
        var chartRequest = Resources.LoadAsync<TextAsset>(chartPath);
        yield return new WaitUntil(() => chartRequest.isDone);
        if (chartRequest.asset is not TextAsset chartText)
        {
            into.failure = ScreenText.Format("nimra.load.noChart", chartPath);
            yield break;
        }
        var read = Task.Run(() => ChartReader.ReadAll(chartText.bytes));
        yield return read;
        if (!read.IsCompletedSuccessfully)
        {
            into.failure = ScreenText.Format("nimra.load.chartUnreadable", chartPath, read.Exception?.GetBaseException().Message);
            yield break;
        }
        if (!read.Result.IsValid)
        {
            Debug.LogError($"event: the chart {chartPath} has {read.Result.Errors.Count} error(s):\n" + string.Join("\n", read.Result.Errors));
            into.failure = ScreenText.Format("nimra.load.chartErrors", chartPath, string.Join("\n", read.Result.Errors.Take(ChartFormatException.ListedErrors)));
            yield break;
        }
        into.chart = read.Result.Chart;

        var metaRequest = Resources.LoadAsync<TextAsset>(metaPath);
        yield return new WaitUntil(() => metaRequest.isDone);
        if (metaRequest.asset is not TextAsset metaText)
        {
            into.failure = ScreenText.Format("nimra.load.noMeta", metaPath);
            yield break;
        }
        try
        {
            into.meta = MetaDataReader.Read(metaText.text);
        }
        catch (JsonException e)
        {
            into.failure = ScreenText.Format("nimra.load.metaErrors", metaPath, e.Message);
        }
    }

    /// <summary>Loads the music with its stream opened on a worker thread.</summary>
    public IEnumerator LoadAudioClip(string resourceAssetPath)
    {
        var into = pending ??= new PendingSong();
        var request = SongCatalogue.LoadMusicAsync(resourceAssetPath);
        yield return request;
        into.clip = request.IsCompletedSuccessfully ? request.Result : null;
        if (into.clip is null)
        {
            into.failure = ScreenText.Format("nimra.load.noMusic", resourceAssetPath);
        }
    }

    /// <summary>Loads the picture at <paramref name="resourceAssetPath"/> (".../Background/CP"), then the one with "H" appended.</summary>
    public IEnumerator LoadCp(string resourceAssetPath)
    {
        var into = pending ??= new PendingSong();
        var cp = Resources.LoadAsync<Texture2D>(resourceAssetPath);
        yield return new WaitUntil(() => cp.isDone);
        if (cp.asset is not Texture2D picture)
        {
            into.failure = ScreenText.Format("nimra.load.noPicture", resourceAssetPath);
            yield break;
        }
        into.cp = Whole(picture);
        string cphPath = resourceAssetPath + "H";
        var cph = Resources.LoadAsync<Texture2D>(cphPath);
        yield return new WaitUntil(() => cph.isDone);
        if (cph.asset is not Texture2D selectionPicture)
        {
            into.failure = ScreenText.Format("nimra.load.noPicture", cphPath);
            yield break;
        }
        into.cph = Whole(selectionPicture);
    }

    // The whole picture with its pivot at its centre, as the Play button makes it: the play screen centres the
    // picture on its pivot.
    private static Sprite Whole(Texture2D texture) => Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    /// <summary>Puts a loaded song into the selection, in the order of the steps that loaded it.</summary>
    private static void Commit(PendingSong song)
    {
        var selection = Scenes.Gameplay.GameplayLauncher.EnsureSelection();
        selection.chartData = song.chart;
        selection.metaData = song.meta!;
        selection.clip = song.clip;
        selection.currentCp = song.cp;
        if (Background.Instance is { } background)
        {
            background.MirrorBackground = song.cp;
        }
        selection.currentCph = song.cph;
    }

    private void ReportFailure(string message)
    {
        Debug.LogError("event: " + message.Replace('\n', ' '));
        LastFailure = message;
        IsLoading = false;
        pending = null;
        UIManager.Instance?.SetInput(true);
        if (MusicPackData.Instance is { } selection)
        {
            MusicPreview.Instance?.Request(selection.CurrentMusicIndex);
        }
        NativeDialog.SetLabels(loadErrorClose, loadErrorClose, loadErrorClose);
        NativeDialog.ShowMessage(loadErrorTitle, message, null);
    }

    /// <summary>Tints the name and every part of the logo.</summary>
    protected void Tint(Color color)
    {
        nimRaName.color = color;
        foreach (var image in nimRaLogo)
        {
            image.color = color;
        }
    }

    /// <summary>What the steps have loaded so far, and the first failure.</summary>
    private sealed class PendingSong
    {
        public ChartData? chart;
        public MetaData? meta;
        public AudioClip? clip;
        public Sprite? cp;
        public Sprite? cph;
        public string? failure;
    }
}
