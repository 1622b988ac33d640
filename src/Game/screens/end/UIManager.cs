using Data.ArchiveData;
using Data.ChartData;
using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Text = Framebeat.Engine.UI.Text;
using Manager;
using Persistent;
using Persistent.Canvas;
using UtilityCode.Singleton;
using Scenes.PublicScripts;

namespace Scenes.End;

/// <summary>
/// The results screen: shows the play that has just ended (counts, score, accuracy, early/late Goods, the song, the
/// difficulty, the rank icon and the illustration) and stores it in the save archive when its objects first become active.
/// </summary>
public class UIManager : ScreenController<UIManager>
{
    public Text perfect = null!;
    public Text good = null!;
    public Text bad = null!;
    public Text miss = null!;
    public Text score = null!;
    public Text accuracy = null!;
    public Text earlyLate = null!;
    public Text musicName = null!;
    public Text musicWriter = null!;
    public Text level = null!;
    public Text? rating;
    public Text hard = null!;
    public Image scoreIcon = null!;
    public Image hardEdge = null!;
    public Image illustration = null!;

    /// <summary>The song's whole picture behind the screen.</summary>
    public Image? backdrop;

    /// <summary>Whether the play shown is handed to the archive (not a sample shown for its own sake, --scene End).</summary>
    public bool store = true;
    public MusicPackData? musicPackData = MusicPackData.Instance;

    /// <summary>The best score stored before this play, and its mark ("NEW BEST" when beaten, "AUTO" for an autoplay).</summary>
    public Text? best;
    public Text? bestMark;
    public Text? maxCombo;

    /// <summary>Early and late counts of the timed Perfects and of the Bads (the Goods' are <see cref="earlyLate"/>).</summary>
    public Text? perfectEarlyLate;
    public Text? badEarlyLate;

    /// <summary>The hits' offsets from their hit times.</summary>
    public TimingGraph? timingGraph;
    public EndConfig config = new();

    /// <summary>The texts shown, kept for tests and logs.</summary>
    public ResultSheet? Shown { get; private set; }

    protected override void OnAwake()
    {
        if (ReferenceEquals(Instance, this))
        {
            Scenes.Gameplay.AnimCallEvents.onPlayEndAnim += OnPlayEndAnim;
        }
    }

    protected override void OnDestroy()
    {
        Scenes.Gameplay.AnimCallEvents.onPlayEndAnim -= OnPlayEndAnim;
        if (ArchiveManager.Instance is { } archive)
        {
            archive.onSaveFailed -= OnSaveFailed;
        }
    }

    private void OnPlayEndAnim()
    {
        Account.Instance?.PlayEntrance();
        PlayEntrance();
    }

    protected override void Start()
    {
        var selection = musicPackData ?? MusicPackData.Instance;
        if (selection is null)
        {
            Debug.LogError("Results: there is no current selection to show.");
            return;
        }
        Show(selection);
    }

