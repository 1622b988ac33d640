using System.Numerics;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Rendering;

namespace Scenes.Gameplay;

/// <summary>The pictures and sounds of the play screen.</summary>
public sealed class GameplayAssets
{
    public readonly Sprite unit;
    public readonly Sprite pointPiece;
    public readonly Sprite tap, tapMulti, hold, holdMulti, holdBody, drag, dragMulti, flick, flickMulti;
    public readonly Sprite fullFlickPink, fullFlickBlue, arrowPink, arrowBlue, pointCore;
    public readonly Sprite ring, glow, spark, backdrop, softBand;
    public readonly Texture2D dashes;
    public readonly Texture2D? atlas;
    public readonly AudioClip?[] hitSounds;

    public GameplayAssets(GameplayConfig c)
    {
        ArgumentNullException.ThrowIfNull(c);
        // The pictures fill 1024 × 513 pixels of it (a picture that does not fit gets a texture of its own).
        GameplayArt.BeginAtlas("gameplay atlas", 1024, 576);
        unit = GameplayArt.Unit(new Vector2(0.5f, 0.5f));
        pointPiece = GameplayArt.Solid("point piece", c.pointColor, new Vector2(0f, 0.5f));
        tap = GameplayArt.NoteBar("tap", c.tapColor, c.rimColor, c.noteWidth, c.noteHeight, false, c.multiColor);
        tapMulti = GameplayArt.NoteBar("tap multi", c.tapColor, c.rimColor, c.noteWidth, c.noteHeight, true, c.multiColor);
        hold = GameplayArt.NoteBar("hold", c.holdColor, c.rimColor, c.noteWidth, c.noteHeight, false, c.multiColor);
        holdMulti = GameplayArt.NoteBar("hold multi", c.holdColor, c.rimColor, c.noteWidth, c.noteHeight, true, c.multiColor);
        holdBody = GameplayArt.HoldBody("hold body", c.holdColor, c.holdBodyWidth);
        drag = GameplayArt.NoteBar("drag", c.dragColor, c.rimColor, c.noteWidth * 0.85f, c.dragHeight, false, c.multiColor);
        dragMulti = GameplayArt.NoteBar("drag multi", c.dragColor, c.rimColor, c.noteWidth * 0.85f, c.dragHeight, true, c.multiColor);
        flick = GameplayArt.NoteBar("flick", c.flickColor, c.rimColor, c.noteWidth, c.noteHeight * 1.25f, false, c.multiColor, chevrons: 3);
        flickMulti = GameplayArt.NoteBar("flick multi", c.flickColor, c.rimColor, c.noteWidth, c.noteHeight * 1.25f, true, c.multiColor, chevrons: 3);
        fullFlickPink = GameplayArt.NoteBar("full flick pink", c.fullFlickPinkColor, c.rimColor, c.fullFlickWidth, c.noteHeight, false, c.multiColor);
        fullFlickBlue = GameplayArt.NoteBar("full flick blue", c.fullFlickBlueColor, c.rimColor, c.fullFlickWidth, c.noteHeight, false, c.multiColor);
        arrowPink = GameplayArt.Arrow("arrow pink", Color.white, c.noteHeight * 1.6f);
        arrowBlue = GameplayArt.Arrow("arrow blue", Color.white, c.noteHeight * 1.6f);
        pointCore = GameplayArt.Spark("point core", c.noteHeight * 1.4f);
        softBand = GameplayArt.SoftBand("line glow");
        ring = GameplayArt.Ring("hit ring", c.hitEffectSize);
        glow = GameplayArt.Glow("hit glow", c.hitEffectSize * 0.9f);
        spark = GameplayArt.Spark("hit spark", c.hitEffectSize * 0.16f);
        atlas = GameplayArt.EndAtlas();
        backdrop = GameplayArt.Backdrop("backdrop", c.backdropTop, c.backdropBottom);
        dashes = GameplayArt.Dashes("dashes", Color.white);
        hitSounds =
        [
            GameplayArt.HitSound("hit tap", 1320f, 0f, 0.09f, 0.8f),
            GameplayArt.HitSound("hit hold", 990f, 0f, 0.12f, 0.6f),
            GameplayArt.HitSound("hit drag", 2100f, 0f, 0.05f, 0.3f),
            GameplayArt.HitSound("hit flick", 900f, 1.2f, 0.12f, 0.9f),
            GameplayArt.HitSound("hit point", 1760f, 0f, 0.1f, 0.5f),
            GameplayArt.HitSound("hit full flick pink", 700f, 1.8f, 0.16f, 0.9f),
            GameplayArt.HitSound("hit full flick blue", 1400f, -0.6f, 0.16f, 0.9f),
        ];
    }
}
