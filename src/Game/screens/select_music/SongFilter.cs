using System.Globalization;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Library;
using Persistent;
using Scenes.PublicScripts;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.SelectMusic;

/// <summary>
/// The search field and the sort, group and level-range controls over the song list. Typing any letter while the
/// screen is in front starts a search (the field takes every key, space included, until Enter, Tab or Escape);
/// Backspace takes back a letter, Escape clears the search. Every change shows the songs <see cref="SongBrowser"/>
/// keeps, through <see cref="MusicListContent.Show"/>.
/// </summary>
public sealed class SongFilter : Behaviour
{
    public MusicListContent list = null!;
    public SelectMusicConfig config = null!;
    public Text field = null!;
    public Text sortLabel = null!;
    public Text groupLabel = null!;
    public Text levelMinLabel = null!;
    public Text levelMaxLabel = null!;

    /// <summary>The selected song's group, shown above the list while the songs are grouped.</summary>
    public Text groupCaption = null!;

    /// <summary>The screen's focus layer: the field types only while it is the top one (no dialog or page over it).</summary>
    public FocusScope? layer;

    private readonly SongBrowser browser = new();
    private char[] typed = new char[64];
    private int typedLength;
    private int levelMin;
    private int levelMax;

    /// <summary>Enter or Tab ended the typing: the field lets the keys go a frame later, so that the same press is not also a menu action.</summary>
    private bool endTyping;

    /// <summary>True while the field takes the keys.</summary>
    public bool IsTyping { get; private set; }

    /// <summary>The typed search.</summary>
    public ReadOnlySpan<char> Query => typed.AsSpan(0, typedLength);

    public SongBrowser Browser => browser;

    protected override void Start()
    {
        levelMin = 0;
        levelMax = config.levelLimit;
        list.onRebuilt += Reload;
        list.onSongSelected += ShowGroup;
        // The sort's name inside its label is a text of its own: a switch of language shows the controls again.
        UtilityCode.Language.Instance.Changed += ShowControls;
        ShowControls();
        Reload();
    }

    protected override void OnDestroy()
    {
        list.onRebuilt -= Reload;
        list.onSongSelected -= ShowGroup;
        UtilityCode.Language.Instance.Changed -= ShowControls;
        if (IsTyping && FocusNavigator.Current is { } navigator)
        {
            navigator.Suspended = false;
        }
    }

    /// <summary>Reads what the browser knows of every song again (the list was made anew) and shows the search's songs.</summary>
    public void Reload()
    {
        var selection = MusicPackData.Instance;
        if (selection is null)
        {
            return;
        }
        var facts = new List<SongFacts>(list.musicListItems.Count);
        Span<float> levels = stackalloc float[Enum.GetValues<Hard>().Length];
        foreach (var item in list.musicListItems)
        {
            var song = SongCatalogue.Song(selection, item.musicIndex);
            if (song is null)
            {
                continue;
            }
            double bpm = 0;
            if (!song.IsImported)
            {
                for (int h = 0; h < levels.Length; h++)
                {
                    var meta = SongCatalogue.ReadMetaData(song, (Hard)h);
                    levels[h] = meta is not null && float.TryParse(meta.chartLevel, NumberStyles.Float, CultureInfo.InvariantCulture, out float l) ? l : -1f;
                }
                bpm = LeadingNumber(item.metaData.musicBpmText);
            }
            facts.Add(SongFacts.Of(song, item.musicName.text, item.metaData.musicWriter ?? "", item.metaData.chartWriter ?? "", song.IsImported ? [] : levels, bpm, ScreenText.Get(config.shippedSource)));
        }
        browser.SetSongs(facts);
        Apply();
    }

