using System.Numerics;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;
using Manager;
using Persistent;
using UtilityCode.ObjectPool;

namespace Controller;

/// <summary>
/// The live object of one chart note while it is on screen: it receives touches (or autoplay calls), decides
/// the judgement and triggers the hit sound, the hit effect, the box ripple and the scoring. Pooled per line,
/// side and kind; everything it knows about its note is reset in <see cref="Init"/>.
/// </summary>
public class NoteController : Behaviour, INoteRenderOrder
{
    public const string JudgeLevelError = "如果你看到这条消息，请展开此消息并在群内截图找Orvantel\n音符控制器出错，判定等级出错。";

    /// <summary>The note's sprite renderers by drawing tier, tier 0 first.</summary>
    public List<RenderOrder> renderOrder { get; set; } = new();
    public int lengthRenderOrder = -1;
    public Note thisNote = null!;
    public DecideLineController decideLineController = null!;
    public SpriteRenderer? texture;
    public Sprite? commonTexture;
    public Sprite? multiTexture;
    public bool isOnlineNote;
    public bool isJudged;
    public Transform noteCanvas = null!;

    /// <summary>Seconds from the hit time to the touch, as the timing windows last measured it (negative: early).</summary>
    public float hitOffset = float.NaN;

    /// <summary>Which chart note this copy shows: its line, side and place in the line's list (<see cref="KeyOf"/>); −1 before a fetch.</summary>
    public int noteKey = -1;

    /// <summary>The key of note <paramref name="index"/> of a side of the line registered at <paramref name="line"/>.</summary>
    public static int KeyOf(int line, bool online, int index) => (Math.Max(line, 0) << 21) | (online ? 1 << 20 : 0) | (index & 0xFFFFF);

    /// <summary>
    /// The chart time from which a note counts as having reached its hit time: its hit time less 0.00001 s. From then on
    /// the line tells it so every step (<see cref="PassHitTime"/>) and autoplay takes it.
    /// </summary>
    public static double PassDue(Note note) => (double)note.hitTime - 0.00001;

    /// <summary>
    /// The earliest chart time at which this note's judgement moves on by itself (without a touch): autoplay taking it at
    /// its hit time, a marked drag reported, a hold missed. Its end (when the line returns it) is not included: the line
    /// knows it from its end list. Infinity when nothing is due.
    /// </summary>
    public virtual double DueTime(bool autoplay) => autoplay && !isJudged ? PassDue(thisNote) : double.PositiveInfinity;

    public int LengthRenderOrder => lengthRenderOrder < 0 ? lengthRenderOrder = renderOrder.Count : lengthRenderOrder;

    /// <summary>The line's scroll curve at the current chart time.</summary>
    public float PointNoteCurrentOffset => decideLineController.canvasLocalOffset.Evaluate((float)ProgressManager.Instance.CurrentTime);

    /// <summary>The world point on the judge line under this note now (where it is judged at its hit time).</summary>
    public Vector3 JudgePoint => decideLineController.GetJudgePoint(thisNote.noteType == NoteType.Point ? 0f : thisNote.positionX);

    /// <summary>Where the note will meet its line at its hit time, predicted from its box's events (world units).</summary>
    public Vector3 HitPoint => decideLineController.box.PredictLinePoint(thisNote.hitTime, thisNote.noteType == NoteType.Point ? 0f : thisNote.positionX);

    public virtual void Init()
    {
        MultiOrCommon();
        ChangeColor(new Color(1, 1, 1, 1));
        isJudged = false;
    }

    /// <summary>The multi picture for a note struck together with another when the player wants it; else the ordinary one.</summary>
    public virtual void MultiOrCommon()
    {
        if (texture is null)
        {
            return;
        }
        bool multi = thisNote.hasOther && PlaySettings.Current.hasOther;
        texture.sprite = multi && multiTexture is not null ? multiTexture : commonTexture;
    }

    public virtual void Judge(double currentTime, TouchPhase touchPhase, float flickDirection) => ReturnObjectPool();

    /// <summary>The autoplay form of the judgement.</summary>
    public virtual void Judge() => ReturnObjectPool();

    /// <summary>Fades the note out over its hold time after the hit time.</summary>
    public virtual void PassHitTime(double currentTime)
    {
        float a = 1f - (float)(currentTime - thisNote.hitTime) / thisNote.HoldTime;
        for (int i = 0; i < LengthRenderOrder; i++)
        {
            var tier = renderOrder[i];
            for (int j = 0; j < tier.LengthSpriteRenderers; j++)
            {
                var r = tier.tierCount[j];
                r.color = r.color with { a = a };
            }
        }
    }

    public virtual void NoteHoldArise()
    {
    }

    /// <summary>Judges by the timing windows and reports: sound, effect, score.</summary>
    public virtual void ReturnPool()
    {
        JudgeLevel(out var judge, out bool early);
        var colour = GetColorWithNoteJudge(judge);
        PlayHitSound(judge);
        PlayEffect(judge, colour, early);
        AddScore(judge, early);
    }

    public virtual void PlayRipple() => decideLineController.box.PlayRipple();

