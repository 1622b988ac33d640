using Data.ChartData;
using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Rendering;
using Persistent;
using UtilityCode.Singleton;

namespace Manager;

/// <summary>
/// Moves the current selection into the gameplay scene when the scene starts: the chart and metadata into the
/// asset holder (resetting the score record and filling the play screen's texts), the music into the music
/// player (muted until the start of play), and the song picture behind the playfield.
/// </summary>
public class WebManager : SceneSingleton<WebManager>
{
    /// <summary>Stores the chart in the gameplay scene: asset holder, score record, play screen texts, chart texts.</summary>
    public static ChartData ChartData
    {
        set
        {
            var assets = AssetManager.Instance;
            var selection = MusicPackData.Instance;
            assets.chartData = value;
            assets.metaData = selection.metaData;
            var plan = assets.poolPlan = value is null ? null : Controller.PoolPlan.TryFor(value, Controller.PoolPlanSettings.Current());
            if (plan is not null)
            {
                if (HitEffectManager.Instance?.hitEffect is { } effects)
                {
                    plan.Fill(effects, Math.Max(effects.CopiesMade, plan.HitEffects));
                }
                HitSoundManager.Instance?.Prepare(plan);
            }
            var meta = selection.metaData ?? new MetaData();
            var score = selection.score;
            score.Reset();
            score.tapCount = meta.trueTapCount;
            score.holdCount = meta.trueHoldCount;
            score.dragCount = meta.trueDragCount;
            score.flickCount = meta.trueFlickCount;
            score.fullFlickCount = meta.trueFullFlickCount;
            score.pointCount = meta.truePointCount;
            int notes = Math.Max(score.NoteCount, CountNotes(value));
            selection.hits.Reset(notes, PlaySettings.Current.autoPlay);
            selection.judgements.Reset(notes);
            var ui = UIManager.Instance;
            if (ui is not null)
            {
                ui.SetSong(meta.musicName, meta.chartLevel, HardColor(selection.currentHard));
                ui.SetAutoPlay(selection.hits.autoPlay);
                ui.PrepareDisplay(notes);
            }
            TextManager.Instance?.Init(value?.texts);
        }
    }

    /// <summary>The music player's clip; writing starts it muted and sets the volume it will be heard at.</summary>
    public static AudioClip? MusicClip
    {
        get => AssetManager.Instance.musicPlayer.Clip;
        set
        {
            var player = AssetManager.Instance.musicPlayer;
            player.Clip = value;
            player.Volume = PlaySettings.Current.musicVolume;
        }
    }

    /// <summary>Dims the picture by the player's background luminance and returns the picture's renderer.</summary>
    public static SpriteRenderer? Background
    {
        get
        {
            var assets = AssetManager.Instance;
            if (assets.drak is not null)
            {
                assets.drak.color = new Color(0, 0, 0, PlaySettings.Current.backgroundLuminance);
            }
            return assets.background;
        }
    }

    private static int CountNotes(ChartData? chart)
    {
        int count = 0;
        foreach (var box in chart?.boxes ?? [])
        {
            foreach (var line in box.lines ?? [])
            {
                count += (line.onlineNotes?.Length ?? 0) + (line.offlineNotes?.Length ?? 0);
            }
        }
        return count;
    }

    private static Color HardColor(Data.Enumerate.Hard hard)
    {
        var colours = GlobalData.Instance?.hardColor;
        int i = (int)hard;
        return colours is not null && i >= 0 && i < colours.Count ? colours[i] : Color.white;
    }

    protected override void Start()
    {
        var selection = MusicPackData.Instance;
        if (selection is null || selection.chartData is null)
        {
            Debug.LogError("WebManager: no chart has been selected; the play cannot start.");
            return;
        }
        ChartData = selection.chartData;
        MusicClip = selection.clip;
        var background = Background;
        if (background is not null && selection.currentCp is not null)
        {
            background.sprite = selection.currentCp;
        }
    }
}
