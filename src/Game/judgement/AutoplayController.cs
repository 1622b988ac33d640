using Controller;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Persistent;
using UtilityCode.Algorithm;
using UtilityCode.Singleton;

namespace Manager;

/// <summary>
/// Autoplay: with the setting on, touches are ignored and every note on screen whose hit time has been reached
/// is taken each frame through the autoplay form of its judgement.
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

    protected override void Update()
    {
        var lines = (speckleManager ?? SpeckleManager.Instance)?.allLineNoteControllers;
        if (lines is not null)
        {
            for (int i = 0; i < lines.Count; i++)
            {
                FindPassHitTimeNotes(lines[i].ariseOnlineNotes);
                FindPassHitTimeNotes(lines[i].ariseOfflineNotes);
            }
        }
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

    /// <summary>Takes every note of the list whose hit time has been reached, from the last down to the first.</summary>
    public static void FindPassHitTimeNotes(List<NoteController> ariseNotes)
    {
        if (ariseNotes.Count == 0)
        {
            return;
        }
        int index = PlayfieldSearch.HitBefore(ariseNotes, ProgressManager.Instance.CurrentTime + 0.00001);
        for (int i = index - 1; i >= 0; i--)
        {
            if (i < ariseNotes.Count)
            {
                ariseNotes[i].Judge();
            }
        }
    }
}
