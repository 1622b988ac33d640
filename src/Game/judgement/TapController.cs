using Framebeat.Engine.Input;

namespace Controller;

/// <summary>A Tap note: judged by the windows at the touch and gone at once.</summary>
public class TapController : NoteController
{
    public override void Judge(double currentTime, TouchPhase touchPhase, float flickDirection)
    {
        isJudged = true;
        base.Judge(currentTime, touchPhase, flickDirection);
    }

    public override void Judge()
    {
        isJudged = true;
        base.Judge();
    }
}
