using System.Globalization;
using System.Numerics;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;
using Manager;

namespace Controller;

/// <summary>
/// A full-flick note (pink or blue): pressed, then swiped within 90° either way of the direction of its marker. Completed
/// notes are Perfect and slide towards the line's end; unfinished ones are Miss when the line returns them.
/// </summary>
public class FullFlickController : NoteController
{
    public Transform textureBoss = null!;
    public bool isMoved;
    public int decisionEndPoint = 1;
    public bool isJudgedComplete;
    public Transform direction = null!;

    public override void Init()
    {
        ChangeColor(new Color(1, 1, 1, 1));
        isJudged = false;
        isMoved = false;
        isJudgedComplete = false;
        if (thisNote.isClockwise)
        {
            decisionEndPoint = -1;
            textureBoss.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        }
        else
        {
            decisionEndPoint = 1;
            textureBoss.localRotation = Quaternion.Identity;
        }
    }

    public override void Judge(double currentTime, TouchPhase touchPhase, float flickDirection)
    {
        if (!isJudged)
        {
            if (touchPhase == TouchPhase.Began)
            {
                isJudged = true;
            }
            return;
        }
        if (touchPhase != TouchPhase.Moved || isJudgedComplete)
        {
            return;
        }
        if (flickDirection > 0)
        {
            float m = MarkerAngle();
            // A line per moving frame: written with the touch tracker's judgement log only, as it allocates.
            if (SpeckleManager.Instance is { logJudgements: true })
            {
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "flickDirection:{0}|eulerAngles:{1}|isClockwise:{2}", flickDirection, m, thisNote.isClockwise));
            }
            if (!WithinHalfPlane(m, flickDirection))
            {
                return;
            }
        }
        isMoved = true;
        isJudgedComplete = true;
        PlayHitSound(NoteJudge.Perfect);
        PlayEffect(NoteJudge.Perfect, ValueManager.Instance.perfectJudge, true);
        AddScore(NoteJudge.Perfect, false);
    }

    public override void Judge() => Judge(thisNote.hitTime, isJudged ? TouchPhase.Moved : TouchPhase.Began, -1f);

    /// <summary>Under autoplay: pressed at its hit time, then completed at once.</summary>
    public override double DueTime(bool autoplay) => autoplay && !isJudgedComplete ? PassDue(thisNote) : double.PositiveInfinity;

    /// <summary>
    /// True when a swipe at <paramref name="flickDirection"/> lies within 90° of the marker's direction
    /// <paramref name="markerAngle"/> (both in degrees), measured the short way round: a marker at 359.5° takes a swipe
    /// at 1° as one at 358°.
    /// </summary>
    public static bool WithinHalfPlane(float markerAngle, float flickDirection)
    {
        float difference = (flickDirection - markerAngle) % 360f;
        if (difference > 180f)
        {
            difference -= 360f;
        }
        else if (difference <= -180f)
        {
            difference += 360f;
        }
        return MathF.Abs(difference) < 90f;
    }

    /// <summary>Direction from the note to its marker, counter-clockwise from +x, in [0, 360).</summary>
    public float MarkerAngle()
    {
        var from = transform.position;
        var to = direction.position;
        return DirectionAngle(new Vector2(to.X - from.X, to.Y - from.Y));
    }

    /// <summary>The angle of <paramref name="d"/> counter-clockwise from +x in [0, 360): right 0, up 90, left 180, down 270.</summary>
    public static float DirectionAngle(Vector2 d)
    {
        float length = d.Length();
        float u = length < 1e-15f ? 0f : MathF.Acos(Math.Clamp(d.X / length, -1f, 1f)) * (180f / MathF.PI);
        float c = -d.Y < 0 ? -u : u;
        return c > 0 ? 360f - c : -c;
    }

    public override void PassHitTime(double currentTime)
    {
        base.PassHitTime(currentTime);
        float x = transform.localPosition.X;
        if (isJudged && isMoved)
        {
            x = thisNote.positionX + ((float)currentTime - thisNote.hitTime) / 0.15f * (decisionEndPoint - thisNote.positionX);
        }
        transform.localPosition = new Vector3(x, -noteCanvas.localPosition.Y, 0);
    }

    public override void ReturnPool()
    {
        if (!(isJudged && isMoved))
        {
            AddScore(NoteJudge.Miss, false);
        }
    }

    /// <summary>The band is fixed on the line: the touch's x in the holder's frame between the full-flick bounds.</summary>
    public override bool IsinRange(Vector2 currentPosition)
    {
        var local = noteCanvas.InverseTransformPoint(new Vector3(currentPosition.X, currentPosition.Y, 0));
        var values = ValueManager.Instance;
        return values.fullFlickNoteLeftJudgeRange <= local.X && local.X <= values.fullFlickNoteRightJudgeRange;
    }
}
