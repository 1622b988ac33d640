using Data.Enumerate;
using Framebeat.Engine.Configuration;

namespace Data.ArchiveData;

/// <summary>
/// The player's settings, stored inside the save archive. The five members marked [NonSerialized] are not stored:
/// they are neither written nor read and return to their defaults after every load. The range beside a member is the
/// set of values it can hold; a stored value outside it is impossible (see <c>ArchiveManager</c>).
/// </summary>
public class Settings
{
    public bool APFC;
    public bool hasOther;
    [Between(0, 1)]
    public float backgroundLuminance;
    public bool Effect;
    public bool enableHitSound;
    public HitSoundMode hitSoundMode;
    [Between(0, 1)]
    public float musicVolume;
    [Between(0, 1)]
    public float hitSoundVolume;
    [Between(0, 10)]
    public float noteSize;

    /// <summary>
    /// Seconds, signed: how much later the music plays against the notes. A player whose taps land late needs a
    /// negative offset (the calibration on the settings screen measures it); the audio device's own output latency is
    /// accounted for by the play clock and is not part of it.
    /// </summary>
    [Between(-10, 10)]
    public float offset;
    public bool purePerfect;

    /// <summary>Seconds.</summary>
    [Between(-10, 10)]
    public float strandardHitSoundOffset;
    [Between(0, 1)]
    public float uiSoundVolume;

    /// <summary>When true the keyboard's keys are not fingers in a play (the mouse and touch still are).</summary>
    public bool disableKeyFingers;

    /// <summary>
    /// Frames per second every screen but the play is limited to: 0 (the default) for twice the display's refresh rate,
    /// 120 where the display reports none; -1 for no limit. The play keeps its own cap.
    /// </summary>
    [Between(-1, 1000)]
    public int menuFrameRate;

    /// <summary>Whether frames wait for the display's vertical retrace (in the play as well).</summary>
    public bool vSync;

    /// <summary>The keys the player rebound (the play's fingers, the menus' keys); a record without it keeps every default.</summary>
    public ControlKeys controls = new();

    /// <summary>The volume of everything the game plays, 0..1, set with the volume keys anywhere.</summary>
    [Between(0, 1)]
    public float masterVolume = 1f;

    /// <summary>
    /// The code of the language the player chose ("zh", "en": the name of a table in assets/Lang); empty until one is
    /// stored, and then the system's locale decides.
    /// </summary>
    public string language = "";

    /// <summary>
    /// The difficulty mix of charts made from a song's audio: 1 the standard density of every difficulty, below 1
    /// thinner (0.5 about half the notes of the lower ones), above 1 fuller. New imports and new charts asked for use it.
    /// </summary>
    [Between(0.5, 2)]
    public float chartMix = 1f;

    /// <summary>
    /// The song song selection showed last (its resource root, such as "MusicPack/Single/Paper Comets" or
    /// "Songs/Pack/Song") and its difficulty; an older record without them leaves the selection as it starts.
    /// </summary>
    public string lastSong = "";
    public Hard lastHard;

    [NonSerialized]
    public bool autoPlay;

    [NonSerialized]
    public bool easyJudge;

    /// <summary>Rate of the play clock and pitch of the music.</summary>
    [NonSerialized]
    public float playSpeed;

    [NonSerialized]
    public bool screenJudge;

    [NonSerialized]
    public bool verticalJudge;

    public Settings()
    {
        playSpeed = 1f;
    }
}
