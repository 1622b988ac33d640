using System.Numerics;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Persistent;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.SelectMusic;

/// <summary>
/// One entry of the song list: the song's name and composer (always those of its Intuition chart). It fades and
/// shrinks with its distance from the middle of the list, takes no hits while invisible, and starts the list's
/// snap when a pressing pointer leaves it. A click on it brings its song to the middle.
/// </summary>
public class MusicListItem : Behaviour, ICanvasRaycastFilter, IPointerExitHandler, IPointerClickHandler
{
    public Text musicName = null!;
    public Text musicWriter = null!;
    public MusicListContent? musicListContent;

    /// <summary>Half-height of the visible band, as a fraction of the list's height.</summary>
    public float viewArea = 0.42f;

    /// <summary>Visibility worked out each frame: 1 in the middle, 0 at <see cref="viewArea"/> from it, negative beyond.</summary>
    public float currentAlpha;

    public float musicNameTextSize = 60f;
    public float musicWriterTextSize = 32f;
    public int musicIndex;
    public MetaData metaData = new();

    /// <summary>Shows song <paramref name="musicIndex"/> of the first chapter with the names of its Intuition chart.</summary>
    public void SetMusicInfo(int musicIndex)
    {
        this.musicIndex = musicIndex;
        var selection = MusicPackData.Instance;
        var song = selection is null ? null : SongCatalogue.Song(selection, musicIndex);
        metaData = (song is null ? null : SongCatalogue.ReadMetaData(song, Hard.Intuition)) ?? new MetaData();
        musicName.text = metaData.musicName ?? "";
        musicWriter.text = metaData.musicWriter ?? "";
        if (song is not null && string.IsNullOrEmpty(musicName.text))
        {
            // A song without an Intuition chart is still listed, by its folder name.
            musicName.text = song.Record?.title is { Length: > 0 } title ? title : song.Folder;
        }
    }

    protected override void Update()
    {
        if (musicListContent?.parent is { } view)
        {
            var r = Scenes.PublicScripts.Kit.WorldRect((RectTransform)view.transform);
            UpdateAppearance(r.yMin, r.height);
        }
        else
        {
            UpdateAppearance(0f, Screen.height);
        }
    }

    /// <summary>Fades and sizes the texts for the entry's height in a list whose view spans <paramref name="bottom"/> to <paramref name="bottom"/> + <paramref name="height"/> (window pixels).</summary>
    public void UpdateAppearance(float bottom, float height)
    {
        // Canvas world units are window pixels: the entry's place in the list's view, 0 at its bottom and 1 at its top.
        float y = height > 0 ? (transform.position.Y - bottom) / height : 0.5f;
        currentAlpha = Visibility(y, viewArea);
        float shown = MathF.Max(currentAlpha, 0f);
        musicName.fontSize = (musicNameTextSize * 0.5f) + (shown * musicNameTextSize * 0.5f);
        musicWriter.fontSize = (musicWriterTextSize * 0.5f) + (shown * musicWriterTextSize * 0.5f);
        var colour = new Color(1f, 1f, 1f, shown);
        musicName.color = colour;
        musicWriter.color = colour;
    }

    /// <summary>(viewArea − |y − 0.5|) / viewArea: 1 on the middle line, 0 at the band's edge, negative beyond.</summary>
    public static float Visibility(float viewportY, float viewArea) => viewArea <= 0f ? 0f : (viewArea - MathF.Abs(viewportY - 0.5f)) / viewArea;

    /// <summary>Invisible entries take no hits.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => currentAlpha > 0f;

    /// <summary>A finger (or the pressed mouse) leaving the entry starts the snap; the mouse merely passing over it does not.</summary>
    public void OnPointerExit(PointerEventData eventData)
    {
        if (!eventData.hovering)
        {
            musicListContent?.Rectify();
        }
    }

    public void OnPointerClick(PointerEventData eventData) => musicListContent?.SnapTo(musicIndex);
}
