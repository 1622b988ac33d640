using Data.ArchiveData;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;
using UtilityCode.Singleton;

namespace Persistent;

/// <summary>
/// The current selection, kept across scenes: the catalogue, the chosen chapter, song and difficulty, and
/// the chart, metadata, music, pictures and live score record of the play to come.
/// The catalogue comes from the "MusicPackData" configuration section.
/// </summary>
public class MusicPackData : SceneSingleton<MusicPackData>
{

    public Chapter[] chapters = [];
    public Hard currentHard;
    public ChartData? chartData;
    public MetaData metaData = new();
    public AudioClip? clip;
    public Sprite? currentCp;
    public Sprite? currentCph;
    public Grade score = new();

    /// <summary>How early or late the hits of the live play were, and whether it is an autoplay.</summary>
    public HitRecord hits = new();

    /// <summary>Every judgement of the live play, in the order it was scored.</summary>
    public JudgementLog judgements = new();

    /// <summary>What the next play is when not an ordinary play of the whole chart (a practice, a replay); null otherwise.</summary>
    public PlayPlan? plan;

    /// <summary>The replay of the last play that ended (a play or a practice, not an autoplay or a watched replay), for the results screen to keep, show again and export.</summary>
    public Replay? replay;
    public int currentChapterIndex;
    public int currentMusicIndex;

    /// <summary>True once song selection took the remembered song of the save in this run.</summary>
    public bool songRecalled;

    private static string? libraryFolder;
    private static bool libraryFolderSet;
    private global::Library.SongLibrary? library;
    private Chapter[]? libraryChapters;

    /// <summary>
    /// The songs song selection lists, indexed by <see cref="CurrentMusicIndex"/>: the first chapter's shipped songs
    /// followed by the player's library in the data folder (read once, when first asked for; made again when the
    /// catalogue is replaced).
    /// </summary>
    public global::Library.SongLibrary Library
    {
        get
        {
            if (library is null || !ReferenceEquals(libraryChapters, chapters))
            {
                libraryChapters = chapters;
                library = global::Library.SongLibrary.Build(chapters, LibraryFolder);
            }
            return library;
        }
    }

    /// <summary>The songs of song selection, in list order.</summary>
    public IReadOnlyList<global::Library.SongEntry> Songs => Library.Songs;

    /// <summary>The player's library folder the song list reads: &lt;data folder&gt;/Songs unless set (null reads none).</summary>
    public static string? LibraryFolder =>
        libraryFolderSet ? libraryFolder : global::Library.SongLibrary.SongsFolderOf(Framebeat.Engine.Application.persistentDataPathIfExists);

    /// <summary>Reads the library from <paramref name="folder"/> from now on (null: no library); tests and tools set it.</summary>
    public static void SetLibraryFolder(string? folder)
    {
        libraryFolder = folder;
        libraryFolderSet = true;
    }

    /// <summary>Reads the library again the next time it is asked for (after songs were imported or deleted outside it).</summary>
    public void ReloadLibrary() => library = null;

    /// <summary>Raised on every write of <see cref="CurrentMusicIndex"/>, also when the value is unchanged.</summary>
    public event Action onMusicIndexChanged = static () => { };

    public int CurrentChapterIndex
    {
        get => currentChapterIndex;
        set => currentChapterIndex = value;
    }

    public int CurrentMusicIndex
    {
        get => currentMusicIndex;
        set
        {
            currentMusicIndex = value;
            onMusicIndexChanged();
        }
    }

    protected override void OnAwake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        DontDestroyOnLoad(gameObject);
        chapters = CatalogueFromConfig();
    }

    /// <summary>The song catalogue of the configuration (Config/MusicPackData.json); empty when there is none.</summary>
    public static Chapter[] CatalogueFromConfig() => Config.Load<MusicPackDataConfig>().chapters ?? [];

    /// <summary>"MusicPack/&lt;chapter&gt;/&lt;song&gt;/Music/Music".</summary>
    public static string MusicPath(string chapter, string song) => "MusicPack/" + chapter + "/" + song + "/Music/Music";

    /// <summary>"MusicPack/&lt;chapter&gt;/&lt;song&gt;/Background/CP".</summary>
    public static string PicturePath(string chapter, string song) => "MusicPack/" + chapter + "/" + song + "/Background/CP";

    /// <summary>"MusicPack/&lt;chapter&gt;/&lt;song&gt;/Background/CPH".</summary>
    public static string SelectionPicturePath(string chapter, string song) => "MusicPack/" + chapter + "/" + song + "/Background/CPH";

    /// <summary>"MusicPack/Single/&lt;song&gt;/ChartFile/&lt;hard&gt;/Chart", whatever the chapter.</summary>
    public static string ChartPath(string song, Hard hard) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "MusicPack/Single/{0}/ChartFile/{1}/Chart", song, hard);

    /// <summary>"MusicPack/Single/&lt;song&gt;/ChartFile/&lt;hard&gt;/MetaData", whatever the chapter.</summary>
    public static string MetaDataPath(string song, Hard hard) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "MusicPack/Single/{0}/ChartFile/{1}/MetaData", song, hard);
}
