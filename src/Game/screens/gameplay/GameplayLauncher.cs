using UtilityCode;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.SceneManagement;
using Persistent;

namespace Scenes.Gameplay;

/// <summary>
/// Opens a play. Song selection and the results screen's Retry call <see cref="Open"/> with a chart, its
/// metadata, the music and the picture; <see cref="LoadFromResources"/> fills the selection from the packaged
/// resources by song folder and difficulty (the command line's --play).
/// </summary>
public static class GameplayLauncher
{
    /// <summary>The current selection, made (kept across scenes) when the run has none yet.</summary>
    public static MusicPackData EnsureSelection()
    {
        var selection = MusicPackData.Instance;
        if (selection is not null)
        {
            return selection;
        }
        var go = new GameObject("MusicPackData");
        return go.AddComponent<MusicPackData>();
    }

    /// <summary>Puts a play into the selection and opens the "Gameplay" scene (single mode).</summary>
    public static void Open(ChartData chart, MetaData metaData, AudioClip? clip, Sprite? picture, Hard hard)
    {
        ArgumentNullException.ThrowIfNull(chart);
        ArgumentNullException.ThrowIfNull(metaData);
        var selection = EnsureSelection();
        selection.chartData = chart;
        selection.metaData = metaData;
        selection.clip = clip;
        selection.currentCp = picture;
        selection.currentHard = hard;
        if (!EngineRuntime.Current.Scenes.IsRegistered(GameplayScene.SceneName))
        {
            GameplayScene.Register();
        }
        SceneManager.LoadScene(GameplayScene.SceneName);
    }

    /// <summary>
    /// Fills the selection for <paramref name="song"/> at <paramref name="hard"/> from the packaged resources:
    /// chart and metadata under "MusicPack/Single/&lt;song&gt;/ChartFile/&lt;hard&gt;/", music and picture under the
    /// chapter that lists the song (or "Single"). A missing or invalid chart or metadata is reported, nothing is filled.
    /// </summary>
    public static PlayLoadResult LoadFromResources(string song, Hard hard)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(song);
        // A song of the list by its folder (shipped first, then the player's library), else a shipped folder by name.
        var songs = MusicPackData.Instance?.Library ?? Library.SongLibrary.Build(MusicPackData.CatalogueFromConfig(), MusicPackData.LibraryFolder);
        var entry = songs.FindByFolder(song) ?? Library.SongEntry.Shipped("Single", song);
        string chartPath = entry.ChartPath(hard), metaPath = entry.MetaDataPath(hard);
        var chartText = Resources.Load<TextAsset>(chartPath);
        if (chartText is null)
        {
            return PlayLoadResult.Failed(Language.Instance.Format("play.load.noChart", chartPath));
        }
        var read = ChartReader.ReadAll(chartText.bytes);
        if (!read.IsValid)
        {
            return PlayLoadResult.Failed(Language.Instance.Format("play.load.errors", song, hard, string.Join("\n", read.Errors.Take(ChartFormatException.ListedErrors))));
        }
        var metaText = Resources.Load<TextAsset>(metaPath);
        MetaData meta;
        try
        {
            meta = metaText is null ? new MetaData() : MetaDataReader.Read(metaText.text);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            return PlayLoadResult.Failed(Language.Instance.Format("play.load.metaErrors", metaPath, e.Message));
        }
        if (metaText is null)
        {
            Debug.LogWarning($"No metadata for {song} {hard}; counting the chart's notes instead.");
            Controller.GameController.Count(meta, read.Chart);
        }

        var selection = EnsureSelection();
        int index = selection.Library.Songs.ToList().FindIndex(s => s.MediaRoot == entry.MediaRoot);
        if (index >= 0)
        {
            selection.CurrentChapterIndex = 0;
            selection.CurrentMusicIndex = index;
        }
        if (!EngineRuntime.Current.Scenes.IsRegistered(GameplayScene.SceneName))
        {
            GameplayScene.InstallHooks();
        }
        var clip = Resources.Load<AudioClip>(entry.MusicPath);
        if (clip is null)
        {
            Debug.LogWarning($"No music for {song} ({entry.MusicPath}); the chart plays silently.");
        }
        else if (!(meta.musicLength > 0) || float.IsInfinity(meta.musicLength))
        {
            meta.musicLength = clip.length;
        }
        var picture = Resources.Load<Sprite>(entry.PicturePath);
        selection.chartData = read.Chart;
        selection.metaData = meta;
        selection.clip = clip;
        selection.currentCp = picture;
        // The results screen shows the selection picture, as song selection would have prepared it.
        selection.currentCph = Resources.Load<Sprite>(entry.SelectionPicturePath) ?? picture;
        selection.currentHard = hard;
        return PlayLoadResult.Success;
    }

    /// <summary>Loads the song and opens the play; on failure logs the reason and returns it.</summary>
    public static PlayLoadResult Play(string song, Hard hard)
    {
        var result = LoadFromResources(song, hard);
        if (!result.Ok)
        {
            Debug.LogError(result.Error);
            return result;
        }
        var selection = MusicPackData.Instance;
        Open(selection.chartData!, selection.metaData, selection.clip, selection.currentCp, hard);
        return result;
    }
}
