using System.Collections;
using System.Numerics;
using Data.ChartData;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.Tasks;
using Framebeat.Engine.UI;
using Persistent;
using Persistent.Canvas;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.SelectMusic;

/// <summary>
/// The song list: one entry per song of the chapter in a vertical scroll view. Once the list comes to rest
/// (its scrollbar moved less than <see cref="dragSpeed"/> over a 0.1 s sample) it glides to the entry nearest
/// the middle, in 1/120 s steps of <see cref="rectifySpeed"/>, and that song becomes the selected one: the
/// difficulty buttons refresh, the illustration and the chosen chart's metadata are loaded and the preview
/// follows. Scrollbar value 1 shows the first song in the middle, 0 the last.
/// </summary>
public class MusicListContent : Behaviour
{
    /// <summary>Seconds between two rest samples.</summary>
    public const float SampleInterval = 0.1f;

    /// <summary>Seconds between two snap steps.</summary>
    public const float StepInterval = 0.00833f;

    /// <summary>The scrollbar value no sample has taken yet: outside 0..1, so the first sample always counts as movement.</summary>
    public const float NoSample = 2f;

    private static readonly WaitForSeconds Sample = new(SampleInterval);
    private static readonly WaitForSeconds Step = new(StepInterval);

    public Prefab<MusicListItem>? musicListItemTemplate;
    public List<MusicListItem> musicListItems = new();
    public Scrollbar scrollbar = null!;
    public ScrollRect parent = null!;
    public Image illustrationTexture = null!;
    public bool isBusy;
    public float lastFrameValue = NoSample;
    public MusicPackData? musicPackData = MusicPackData.Instance;
    public float dragSpeed = 0.004f;
    public float rectifySpeed = 0.16f;
    public float rectifyDuration = 0.0005f;
    public Coroutine? startedSnapTask;

    /// <summary>The difficulty bar, which keeps the chosen difficulty one the new song has.</summary>
    public HardEdge? hardEdge;

    /// <summary>How many fingers hold the list (its scroll view or its shown scrollbar): while held it never counts as at rest.</summary>
    public int holds;

    /// <summary>Height of one entry in the list's units.</summary>
    public float itemHeight = 150f;

    /// <summary>Shown in the illustration's frame, with the song's name, when the song has no picture.</summary>
    public Text? illustrationCaption;

    /// <summary>The screen's plain backdrop, shown instead of the shared background for a song without a picture.</summary>
    public Image? backdrop;

    /// <summary>Shown in place of the list when the chapter has no songs.</summary>
    public GameObject? emptyNotice;

    /// <summary>The entry a snap under way is heading for; −1 while it still waits for the list to rest.</summary>
    private int snapTarget = -1;
    private Sprite? backgroundPicture;
    private float laidOutHeight = -1f;

    /// <summary>The songs the list shows, in order (all of them unless a search, a range or a sort chose otherwise).</summary>
    private readonly List<int> shown = new();

    /// <summary>Each song's place in <see cref="shown"/>; −1 for a song not shown.</summary>
    private int[] positions = [];

    private MusicPackData? Selection => musicPackData ?? MusicPackData.Instance;

    /// <summary>
    /// True from a press of Play until the screen goes (or the load fails): the list stands still, takes no input and
    /// changes no selection, so that the play keeps the song that was selected when it was pressed.
    /// </summary>
    public bool IsHeldForPlay { get; private set; }

    /// <summary>True while a snap glides toward its entry (it no longer waits for the list to rest).</summary>
    public bool IsGliding => isBusy && snapTarget >= 0;

    /// <summary>The number of entries shown.</summary>
    public int Count => shown.Count;

    /// <summary>The song indices shown, in list order.</summary>
    public IReadOnlyList<int> ShownSongs => shown;

    /// <summary>Raised after the entries were made anew (an import added songs, a song was deleted).</summary>
    public event Action onRebuilt = static () => { };

    /// <summary>The place of song <paramref name="song"/> in the list, or −1 when it is not shown.</summary>
    public int PositionOf(int song) => (uint)song < (uint)positions.Length ? positions[song] : -1;

    /// <summary>Raised after a snap (or a move by key or click) has made a song the selected one.</summary>
    public event Action<int> onSongSelected = static _ => { };

    protected override void Start() => Build();

