using Framebeat.Engine;
using Framebeat.Engine.UI;
using Manager;

namespace Scenes.Gameplay;

/// <summary>The pause screen's song and level: those the play screen shows, written when the pause screen is shown.</summary>
public sealed class PauseSong : Behaviour
{
    private Text? song;
    private Text? level;

    public void Configure(Text songLabel, Text levelLabel)
    {
        song = songLabel;
        level = levelLabel;
    }

    protected override void OnEnable()
    {
        if (UIManager.Instance is { } holder && song is not null && level is not null)
        {
            song.text = holder.MusicNameText;
            level.text = holder.LevelText;
        }
    }
}
