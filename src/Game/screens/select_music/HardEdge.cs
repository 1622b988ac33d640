using System.Collections;
using System.Numerics;
using Data.ArchiveData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.Tasks;
using Framebeat.Engine.UI;
using Manager;
using Persistent;
using Scenes.End;
using Scenes.PublicScripts;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.SelectMusic;

/// <summary>
/// The difficulty bar: one button per difficulty, the marker that slides to the chosen one in the difficulty's
/// colour, and the best-result panel of the chosen song and difficulty. A difficulty the song has no chart for
/// cannot be chosen; when the song changes to one without the chosen difficulty, the bar moves to the nearest
/// one it has (and back to the player's choice on a song that has it).
/// </summary>
public class HardEdge : Behaviour
{
    private static readonly WaitForSeconds Step = new(MusicListContent.StepInterval);

    public List<UnselectedHard> hardButtons = new();
    public SelectedHard selectedHard = null!;

    /// <summary>Local x of the marker at each difficulty, in difficulty order: where each button sits, taken from the layout.</summary>
    public List<float> hardButtonsXInUI = new();

    /// <summary>The run's difficulty colours: the very list <see cref="GlobalData.hardColor"/> holds.</summary>
    public List<Color> buttonEdgeColor = GlobalData.Instance?.hardColor ?? new List<Color>();

    public float moveSpeed = 0.22f;
    public Text score = null!;
    public Text accuracy = null!;
    public Image scoreIcon = null!;

    /// <summary>The score and accuracy lines of a chart never played (shown without a rank).</summary>
    public string notPlayedScore = "—";
    public string notPlayedAccuracy = "";

    /// <summary>The difficulty the player chose last (at first the selection's); songs that have it show it again.</summary>
    public Hard preferredHard;

    private bool started;
    private bool preferenceTaken;
    private bool sliding;

    private static MusicPackData? Selection => MusicPackData.Instance;

    protected override void Start()
    {
        started = true;
        // A run that opens here may read the archive only now: the best results then follow it.
        if (ArchiveManager.Instance is { } archive)
        {
            archive.onLoaded += RefreshBest;
        }
        var selection = Selection;
        if (selection is null)
        {
            return;
        }
        TakePreference(selection);
        KeepAvailableHard();
        StartCoroutine(Slide(selection.currentHard));
    }

    protected override void OnDestroy()
    {
        if (ArchiveManager.Instance is { } archive)
        {
            archive.onLoaded -= RefreshBest;
        }
    }

    /// <summary>The colour of <paramref name="hard"/>; white when the configuration has none.</summary>
    public Color ColorOf(Hard hard)
    {
        int i = (int)hard;
        return (uint)i < (uint)buttonEdgeColor.Count ? buttonEdgeColor[i] : Color.white;
    }

    /// <summary>Shows <paramref name="level"/> in the marker in the colour of <paramref name="hard"/> and slides the marker there.</summary>
    public void SetHard(Hard hard, string level)
    {
        selectedHard.SetInfo(level, ColorOf(hard));
        StopAllCoroutines();
        sliding = false;
        if (isActiveAndEnabled)
        {
            StartCoroutine(Slide(hard));
        }
    }

    /// <summary>The player chose <paramref name="hard"/> (a button or a key): the marker, the selection and the button follow.</summary>
    public void Choose(Hard hard)
    {
        var button = ButtonOf(hard);
        var selection = Selection;
        if (button is null || selection is null || !button.Available)
        {
            return;
        }
        preferredHard = hard;
        preferenceTaken = true;
        SetHard(hard, button.chartMetaData.chartLevel ?? "");
        selection.currentHard = hard;
        button.Refresh();
        Debug.Log($"select: difficulty {hard} {button.chartMetaData.chartLevel}");
    }

    /// <summary>Chooses the next difficulty the song has, <paramref name="direction"/> (−1 or +1) from the chosen one.</summary>
    public void ChooseNext(int direction) => TryChooseNext(direction);

