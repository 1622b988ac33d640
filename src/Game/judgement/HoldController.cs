using System.Numerics;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;
using Manager;

namespace Controller;

/// <summary>
/// A Hold note: pressed within 0.15 s of its hit time and kept under a touch until its end. Scored once: Miss
/// when it is missed, otherwise its press judgement when the line returns it. The gap a finger may leave is measured on
/// the play clock (the tuning's seconds of the play at its own speed), so a pause does not miss a held hold and a replay
/// misses it where the play did, at any speed and frame rate.
/// </summary>
public class HoldController : NoteController
{
    public Transform holdBody = null!;
    public Transform? holdHead;
    public float remainTime;
    public bool reJudge;
    public bool isMissed;
    public float reJudgeTime;

    /// <summary>Chart time of the last press or keep-alive call; −infinity means never.</summary>
    public double checkTime = double.NegativeInfinity;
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
        checkTime = double.NegativeInfinity;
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
        checkTime = ProgressManager.Instance.CurrentTime;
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
        checkTime = ProgressManager.Instance.CurrentTime;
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

    /// <summary>Chart seconds a finger may be off the hold: the tuning's real seconds at the play's own speed.</summary>
    public static double LeaveTime => ValueManager.Instance.holdLeaveScreenTime * (double)PlayLoop.PlayRate;

    /// <summary>The chart time from which a pressed hold whose finger has gone counts as let go (missed).</summary>
    public double ReleaseDue => checkTime + LeaveTime;

    /// <summary>The chart time from which an unpressed hold is missed: 0.15 s after its hit time.</summary>
    public double UnpressedDue => thisNote.hitTime + 0.15f;

    public override double DueTime(bool autoplay)
    {
        if (isMissed)
        {
            return double.PositiveInfinity;
        }
        if (!isJudged)
        {
            return Math.Min(autoplay ? PassDue(thisNote) : double.PositiveInfinity, UnpressedDue);
        }
        // Autoplay keeps a pressed hold alive at every step of its line.
        return autoplay ? double.PositiveInfinity : ReleaseDue;
    }

    public override void NoteHoldArise()
    {
        var values = ValueManager.Instance;
        double now = ProgressManager.Instance.CurrentTime;
        if (isJudged && !isMissed)
        {
            if (now >= ReleaseDue)
            {
                MissStep();
            }
            else if (now - checkTime <= values.holdHitEffectCdTime * (double)PlayLoop.PlayRate && reJudge)
            {
                PlayEffectWithoutAddScore(noteJudge, true);
                reJudge = false;
            }
        }
        if (now >= UnpressedDue && !isJudged && !isMissed)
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