    /// <summary>
    /// Builds the list again from the song list (after an import added songs): the entries are made anew, and the song
    /// that was selected stays selected, wherever it now stands.
    /// </summary>
    public void Rebuild()
    {
        var selection = Selection;
        var current = selection is null ? null : SongCatalogue.Song(selection, selection.CurrentMusicIndex);
        StopRunningSnap();
        foreach (var item in musicListItems)
        {
            Object.Destroy(item.gameObject);
        }
        musicListItems.Clear();
        shown.Clear();
        positions = [];
        if (selection is not null && current is not null)
        {
            // A song that went (deleted) leaves its place to the one after it, or to the last.
            int at = selection.Songs.ToList().IndexOf(current);
            selection.currentMusicIndex = at >= 0 ? at : Math.Clamp(selection.currentMusicIndex, 0, Math.Max(0, selection.Songs.Count - 1));
        }
        Build();
    }

    private void Build()
    {
        var selection = Selection;
        if (selection is null)
        {
            Debug.LogError("Song selection: there is no current selection; the list stays empty.");
            return;
        }
        int n = SongCatalogue.SongCount(selection);
        for (int i = 0; i < n && musicListItemTemplate is not null; i++)
        {
            var item = Object.Instantiate(musicListItemTemplate, transform);
            item.SetMusicInfo(i);
            item.musicListContent = this;
            musicListItems.Add(item);
        }
        positions = new int[musicListItems.Count];
        shown.Clear();
        for (int i = 0; i < musicListItems.Count; i++)
        {
            shown.Add(i);
            positions[i] = i;
        }
        emptyNotice?.SetActive(n == 0);
        Debug.Log($"select: {n} songs, {selection.Songs.Count(s => s.IsImported)} from the library");
        if (n == 0)
        {
            Debug.LogError("Song selection: the chapter lists no songs.");
            return;
        }
        // The selection may come from an older catalogue; keep it inside this one.
        selection.currentMusicIndex = Math.Clamp(selection.currentMusicIndex, 0, n - 1);
        Layout();
        scrollbar.value = StartValue(selection.CurrentMusicIndex, n);
        hardEdge?.KeepAvailableHard();
        LoadIllustration(selection.CurrentMusicIndex);
        LoadCurrentMetaData();
        onRebuilt();
    }