    /// <summary>As <see cref="ChooseNext"/>; false when the song has no difficulty further that way.</summary>
    public bool TryChooseNext(int direction)
    {
        var selection = Selection;
        if (selection is null || direction == 0)
        {
            return false;
        }
        for (int h = (int)selection.currentHard + Math.Sign(direction); h >= 0 && h < hardButtons.Count; h += Math.Sign(direction))
        {
            if (hardButtons[h].Available)
            {
                Choose((Hard)h);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Keeps the chosen difficulty one the selected song has: the player's choice when the song has it, otherwise the
    /// nearest difficulty it has (the easier one on a tie). Nothing changes for a song without any chart.
    /// </summary>
    public void KeepAvailableHard()
    {
        var selection = Selection;
        var song = selection is null ? null : SongCatalogue.Song(selection, selection.CurrentMusicIndex);
        if (song is null)
        {
            return;
        }
        TakePreference(selection!);
        Hard? pick = NearestAvailable(preferredHard, h => SongCatalogue.HasChart(song, h), hardButtons.Count > 0 ? hardButtons.Count : 5);
        if (pick is not { } hard || hard == selection!.currentHard)
        {
            return;
        }
        selection.currentHard = hard;
        if (ButtonOf(hard) is { } button && started)
        {
            button.Refresh();
            SetHard(hard, button.chartMetaData.chartLevel ?? "");
        }
    }

    private void TakePreference(MusicPackData selection)
    {
        if (!preferenceTaken)
        {
            preferenceTaken = true;
            preferredHard = selection.currentHard;
        }
    }

    /// <summary>
    /// <paramref name="wanted"/> when available, else the available difficulty nearest to it (the lower one on a
    /// tie); null when none of the <paramref name="count"/> difficulties is available.
    /// </summary>
    public static Hard? NearestAvailable(Hard wanted, Func<Hard, bool> available, int count)
    {
        ArgumentNullException.ThrowIfNull(available);
        int w = (int)wanted;
        for (int distance = 0; distance < count; distance++)
        {
            if (w - distance >= 0 && w - distance < count && available((Hard)(w - distance)))
            {
                return (Hard)(w - distance);
            }
            if (distance > 0 && w + distance < count && available((Hard)(w + distance)))
            {
                return (Hard)(w + distance);
            }
        }
        return null;
    }

    /// <summary>
    /// The best-result panel for the chosen difficulty: no rank and the not-played lines unless the archive holds a play
    /// of this chart (the chosen button's metadata names it) at this difficulty with both its record and its metadata.
    /// </summary>
    public void RefreshBest()
    {
        var selection = Selection;
        if (selection is null)
        {
            return;
        }
        var global = GlobalData.Instance;
        Sprite? icon = null;
        string scoreText = notPlayedScore;
        string accuracyText = notPlayedAccuracy;
        var meta = ButtonOf(selection.currentHard)?.chartMetaData;
        int slot = (int)selection.currentHard;
        if (meta is not null && ArchiveManager.Instance?.archiveData is { } archive
            && archive.TryFindMusicArchiveDataByChartID(meta.musicName + "-" + meta.musicWriter, out var pack)
            && pack.musicInfos is { } infos && (uint)slot < (uint)infos.Length
            && infos[slot] is { grade: { } grade, metaData: not null })
        {
            icon = global?.GetScoreIconByScore(grade);
            scoreText = ResultSheet.FormatScore(grade.Score);
            accuracyText = ResultSheet.FormatAccuracy(grade.Accuracy);
        }
        scoreIcon.sprite = icon;
        scoreIcon.enabled = icon is not null;
        bool changed = score.text != scoreText || accuracy.text != accuracyText;
        ScreenText.Set(score, scoreText);
        ScreenText.Set(accuracy, accuracyText);
        if (changed)
        {
            Debug.Log($"select: best {meta?.musicName}-{meta?.musicWriter} {selection.currentHard} {scoreText} {accuracyText}");
        }
    }

    private UnselectedHard? ButtonOf(Hard hard)
    {
        int i = (int)hard;
        return (uint)i < (uint)hardButtons.Count ? hardButtons[i] : null;
    }

    /// <summary>Takes the marker's places from where the buttons are laid out now.</summary>
    private void TakeButtonPlaces()
    {
        for (int i = 0; i < hardButtons.Count; i++)
        {
            float x = hardButtons[i].transform.localPosition.X;
            if (i < hardButtonsXInUI.Count)
            {
                hardButtonsXInUI[i] = x;
            }
            else
            {
                hardButtonsXInUI.Add(x);
            }
        }
    }

    /// <summary>When the window's shape moved the buttons, the marker goes with the chosen one at once.</summary>
    protected override void LateUpdate()
    {
        var selection = Selection;
        if (sliding || selection is null || hardButtons.Count == 0)
        {
            return;
        }
        int i = (int)selection.currentHard;
        if ((uint)i < (uint)hardButtons.Count)
        {
            float x = hardButtons[i].transform.localPosition.X;
            var marker = selectedHard.transform;
            if (MathF.Abs(marker.localPosition.X - x) >= 1e-4f)
            {
                TakeButtonPlaces();
                var p = marker.localPosition;
                marker.localPosition = new Vector3(x, p.Y, 0f);
            }
        }
    }

    private IEnumerator Slide(Hard hard)
    {
        TakeButtonPlaces();
        int i = (int)hard;
        if ((uint)i >= (uint)hardButtonsXInUI.Count)
        {
            yield break;
        }
        float target = hardButtonsXInUI[i];
        var marker = selectedHard.transform;
        float speed = Math.Clamp(moveSpeed, 0f, 1f);
        sliding = true;
        try
        {
            while (MathF.Abs(marker.localPosition.X - target) >= 1e-4f)
            {
                var p = marker.localPosition;
                marker.localPosition = new Vector3(p.X + ((target - p.X) * speed), p.Y, 0f);
                yield return Step;
            }
        }
        finally
        {
            sliding = false;
        }
    }
}
