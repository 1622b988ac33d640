using Scenes.PublicScripts;
using System.Globalization;
using Data.ArchiveData;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;

namespace Scenes.End;

/// <summary>The texts and colours the results screen shows for one play, worked out from its record and metadata.</summary>
public sealed class ResultSheet
{

    public string perfect = "";
    public string good = "";
    public string bad = "";
    public string miss = "";
    public string score = "";
    public string accuracy = "";
    public string earlyLate = "";
    public string musicName = "";
    public string musicWriter = "";
    public string level = "";
    public string hard = "";
    public Color hardColor = Color.black;

    /// <summary>Highest combo of the play.</summary>
    public string maxCombo = "";

    /// <summary>Early and late counts of the timed Perfects and of the Bads (those of the Goods are <see cref="earlyLate"/>).</summary>
    public string perfectEarlyLate = "";
    public string badEarlyLate = "";

    /// <summary>The best score stored before this play (or the text for none).</summary>
    public string best = "";

    /// <summary>"NEW BEST" when this play beat the stored best (or there was none), "AUTO" for an autoplay, else empty.</summary>
    public string bestMark = "";
    public bool newBest;
    public bool autoPlay;

    private string earlyLateFormat = "Early {0}\tLate {1}";

    /// <summary>
    /// The true result of <paramref name="grade"/>; the colour follows <paramref name="currentHard"/>, the label the metadata.
    /// <paramref name="hits"/> gives the early and late Perfects and whether the play was an autoplay;
    /// <paramref name="bestBefore"/> is the score stored for the chart before this play (null when none).
    /// </summary>
    public static ResultSheet Of(Grade grade, MetaData metaData, Hard currentHard, IReadOnlyList<Color>? hardColors,
        HitRecord? hits = null, float? bestBefore = null, EndConfig? config = null)
    {
        ArgumentNullException.ThrowIfNull(grade);
        ArgumentNullException.ThrowIfNull(metaData);
        config ??= Config.Load<EndConfig>();
        bool auto = hits?.autoPlay ?? false;
        bool beaten = !auto && (bestBefore is not { } b || !float.IsFinite(b) || grade.Score > b);
        return new ResultSheet
        {
            earlyLateFormat = ScreenText.Get(config.earlyLateFormat),
            maxCombo = Count(grade.maxCombo),
            perfectEarlyLate = Format(ScreenText.Get(config.earlyLateFormat), hits?.Early(NoteJudge.Perfect) ?? 0, hits?.Late(NoteJudge.Perfect) ?? 0),
            badEarlyLate = Format(ScreenText.Get(config.earlyLateFormat), grade.EarlyBad, grade.LateBad),
            best = bestBefore is { } stored && float.IsFinite(stored) ? FormatScore(stored) : ScreenText.Get(config.noBest),
            autoPlay = auto,
            newBest = beaten,
            bestMark = auto ? ScreenText.Get(config.autoLabel) : beaten ? ScreenText.Get(config.newBestLabel) : "",
            perfect = Count(grade.Perfect),
            good = Count(grade.Good),
            bad = Count(grade.Bad),
            miss = Count(grade.Miss),
            score = FormatScore(grade.Score),
            accuracy = FormatAccuracy(grade.Accuracy),
            earlyLate = FormatEarlyLate(grade.EarlyGood, grade.LateGood),
            musicName = metaData.musicName ?? "",
            musicWriter = metaData.musicWriter ?? "",
            level = metaData.chartLevel ?? "",
            hard = HardLabel(metaData.hard),
            hardColor = HardColor(currentHard, hardColors),
        };
    }

    /// <summary>The play was not stored: it is no new best (an autoplay keeps its mark).</summary>
    public void NotStored()
    {
        if (newBest)
        {
            newBest = false;
            bestMark = "";
        }
    }

    public static string Count(int value) => string.Format(CultureInfo.CurrentCulture, "{0}", value);

    /// <summary>The score truncated toward zero, at least seven digits: 987,654 → "0987654".</summary>
    public static string FormatScore(float score) => string.Format(CultureInfo.CurrentCulture, "{0:D7}", (int)score);

    /// <summary>The accuracy (1 = 100 %) as a percentage with two decimals in the current culture.</summary>
    public static string FormatAccuracy(float accuracy) => string.Format(CultureInfo.CurrentCulture, "{0:P2}", accuracy);

    public static string FormatEarlyLate(int early, int late) => Format(ScreenText.Get("results.earlyLateFormat"), early, late);

    private static string Format(string format, int early, int late) => string.Format(CultureInfo.CurrentCulture, format, early, late);

    /// <summary>"Int", "Ana", "Rea", "Sch"; anything else "Spe".</summary>
    public static string HardLabel(Hard hard) => hard switch
    {
        Hard.Intuition => "Int",
        Hard.Anatomy => "Ana",
        Hard.Reason => "Rea",
        Hard.Schizoid => "Sch",
        _ => "Spe",
    };

    /// <summary>The difficulty's colour (entries 0 to 3 of the run's colours); opaque black for any other difficulty or a missing entry.</summary>
    public static Color HardColor(Hard hard, IReadOnlyList<Color>? hardColors)
    {
        int index = (int)hard;
        if (hard is Hard.Intuition or Hard.Anatomy or Hard.Reason or Hard.Schizoid)
        {
            if (hardColors is not null && index < hardColors.Count)
            {
                return hardColors[index];
            }
            Debug.LogError($"Results: no colour is configured for difficulty {hard}; black is shown.");
        }
        return new Color(0f, 0f, 0f, 1f);
    }

    /// <summary>
    /// Replaces the four counts with the access code's digits (3, 2, 2 and 1 of them) and zeroes the early/late text.
    /// False, with nothing changed, when the code is not eight decimal digits.
    /// </summary>
    public bool ShowHint(string? accessCode)
    {
        if (accessCode is not { Length: 8 } || !accessCode.All(char.IsAsciiDigit))
        {
            Debug.LogError("Results: the seasonal access code in the configuration is not eight digits; the true counts stay.");
            return false;
        }
        perfect = accessCode[..3];
        good = accessCode[3..5];
        bad = accessCode[5..7];
        miss = accessCode[7..];
        earlyLate = FormatEarlyLate(0, 0);
        perfectEarlyLate = Format(earlyLateFormat, 0, 0);
        badEarlyLate = Format(earlyLateFormat, 0, 0);
        return true;
    }

    /// <summary>
    /// The name (its metadata's "musicName") of the seasonal mode's first hidden song, whose first play shows the
    /// access-code hint: the song of the configured <c>firstSong</c> folder; null when it has no readable metadata.
    /// </summary>
    public static string? HintSongName()
    {
        var folder = Config.Load<Scenes.SelectMusic.S20250401.NimRaConfig>().firstSong;
        return Scenes.SelectMusic.SongCatalogue.ReadMetaData(Library.SongEntry.Shipped("Single", folder), Hard.Intuition)?.musicName;
    }

    /// <summary>The seasonal mode's access code from the configuration, or null.</summary>
    public static string? ConfiguredAccessCode() => Config.Load<CheckStateConfig>().accessCode;
}
