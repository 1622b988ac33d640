using System.Numerics;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;
using Manager;

namespace Controller;

/// <summary>
/// A Hold note: pressed within 0.15 s of its hit time and kept under a touch until its end. Scored once: Miss
/// when it is missed, otherwise its press judgement when the line returns it.
/// </summary>
public class HoldController : NoteController
{
    public Transform holdBody = null!;
    public Transform? holdHead;
    public float remainTime;
    public bool reJudge;
    public bool isMissed;
    public float reJudgeTime;
    public float checkTime = -0.1f;
    public NoteJudge noteJudge = NoteJudge.Miss;
    public bool isEarly = true;
    public bool addedScore;

    public override void Init()
    {
        var curve = decideLineController.canvasLocalOffset;
        float length = curve.Evaluate(thisNote.hitTime + thisNote.HoldTime) - curve.Evaluate(thisNote.hitTime);
        holdBody.localScale = new Vector3(1, length, 1);
        reJudge = false;
        isMissed = false;
        noteJudge = NoteJudge.Miss;
        isEarly = true;
        addedScore = false;
        reJudgeTime = 0;
        checkTime = -0.1f;
        MultiOrCommon();
        ChangeColor(new Color(1, 1, 1, 1));
        isJudged = false;
    }

    public override void Judge(double currentTime, TouchPhase touchPhase, float flickDirection)
    {
        if (touchPhase == TouchPhase.Began)
        {
            TouchPhaseBegan();
            return;
        }
        checkTime = Time.time;
        reJudgeTime += Time.deltaTime;
        if (reJudgeTime >= ValueManager.Instance.holdHitEffectCdTime)
        {
            reJudgeTime = 0;
            reJudge = true;
        }
    }

    public override void Judge() => Judge(thisNote.hitTime, isJudged ? TouchPhase.Moved : TouchPhase.Began, 0);

    private void TouchPhaseBegan()
    {
        if (isJudged)
        {
            if (!isMissed)
            {
                PlayEffectWithoutAddScore(noteJudge, true);
            }
            return;
        }
        isJudged = true;
        checkTime = Time.time;
        JudgeLevel(out noteJudge, out isEarly);
        if (noteJudge != NoteJudge.Miss)
        {
            PlayEffectWithoutAddScore(noteJudge, isEarly);
            PlayHitSound(noteJudge);
        }
        else
        {
            isMissed = true;
        }
    }

    /// <summary>The base windows with Bad turned into Good.</summary>
    public override void JudgeLevel(out NoteJudge noteJudge, out bool isEarly)
    {
        base.JudgeLevel(out noteJudge, out isEarly);
        if (noteJudge == NoteJudge.Bad)
        {
            noteJudge = NoteJudge.Good;
        }
    }

    public override void NoteHoldArise()
    {
        var values = ValueManager.Instance;
        if (checkTime > 0 && isJudged)
        {
            float gap = Time.time - checkTime;
            if (gap > values.holdLeaveScreenTime && !isMissed)
            {
                MissStep();
            }
            else if (gap <= values.holdHitEffectCdTime && !isMissed && reJudge)
            {
                PlayEffectWithoutAddScore(noteJudge, true);
                reJudge = false;
            }
        }
        if (ProgressManager.Instance.CurrentTime >= thisNote.hitTime + 0.15f && !isJudged && !isMissed)
        {
            MissStep();
        }
    }

    private void MissStep()
    {
        isMissed = true;
        HoldMiss();
    }

    /// <summary>Marks the hold missed: dimmed to 30 % and scored Miss at once.</summary>
    public void HoldMiss()
    {
        noteJudge = NoteJudge.Miss;
        ChangeColor(new Color(1, 1, 1, 0.3f));
        AddScore(NoteJudge.Miss, isEarly);
    }

    /// <summary>Keeps the head on the judge line and shrinks the body to what is left; no fade.</summary>
    public override void PassHitTime(double currentTime)
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, -noteCanvas.localPosition.Y, 0);
        var curve = decideLineController.canvasLocalOffset;
        float left = curve.Evaluate(thisNote.hitTime + thisNote.HoldTime) - curve.Evaluate((float)currentTime);
        holdBody.localScale = new Vector3(1, Math.Max(0f, left), 1);
    }

    public override void ReturnPool() => AddScore(noteJudge, isEarly);

    public override void AddScore(NoteJudge noteJudge, bool isEarly)
    {
        if (addedScore)
        {
            return;
        }
        addedScore = true;
        base.AddScore(noteJudge, isEarly);
    }
}
