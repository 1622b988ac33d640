using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Rendering;
using Library;
using Newtonsoft.Json;
using Persistent;

namespace Scenes.SelectMusic;

/// <summary>
/// Song selection's reads of the song list and the songs' resources: songs by index, a
/// chart's metadata (null when the song has no chart at that difficulty), the song's preview point and its
/// selection picture (kept for the run, so that a picture is decoded once however often it is shown).
/// </summary>
public static class SongCatalogue
{
    private static readonly Dictionary<string, Texture2D?> Pictures = new(StringComparer.Ordinal);

    /// <summary>The number of songs in the list (the first chapter's shipped songs and the player's library).</summary>
    public static int SongCount(MusicPackData selection)
    {
        ArgumentNullException.ThrowIfNull(selection);
        return selection.Songs.Count;
    }

    /// <summary>Song <paramref name="musicIndex"/> of the list, or null.</summary>
    public static SongEntry? Song(MusicPackData selection, int musicIndex)
    {
        ArgumentNullException.ThrowIfNull(selection);
        var songs = selection.Songs;
        return (uint)musicIndex < (uint)songs.Count ? songs[musicIndex] : null;
    }

    /// <summary>True when the song has a chart's metadata at <paramref name="hard"/>.</summary>
    public static bool HasChart(SongEntry song, Hard hard) => Resources.ResolvePath<TextAsset>(song.MetaDataPath(hard)) is not null;

    /// <summary>The metadata of the song's chart at <paramref name="hard"/>; null (logged when it is unreadable) when there is none.</summary>
    public static MetaData? ReadMetaData(SongEntry song, Hard hard)
    {
        var text = ReadText(song, hard);
        if (text is null)
        {
            return null;
        }
        try
        {
            return MetaDataReader.Read(text);
        }
        catch (JsonException e)
        {
            Debug.LogError($"Song selection: the metadata of {song.Folder} {hard} cannot be read ({e.Message}); the difficulty is shown unavailable.");
            return null;
        }
    }

    /// <summary>
    /// Where the song's preview starts, in seconds: "previewTime" of its Intuition metadata when it is a time
    /// inside the song, otherwise <paramref name="fraction"/> of <paramref name="length"/>.
    /// </summary>
    public static float PreviewStart(SongEntry song, float length, float fraction)
    {
        var text = ReadText(song, Hard.Intuition);
        if (text is not null)
        {
            try
            {
                float at = JsonConvert.DeserializeObject<PreviewPoint>(text)?.previewTime ?? -1f;
                if (at >= 0f && (length <= 0f || at < length))
                {
                    return at;
                }
            }
            catch (JsonException)
            {
                // Reported where the metadata is read for the list.
            }
        }
        return length > 0f ? length * Math.Clamp(fraction, 0f, 1f) : 0f;
    }

    /// <summary>The song's selection picture, loaded once per run; null (with a log line) when it is missing.</summary>
    public static Texture2D? SelectionPicture(SongEntry song)
    {
        ArgumentNullException.ThrowIfNull(song);
        string path = song.SelectionPicturePath;
        string? file = Resources.ResolvePath<Texture2D>(path);
        if (file is null)
        {
            Debug.LogWarning($"Song selection: {song.Folder} has no selection picture ({path}).");
            return null;
        }
        if (!Pictures.TryGetValue(file, out var texture))
        {
            texture = Resources.Load<Texture2D>(path);
            Pictures[file] = texture;
        }
        return texture;
    }

    /// <summary>
    /// Loads a song's music on a worker thread, with the stream's decoder already opened, so that neither the load
    /// nor handing the clip to a player reads the file on the game thread. Null when there is none or it cannot be read.
    /// </summary>
    public static Task<AudioClip?> LoadMusicAsync(string path) => Task.Run(() =>
    {
        var clip = Resources.Load<AudioClip>(path);
        try
        {
            clip?.PrepareStream();
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Debug.LogError($"Song selection: the music {path} cannot be read: {e.Message}");
            return null;
        }
        return clip;
    });

    private static string? ReadText(SongEntry song, Hard hard)
    {
        string path = song.MetaDataPath(hard);
        return Resources.ResolvePath<TextAsset>(path) is null ? null : Resources.Load<TextAsset>(path)?.text;
    }

    /// <summary>The preview key of a metadata document.</summary>
    private sealed class PreviewPoint
    {
        public float previewTime = -1f;
    }
}