    private void Show(MusicPackData selection)
    {
        Account.Instance?.SetActivate2True();
        var grade = selection.score;
        var meta = selection.metaData ?? new MetaData();
        var global = GlobalData.Instance;
        scoreIcon.sprite = IconFor(global, grade);
        // An image without a picture would show a plain white block.
        scoreIcon.enabled = scoreIcon.sprite is not null;
        var hits = selection.hits;
        var archive = ArchiveManager.Instance;
        float? bestBefore = archive?.StoredBest(meta);
        var sheet = ResultSheet.Of(grade, meta, selection.currentHard, global?.hardColor, hits, bestBefore, config);
        bool stored = false;
        level.color = sheet.hardColor;
        hardEdge.color = sheet.hardColor;
        illustration.sprite = selection.currentCph;
        // Without a picture the frame holds a dark panel rather than a block of plain white.
        illustration.color = illustration.sprite is null ? new Color(0.1f, 0.1f, 0.12f, 1f) : Color.white;
        if (backdrop is not null)
        {
            backdrop.sprite = selection.currentCp ?? selection.currentCph;
            backdrop.color = backdrop.sprite is null ? Scenes.PublicScripts.Kit.Style.palette.backdrop : Color.white;
        }

        if (!store)
        {
            Debug.Log("Results: a sample play is not stored.");
        }
        else if (hits.autoPlay)
        {
            // The chart played itself: it is shown, but it is not the player's best and nothing is written for it.
            Debug.Log("Results: an autoplay is not stored.");
        }
        else if (archive is not null)
        {
            archive.onSaveFailed += OnSaveFailed;
            stored = archive.Save(grade, meta);
        }
        else
        {
            Debug.LogError("Results: there is no archive manager; the play is not stored.");
        }

        if (global is not null && !global.AprilFool && meta.musicName is { } name && name == ResultSheet.HintSongName())
        {
            global.AprilFool = true;
            if (sheet.ShowHint(ResultSheet.ConfiguredAccessCode()))
            {
                Debug.Log($"results: the hint shows {sheet.perfect} {sheet.good} {sheet.bad} {sheet.miss}");
            }
        }
        if (!stored)
        {
            // Only a play the archive keeps is a new best.
            sheet.NotStored();
        }
        Write(sheet);
        timingGraph?.Show(hits.Offsets);
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "results: {0} {1} perfect {2} good {3} bad {4} miss {5} early {6} late {7} score {8} max combo {9} best {10}{11}",
            meta.musicName, meta.hard, grade.Perfect, grade.Good, grade.Bad, grade.Miss, grade.EarlyGood, grade.LateGood, (int)grade.Score, grade.maxCombo,
            bestBefore is { } b ? ((int)b).ToString(System.Globalization.CultureInfo.InvariantCulture) : "none", sheet.autoPlay ? " auto" : sheet.newBest ? " new" : ""));
    }

    /// <summary>The play could not be written after all (the red line says so): it is no new best.</summary>
    private void OnSaveFailed(SaveFailure failure)
    {
        if (Shown is { newBest: true } sheet)
        {
            sheet.NotStored();
            Write(sheet);
        }
    }

    private void Write(ResultSheet sheet)
    {
        Shown = sheet;
        perfect.text = sheet.perfect;
        good.text = sheet.good;
        bad.text = sheet.bad;
        miss.text = sheet.miss;
        score.text = sheet.score;
        accuracy.text = sheet.accuracy;
        earlyLate.text = sheet.earlyLate;
        musicName.text = sheet.musicName;
        musicWriter.text = sheet.musicWriter;
        level.text = sheet.level;
        hard.text = sheet.hard;
        if (maxCombo is not null)
        {
            maxCombo.text = sheet.maxCombo;
        }
        if (perfectEarlyLate is not null)
        {
            perfectEarlyLate.text = sheet.perfectEarlyLate;
        }
        if (badEarlyLate is not null)
        {
            badEarlyLate.text = sheet.badEarlyLate;
        }
        if (best is not null)
        {
            best.text = ScreenText.Get(config.bestLabel) + "  " + sheet.best;
        }
        if (bestMark is not null)
        {
            bestMark.text = sheet.bestMark;
            bestMark.color = sheet.autoPlay ? config.autoColor : config.accentColor;
        }
    }

    /// <summary>The rank icon: AP or FC without Bad and Miss, else S, A, B, C or F by score.</summary>
    public static Sprite? IconFor(GlobalData? global, Grade grade)
    {
        if (global is null)
        {
            return null;
        }
        return grade.GetScoreRank() switch
        {
            Data.Enumerate.ScoreRank.AP => global.AP,
            Data.Enumerate.ScoreRank.FC => global.FC,
            Data.Enumerate.ScoreRank.S => global.S,
            Data.Enumerate.ScoreRank.A => global.A,
            Data.Enumerate.ScoreRank.B => global.B,
            Data.Enumerate.ScoreRank.C => global.C,
            _ => global.F,
        };
    }

}