    /// <summary>
    /// Shows only <paramref name="songs"/> (song indices), in that order. The selected song stays selected when it is
    /// among them; otherwise the first of them becomes the selected one. Nothing is made or destroyed: the entries of
    /// the other songs are hidden.
    /// </summary>
    public void Show(IReadOnlyList<int> songs)
    {
        ArgumentNullException.ThrowIfNull(songs);
        var selection = Selection;
        if (selection is null || IsHeldForPlay)
        {
            return;
        }
        if (SameAsShown(songs))
        {
            return;
        }
        StopRunningSnap();
        parent.StopMovement();
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = -1;
        }
        shown.Clear();
        for (int p = 0; p < songs.Count; p++)
        {
            int song = songs[p];
            if ((uint)song < (uint)positions.Length && positions[song] < 0)
            {
                positions[song] = shown.Count;
                shown.Add(song);
            }
        }
        for (int i = 0; i < musicListItems.Count; i++)
        {
            bool visible = positions[i] >= 0;
            if (musicListItems[i].gameObject.activeSelf != visible)
            {
                musicListItems[i].gameObject.SetActive(visible);
            }
        }
        emptyNotice?.SetActive(shown.Count == 0);
        if (shown.Count == 0)
        {
            return;
        }
        Layout();
        int current = PositionOf(selection.CurrentMusicIndex);
        scrollbar.value = TargetValue(Math.Max(current, 0), shown.Count);
        parent.verticalNormalizedPosition = scrollbar.value;
        if (current < 0)
        {
            SetCurrentSelectedMusicIndex(shown[0]);
        }
    }

    protected override void Update()
    {
        if (ViewHeight != laidOutHeight && Count > 0)
        {
            // The window's shape changed the viewport: place the entries again at the same song.
            float value = scrollbar.value;
            Layout();
            scrollbar.SetValueWithoutNotify(value);
            parent.verticalNormalizedPosition = value;
        }
    }

    /// <summary>
    /// 1.001 − index / (n − 1): just past the top end for the first song, 0.001 for the last. A single song sits at
    /// the top end (1.001). The scrollbar keeps values inside 0..1, which shows the same place.
    /// </summary>
    public static float StartValue(int index, int count) => count <= 1 ? 1.001f : 1.001f - ((float)index / (count - 1));

    /// <summary>1 − index / (n − 1), the scrollbar value that shows song <paramref name="index"/> in the middle; 1 for a single song.</summary>
    public static float TargetValue(int index, int count) => count <= 1 ? 1f : 1f - ((1f / (count - 1)) * index);

    /// <summary>Stops the list where it is and keeps the selection as it is until <see cref="Release"/> (a press of Play).</summary>
    public void HoldForPlay()
    {
        StopRunningSnap();
        parent.StopMovement();
        parent.vertical = false;
        IsHeldForPlay = true;
    }

    /// <summary>The list takes input again and comes to rest on a song (the play that held it could not be loaded).</summary>
    public void Release()
    {
        if (!IsHeldForPlay)
        {
            return;
        }
        IsHeldForPlay = false;
        parent.vertical = true;
        Rectify();
    }

    /// <summary>Starts snapping unless a snap is under way.</summary>
    public void Rectify()
    {
        if (isBusy || Count == 0 || !isActiveAndEnabled || IsHeldForPlay)
        {
            return;
        }
        isBusy = true;
        snapTarget = -1;
        startedSnapTask = StartCoroutine(Snap());
    }

    /// <summary>Stops snapping: idle again, no sample taken, every frame task of the list stopped.</summary>
    public void StopRunningSnap()
    {
        isBusy = false;
        lastFrameValue = NoSample;
        startedSnapTask = null;
        snapTarget = -1;
        StopAllCoroutines();
    }

    /// <summary>Glides straight to song <paramref name="index"/> (a key or a click), without waiting for rest; a song not shown is left alone.</summary>
    public void SnapTo(int index)
    {
        if (Count == 0 || !isActiveAndEnabled || IsHeldForPlay || PositionOf(index) < 0)
        {
            return;
        }
        StopRunningSnap();
        parent.StopMovement();
        isBusy = true;
        snapTarget = index;
        startedSnapTask = StartCoroutine(Snap());
    }

    /// <summary>Moves the selection by <paramref name="delta"/> songs from the one selected or being glided to.</summary>
    public void MoveBy(int delta)
    {
        if (Count == 0)
        {
            return;
        }
        int from = PositionOf(isBusy ? (snapTarget >= 0 ? snapTarget : NearestIndex()) : Selection?.CurrentMusicIndex ?? 0);
        SnapTo(shown[Math.Clamp(Math.Max(from, 0) + delta, 0, Count - 1)]);
    }

    private IEnumerator Snap()
    {
        if (snapTarget < 0)
        {
            while (IsMoving())
            {
                lastFrameValue = scrollbar.value;
                yield return Sample;
            }
            snapTarget = NearestIndex();
        }
        int index = snapTarget;
        // A single song is always in place (its list cannot move).
        if (Count > 1)
        {
            float target = TargetValue(PositionOf(index), Count);
            float speed = Math.Clamp(rectifySpeed, 0f, 1f);
            do
            {
                scrollbar.value += (target - scrollbar.value) * speed;
                yield return Step;
            }
            while (MathF.Abs(scrollbar.value - target) >= rectifyDuration);
        }
        isBusy = false;
        lastFrameValue = NoSample;
        startedSnapTask = null;
        snapTarget = -1;
        SetCurrentSelectedMusicIndex(index);
    }

    private bool IsMoving() => MathF.Abs(lastFrameValue - scrollbar.value) >= dragSpeed || holds > 0;

    /// <summary>The song of the shown entry nearest the viewport's position (straight-line distance); the earlier entry on a tie.</summary>
    public int NearestIndex()
    {
        var centre = parent.transform.position;
        int best = shown.Count > 0 ? shown[0] : 0;
        float bestDistance = float.PositiveInfinity;
        foreach (int i in shown)
        {
            var p = musicListItems[i].transform.position;
            float d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(centre.X, centre.Y));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    private bool SameAsShown(IReadOnlyList<int> songs)
    {
        if (songs.Count != shown.Count)
        {
            return false;
        }
        for (int i = 0; i < songs.Count; i++)
        {
            if (songs[i] != shown[i])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Makes song <paramref name="index"/> the selected one: the buttons refresh, then the picture and the chart's metadata follow.</summary>
    public void SetCurrentSelectedMusicIndex(int index)
    {
        var selection = Selection;
        if (selection is null || IsHeldForPlay)
        {
            return;
        }
        selection.CurrentMusicIndex = index;
        hardEdge?.KeepAvailableHard();
        LoadIllustration(index);
        LoadCurrentMetaData();
        Debug.Log($"select: song {index} {SongCatalogue.Song(selection, index)?.Folder} {selection.currentHard}");
        onSongSelected(index);
    }

    /// <summary>The selected chart's metadata (song <c>CurrentMusicIndex</c> at <c>currentHard</c>) into the selection.</summary>
    public void LoadCurrentMetaData()
    {
        var selection = Selection;
        var song = selection is null ? null : SongCatalogue.Song(selection, selection.CurrentMusicIndex);
        if (song is null)
        {
            return;
        }
        selection!.metaData = SongCatalogue.ReadMetaData(song, selection.currentHard) ?? new MetaData();
    }

    /// <summary>Shows song <paramref name="index"/>'s selection picture cut to the frame's shape and keeps it as the selection's picture.</summary>
    public void LoadIllustration(int index)
    {
        var selection = Selection;
        var song = selection is null ? null : SongCatalogue.Song(selection, index);
        if (song is null)
        {
            return;
        }
        var texture = SongCatalogue.SelectionPicture(song);
        Sprite? sprite = null;
        if (texture is not null)
        {
            var r = illustrationTexture.rectTransform.rect;
            sprite = Sprite.Create(texture, Crop(texture.width, texture.height, MathF.Abs(r.xMin) * 2f, MathF.Abs(r.yMin) * 2f), new Vector2(0.5f, 0.5f));
        }
        illustrationTexture.sprite = sprite;
        if (illustrationCaption is not null)
        {
            illustrationCaption.enabled = sprite is null;
            illustrationCaption.text = sprite is null && (uint)index < (uint)musicListItems.Count ? musicListItems[index].musicName.text : "";
        }
        backgroundPicture = texture is null ? null : Sprite.Create(texture);
        if (UIManager.Instance is { IsShown: true })
        {
            ShowBackground();
        }
        // Without a picture the frame holds a dark panel rather than a block of plain white.
        illustrationTexture.color = sprite is null ? new Color(0.1f, 0.1f, 0.13f, 1f) : Color.white;
        selection!.currentCph = sprite;
    }

    /// <summary>
    /// The part of a <paramref name="width"/> × <paramref name="height"/> picture that fills a frame of
    /// <paramref name="frameWidth"/> × <paramref name="frameHeight"/>: the middle of it, cut at the sides when the
    /// frame is relatively taller and at the top and bottom when it is relatively wider.
    /// </summary>
    public static Rect Crop(int width, int height, float frameWidth, float frameHeight)
    {
        if (width <= 0 || height <= 0 || frameWidth <= 0f || frameHeight <= 0f)
        {
            return new Rect(0, 0, Math.Max(width, 0), Math.Max(height, 0));
        }
        float r = frameHeight / frameWidth;
        float t = (float)height / width;
        if (t < r)
        {
            int w = (int)(height / r);
            return new Rect((width - w) / 2, 0, w, height);
        }
        if (t > r)
        {
            int h = (int)(r * width);
            return new Rect(0, (height - h) / 2, width, h);
        }
        return new Rect(0, 0, width, height);
    }

    /// <summary>
    /// The shared background shows the selected song's whole picture (only while this screen is in front: behind the
    /// title it leaves the background alone); without a picture this screen's own plain backdrop covers it.
    /// </summary>
    public void ShowBackground()
    {
        if (Count == 0)
        {
            // Not built yet (it shows its picture once it is), or nothing to show.
            return;
        }
        if (Background.Instance is { } background)
        {
            background.MirrorBackground = backgroundPicture;
        }
        if (backdrop is not null)
        {
            backdrop.enabled = backgroundPicture is null;
        }
    }

    private float ViewHeight => ((RectTransform)parent.transform).rect.height;

    /// <summary>
    /// Sizes the content so that every entry can reach the middle: half a viewport of room above the first entry
    /// and below the last, the entries <see cref="itemHeight"/> apart.
    /// </summary>
    private void Layout()
    {
        float view = ViewHeight;
        laidOutHeight = view;
        var content = (RectTransform)transform;
        content.sizeDelta = new Vector2(content.sizeDelta.X, ((Count - 1) * itemHeight) + view);
        for (int i = 0; i < shown.Count; i++)
        {
            var rect = (RectTransform)musicListItems[shown[i]].transform;
            rect.anchorMin = new Vector2(0f, 1f);
            rect.anchorMax = new Vector2(1f, 1f);
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.sizeDelta = new Vector2(0f, itemHeight);
            rect.anchoredPosition = new Vector2(0f, -((view / 2f) + (i * itemHeight)));
        }
    }
}
