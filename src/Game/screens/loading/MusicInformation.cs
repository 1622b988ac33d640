/*
 * Fills the song panel through chained setters, each writing one value to its label or image and
 * returning the panel. Controller.StartLoad calls them in one expression with SetActive last, so
 * the panel is complete before it is shown. A load without song information only hides the panel,
 * and the earlier values stay in it.
 */
using System.Globalization;
using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;

namespace Scenes.Loading;

/// <summary>The loading screen's song panel: picture, difficulty, level, name, credits, length and note count. Every setter returns the panel.</summary>
public class MusicInformation : Behaviour
{
    /// <summary>
    /// LoadingScreen.Create assigns these references; a setter whose target is null does nothing
    /// and the chain goes on.
    /// </summary>
    public Image? cph;
    public Text? hard;
    public Text? hardLevel;
    public Text? musicName;
    public Text? composer;
    public Text? illustrator;
    public Text? charter;
    public Text? musicLength;
    public Text? chartNoteCount;

    public MusicInformation SetActive(bool active)
    {
        gameObject.SetActive(active);
        return this;
    }

    /// <summary>Shows the whole picture, as a sprite with its pivot at the lower-left corner.</summary>
    public MusicInformation SetCph(Texture2D? picture)
    {
        if (cph is not null)
        {
            // A null picture clears the sprite and disables the image, so the previous song's
            // picture does not remain.
            cph.sprite = picture is null ? null : Sprite.Create(picture, new Rect(0, 0, picture.width, picture.height), Vector2.Zero);
            cph.enabled = picture is not null;
        }
        return this;
    }

    public MusicInformation SetHard(string value) => Set(hard, value);

    public MusicInformation SetHardLevel(string value) => Set(hardLevel, value);

    public MusicInformation SetMusicName(string value) => Set(musicName, value);

    public MusicInformation SetComposer(string value) => Set(composer, value);

    public MusicInformation SetIllustrator(string value) => Set(illustrator, value);

    public MusicInformation SetCharter(string value) => Set(charter, value);

    /// <summary>
    /// The number is written as passed, without unit or rounding and with a point in every culture:
    /// 125.5 becomes "125.5".
    /// </summary>
    public MusicInformation SetMusicLength(float value) => Set(musicLength, value.ToString(CultureInfo.InvariantCulture));

    public MusicInformation SetChartNoteCount(int value) => Set(chartNoteCount, value.ToString(CultureInfo.InvariantCulture));

    private MusicInformation Set(Text? label, string value)
    {
        if (label is not null)
        {
            label.text = value;
        }
        return this;
    }
}