    /// <summary>The first number in a BPM text such as "128" or "90-180"; 0 when there is none.</summary>
    public static double LeadingNumber(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }
        int start = 0;
        while (start < text.Length && !char.IsAsciiDigit(text[start]))
        {
            start++;
        }
        int end = start;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] == '.'))
        {
            end++;
        }
        return double.TryParse(text.AsSpan(start, end - start), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : 0;
    }

    protected override void Update()
    {
        if (list.IsHeldForPlay || UIManager.Instance is not { IsShown: true } || (layer is not null && FocusNavigator.Current?.Top != layer))
        {
            // A dialog or a page over the screen (or the play's start) takes the keys: the typing ends.
            endTyping = false;
            SetTyping(false);
            return;
        }
        if (endTyping)
        {
            endTyping = false;
            SetTyping(false);
        }
        bool changed = false;
        foreach (char c in Input.inputString)
        {
            if (c == '\b')
            {
                if (typedLength > 0)
                {
                    typedLength--;
                    changed = true;
                }
            }
            else if (!char.IsControl(c) && (IsTyping || !char.IsWhiteSpace(c)))
            {
                Append(c);
                SetTyping(true);
                changed = true;
            }
        }
        if (IsTyping)
        {
            if (Input.GetKeyDown(Key.Escape))
            {
                Clear();
                return;
            }
            if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Tab))
            {
                endTyping = true;
            }
            else if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Down))
            {
                list.MoveBy(Input.GetKeyDown(Key.Up) ? -1 : 1);
            }
        }
        if (changed)
        {
            Apply();
        }
    }

    /// <summary>Starts typing into the field (its button's press).</summary>
    public void BeginTyping() => SetTyping(true);

    /// <summary>Empties the search and stops typing; false when there was nothing to clear.</summary>
    public bool Clear()
    {
        bool had = typedLength > 0 || IsTyping;
        typedLength = 0;
        SetTyping(false);
        Apply();
        return had;
    }

    /// <summary>Sets the search to <paramref name="text"/> (as if typed) and shows its songs.</summary>
    public void Search(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        typedLength = 0;
        foreach (char c in text)
        {
            Append(c);
        }
        Apply();
    }

    /// <summary>The next (or previous) sort.</summary>
    public bool StepSort(int step)
    {
        browser.Sort = Cycle(browser.Sort, step);
        ShowControls();
        Apply();
        return true;
    }

    /// <summary>The next (or previous) grouping.</summary>
    public bool StepGrouping(int step)
    {
        browser.Grouping = Cycle(browser.Grouping, step);
        ShowControls();
        Apply();
        return true;
    }

    /// <summary>Moves the range's lower end by <paramref name="step"/> levels (wrapping within the range's upper end).</summary>
    public bool StepLevelMin(int step)
    {
        levelMin = Wrap(levelMin + step, 0, levelMax);
        ShowControls();
        Apply();
        return true;
    }

    /// <summary>Moves the range's upper end by <paramref name="step"/> levels (wrapping within the range's lower end and the limit).</summary>
    public bool StepLevelMax(int step)
    {
        levelMax = Wrap(levelMax + step, levelMin, config.levelLimit);
        ShowControls();
        Apply();
        return true;
    }

    /// <summary>Takes the save's remembered song and difficulty into the selection, once a run and only once the save is read.</summary>
    public static void RecallSelection(MusicPackData selection)
    {
        ArgumentNullException.ThrowIfNull(selection);
        if (selection.songRecalled || Manager.ArchiveManager.Instance is not { isLoaded: true } archive)
        {
            return;
        }
        selection.songRecalled = true;
        if (SongMemory.Recall(archive.archiveData.settings, selection.Songs) is { } recalled)
        {
            selection.currentMusicIndex = recalled.Index;
            selection.currentHard = recalled.Hard;
            Debug.Log($"select: the remembered song is {recalled.Index} {recalled.Hard}");
        }
    }

    /// <summary>Keeps the selected song and difficulty in the save's settings and saves them (a press of Play).</summary>
    public static void RememberSelection()
    {
        if (MusicPackData.Instance is not { } selection || Manager.ArchiveManager.Instance is not { } archive
            || SongCatalogue.Song(selection, selection.CurrentMusicIndex) is not { } song)
        {
            return;
        }
        var settings = archive.archiveData.settings;
        if (settings.lastSong == song.MediaRoot && settings.lastHard == selection.currentHard)
        {
            return;
        }
        SongMemory.Remember(settings, song, selection.currentHard);
        archive.SaveArchiveAsync();
    }

    /// <summary>
    /// Asks whether to delete the selected song (an imported one); on yes its folder and entry go, its best results stay,
    /// and the list is made anew on the song that follows.
    /// </summary>
    public static void AskToDelete(MusicListContent list, SelectMusicConfig config)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(config);
        if (list.IsHeldForPlay || MusicPackData.Instance is not { } selection || SongCatalogue.Song(selection, selection.CurrentMusicIndex) is not { IsImported: true } song)
        {
            return;
        }
        string title = song.Record!.title.Length > 0 ? song.Record.title : song.Folder;
        NativeDialog.SetLabels(ScreenText.Get(config.deleteConfirm), ScreenText.Get(config.deleteCancel), ScreenText.Get(config.deleteCancel));
        NativeDialog.ShowChoice(ScreenText.Get(config.deleteTitle), string.Format(CultureInfo.InvariantCulture, ScreenText.Get(config.deleteMessage), title), confirmed =>
        {
            if (!confirmed || !Object.Alive(list))
            {
                return;
            }
            if (selection.Library.Delete(song))
            {
                Debug.Log($"select: deleted {song.FolderPath}");
                list.Rebuild();
            }
            else
            {
                NativeDialog.ShowMessage(ScreenText.Get(config.deleteTitle), ScreenText.Get(config.deleteFailed), null);
            }
        });
    }

    private static string Pick(string[] names, int index, string fallback) => (uint)index < (uint)names.Length ? names[index] : fallback;

    private static int Wrap(int value, int min, int max) => value > max ? min : value < min ? max : value;

    private static T Cycle<T>(T value, int step) where T : struct, Enum
    {
        int count = Enum.GetValues<T>().Length;
        int next = ((Convert.ToInt32(value, CultureInfo.InvariantCulture) + step) % count + count) % count;
        return (T)Enum.ToObject(typeof(T), next);
    }

    private void Append(char c)
    {
        if (typedLength == typed.Length)
        {
            Array.Resize(ref typed, typed.Length * 2);
        }
        typed[typedLength++] = c;
    }

    private void SetTyping(bool on)
    {
        if (IsTyping == on)
        {
            return;
        }
        IsTyping = on;
        if (FocusNavigator.Current is { } navigator)
        {
            navigator.Suspended = on;
        }
        ShowField();
    }

    /// <summary>Shows the songs of the search, the range, the sort and the grouping.</summary>
    public void Apply()
    {
        // The full range lets songs without a known level through.
        bool full = levelMin <= 0 && levelMax >= config.levelLimit;
        browser.LevelMin = full ? float.NegativeInfinity : levelMin;
        browser.LevelMax = full ? float.PositiveInfinity : levelMax + 0.999f;
        browser.Refresh(Query);
        list.Show(browser.Shown);
        ShowField();
        ShowGroup(MusicPackData.Instance?.CurrentMusicIndex ?? 0);
    }

    /// <summary>The sort, group and level buttons' texts (after one of them changed).</summary>
    private void ShowControls()
    {
        // Bound to their keys, so that a switch of language shows them again in the new one.
        ScreenText.Format(sortLabel, config.sortFormat, ScreenText.Get(Pick(config.sortNames, (int)browser.Sort, browser.Sort.ToString())));
        ScreenText.Set(groupLabel, Pick(config.groupNames, (int)browser.Grouping, browser.Grouping.ToString()));
        ScreenText.Format(levelMinLabel, config.levelMinFormat, levelMin);
        ScreenText.Format(levelMaxLabel, config.levelMaxFormat, levelMax);
    }

    private void ShowField()
    {
        if (typedLength == 0 && !IsTyping)
        {
            ScreenText.Set(field, config.searchHint);
            field.color = Kit.Style.palette.dim;
            return;
        }
        ScreenText.Plain(field, IsTyping ? string.Concat(Query, "|") : new string(Query));
        field.color = Color.white;
    }

    private void ShowGroup(int song)
    {
        bool grouped = browser.Grouping != SongGrouping.None && (uint)song < (uint)browser.SongCount && list.PositionOf(song) >= 0;
        groupCaption.text = grouped ? browser.GroupOf(song) : "";
    }
}
