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
            MusicPackData.Instance.score.AddScore(thisNote.noteType, NoteJudge.Miss, true);
            return;
        }
        PlayHitSound(NoteJudge.Perfect);
        PlayEffect(NoteJudge.Perfect, ValueManager.Instance.perfectJudge, true);
        AddScore(NoteJudge.Perfect, false);
    }
}