    public virtual void PlayEffect(NoteJudge noteJudge, Color color, bool isEarly) => PlayEffectWithoutAddScore(noteJudge, isEarly);

    /// <summary>
    /// Scores the judgement on the play's record; a tap, point or hold judged by the time of its touch also goes into the
    /// play's timing record with its offset.
    /// </summary>
    public virtual void AddScore(NoteJudge noteJudge, bool isEarly)
    {
        var selection = MusicPackData.Instance;
        selection.score.AddScore(thisNote.noteType, noteJudge, isEarly);
        if (noteJudge != NoteJudge.Miss && thisNote.noteType is NoteType.Tap or NoteType.Hold or NoteType.Point)
        {
            selection.hits.Add(noteJudge, isEarly, hitOffset);
        }
        selection.judgements.Add(noteKey, noteJudge, isEarly, ProgressManager.Instance?.CurrentTime ?? 0);
    }

    /// <summary>Ripple and hit effect by the note's effect flags, in the judgement's colour; nothing for a Miss.</summary>
    public virtual void PlayEffectWithoutAddScore(NoteJudge noteJudge, bool isEarly)
    {
        var values = ValueManager.Instance;
        Color colour;
        switch (noteJudge)
        {
            case NoteJudge.Perfect:
                colour = values.perfectJudge;
                break;
            case NoteJudge.Good:
                colour = values.goodJudge;
                break;
            case NoteJudge.Bad:
                colour = values.badJudge;
                break;
            case NoteJudge.Miss:
                return;
            default:
                colour = values.otherJudge;
                break;
        }
        PlayEffectWithoutMiss(colour);
    }

    /// <summary>Plays the hit effect on the judge line under the note, along the note's rotation.</summary>
    public virtual void PlayHitEffectWithJudgeLevel(Color color)
    {
        float a = decideLineController.onlineNote.localPosition.Y;
        float b = transform.localPosition.Y;
        float sum = isOnlineNote ? a + b : a - b;
        var position = transform.TransformPoint(new Vector3(0, -sum, 0));
        HitEffectManager.Instance?.Play(new Vector2(position.X, position.Y), transform.rotation, color);
    }

    /// <summary>The judgement of the touch by the play clock against the hit time (<see cref="JudgeManager.Classify"/>); untouched is Miss (early).</summary>
    public virtual void JudgeLevel(out NoteJudge noteJudge, out bool isEarly)
    {
        noteJudge = NoteJudge.Miss;
        isEarly = true;
        if (!isJudged)
        {
            return;
        }
        float diff = (float)ProgressManager.Instance.CurrentTime - thisNote.hitTime;
        if (float.IsNaN(diff))
        {
            throw new InvalidOperationException(JudgeLevelError);
        }
        hitOffset = diff;
        noteJudge = JudgeManager.Classify(diff, out isEarly);
    }

    /// <summary>True when the touch, in the note's own frame, lies between the note's left and right bounds.</summary>
    public virtual bool IsinRange(Vector2 currentPosition)
    {
        var local = transform.InverseTransformPoint(new Vector3(currentPosition.X, currentPosition.Y, 0));
        var values = ValueManager.Instance;
        return values.noteLeftJudgeRange <= local.X && local.X <= values.noteRightJudgeRange;
    }

    public void ChangeColor(Color color)
    {
        for (int i = 0; i < LengthRenderOrder; i++)
        {
            var tier = renderOrder[i];
            for (int j = 0; j < tier.LengthSpriteRenderers; j++)
            {
                tier.tierCount[j].color = color;
            }
        }
    }

    /// <summary>Leaves before the line would return it: out of both lists, reported, back to the pool.</summary>
    public void ReturnObjectPool()
    {
        decideLineController.lineNoteController.Leave(this, isOnlineNote);
        ReturnPool();
        decideLineController.ReturnNote(this, thisNote.noteType, isOnlineNote);
    }

    /// <summary>The hit sound of the note's kind, for Perfect and Good only.</summary>
    public void PlayHitSound(NoteJudge noteJudge)
    {
        if (noteJudge is NoteJudge.Perfect or NoteJudge.Good && !PlayLoop.Silent)
        {
            HitSoundManager.Instance?.PlayHitSound(thisNote.noteType);
        }
    }

    public void CompletedJudges()
    {
    }

    private void PlayEffectWithoutMiss(Color color)
    {
        if (PlayLoop.Silent)
        {
            return;
        }
        if ((thisNote.effect & NoteEffect.Ripple) != 0)
        {
            PlayRipple();
        }
        if ((thisNote.effect & NoteEffect.CommonEffect) != 0)
        {
            PlayHitEffectWithJudgeLevel(color);
        }
    }

    public static Color GetColorWithNoteJudge(NoteJudge noteJudge)
    {
        var values = ValueManager.Instance;
        return noteJudge switch
        {
            NoteJudge.Perfect => values.perfectJudge,
            NoteJudge.Good => values.goodJudge,
            NoteJudge.Bad => values.badJudge,
            _ => values.otherJudge,
        };
    }
}
