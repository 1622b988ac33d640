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
    /// <summary>Name of the configuration section (Config/MusicPackData.json).</summary>
    public const string ConfigSection = "MusicPackData";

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
    public int currentChapterIndex;
    public int currentMusicIndex;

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
        if (Config.HasSection(ConfigSection))
        {
            chapters = Config.Get<MusicPackDataConfig>(ConfigSection).chapters ?? [];
        }
    }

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
