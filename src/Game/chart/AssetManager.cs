using Controller;
using Data.ChartData;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using UtilityCode.Singleton;

namespace Manager;

/// <summary>The gameplay scene's holder of the chart being played and of the templates and players the playfield uses.</summary>
public class AssetManager : SceneSingleton<AssetManager>
{
    public ChartData? chartData;
    public MetaData? metaData;

    /// <summary>How many copies each pool of this play is filled with before the play runs (set with the chart).</summary>
    public Controller.PoolPlan? poolPlan;
    public MusicManager musicPlayer = null!;
    public AudioManager? audioPlayer;

    /// <summary>The box root: inactive until every box has been built.</summary>
    public Transform box = null!;
    public Prefab<BoxController> boxController = null!;
    public Prefab<TextController>? text;

    /// <summary>The seven note templates, in note-kind order.</summary>
    public Prefab<NoteController>[] noteControllers = [];
    public Prefab<HitEffectController>? hitEffect;
    public Prefab<RippleController>? ripple;
    public Prefab<HitSoundController>? hitSoundController;

    /// <summary>Shows the song picture behind the playfield.</summary>
    public SpriteRenderer? background;

    /// <summary>The black overlay that dims the picture.</summary>
    public SpriteRenderer? drak;
}
