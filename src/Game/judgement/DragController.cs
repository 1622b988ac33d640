using Data.Enumerate;
using Framebeat.Engine.Input;
using Manager;
using Persistent;

namespace Controller;

/// <summary>A Drag note: any resting or moving touch while it is a candidate marks it; reported Perfect once its hit time is reached.</summary>
public class DragController : NoteController
{
    public override void Judge(double currentTime, TouchPhase touchPhase, float flickDirection) => isJudged = true;

    public override void Judge() => isJudged = true;

    /// <summary>A marked note is reported once its hit time is reached; under autoplay an unmarked one is marked then.</summary>
    public override double DueTime(bool autoplay) => isJudged || autoplay ? PassDue(thisNote) : double.PositiveInfinity;

    public override void PassHitTime(double currentTime)
    {
        base.PassHitTime(currentTime);
        if (isJudged)
        {
            ReturnObjectPool();
        }
    }

    public override void ReturnPool()
    {
        if (!isJudged)
        {
            var selection = MusicPackData.Instance;
            selection.score.AddScore(thisNote.noteType, NoteJudge.Miss, true);
            selection.judgements.Add(noteKey, NoteJudge.Miss, true, ProgressManager.Instance?.CurrentTime ?? 0);
            return;
        }
        PlayHitSound(NoteJudge.Perfect);
        PlayEffect(NoteJudge.Perfect, ValueManager.Instance.perfectJudge, true);
        AddScore(NoteJudge.Perfect, false);
    }
}
