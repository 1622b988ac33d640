using Controller;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Persistent;
using UtilityCode.Algorithm;
using UtilityCode.Singleton;

namespace Manager;

/// <summary>
/// Autoplay: with the setting on, touches are ignored and every note on screen is taken at its hit time through the
/// autoplay form of its judgement (by the lines' steps, <see cref="LineNoteController.Step"/>, at the times the play
/// loop finds the notes due).
/// </summary>
public class AutoplayController : SceneSingleton<AutoplayController>
{
    public SpeckleManager? speckleManager;
    public float currentH;
    public bool changeColor;

    protected override void Start()
    {
        speckleManager ??= SpeckleManager.Instance;
        if (PlaySettings.Current.autoPlay)
        {
            if (speckleManager is not null)
            {
                speckleManager.enabled = false;
            }
        }
        else
        {
            enabled = false;
        }
    }

    /// <summary>The Perfect colour runs round the hue circle when <see cref="changeColor"/> is set. The notes are taken by the lines' steps.</summary>
    protected override void Update()
    {
        if (changeColor)
        {
            if (currentH >= 1f)
            {
                currentH = 0f;
            }
            currentH += Time.deltaTime;
            ValueManager.Instance.perfectJudge = Color.HSVToRGB(currentH, 1f, 1f);
        }
    }

    /// <summary>Takes every note of the list whose hit time has been reached at <paramref name="time"/>, from the last down to the first.</summary>
    public static void FindPassHitTimeNotes(List<NoteController> ariseNotes, double time)
    {
        if (ariseNotes.Count == 0)
        {
            return;
        }
        int index = PlayfieldSearch.PassedBy(ariseNotes, time);
        for (int i = index - 1; i >= 0; i--)
        {
            if (i < ariseNotes.Count)
            {
                ariseNotes[i].Judge();
            }
        }
    }
}
