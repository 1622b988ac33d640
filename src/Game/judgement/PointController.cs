using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;
using Manager;

namespace Controller;

/// <summary>A Point note: a frame of four corners that closes in on the centre of its line and is tapped at its hit time.</summary>
public class PointController : NoteController
{
    public const int JourneyLength = 4;

    public float ariseTime;
    public Vector2[] origins = new Vector2[JourneyLength];
    public Vector2[] destinations = new Vector2[JourneyLength];
    public Transform[] moveEdgeCorner = new Transform[JourneyLength];
    public SpriteRenderer[] allHorizontal = [];
    public SpriteRenderer[] allVertical = [];

    public override void Init()
    {
        ChangeColor(new Color(1, 1, 1, 1));
        isJudged = false;
        ariseTime = (float)ProgressManager.Instance.CurrentTime;
        lastHorizontal = lastVertical = default;
        for (int i = 0; i < JourneyLength; i++)
        {
            moveEdgeCorner[i].localPosition = new Vector3(origins[i].X, origins[i].Y, 0);
        }
    }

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

    public override void NoteHoldArise()
    {
        // Held on the line's centre: the holder sits at minus the scroll distance online and at plus it offline.
        float offset = PointNoteCurrentOffset;
        transform.localPosition = new Vector3(0, isOnlineNote ? offset : -offset, 0);
        SetTextureLocalScale();
        float span = thisNote.hitTime - ariseTime;
        float p = span > 0f ? ((float)ProgressManager.Instance.CurrentTime - ariseTime) / span : 1f;
        if (p > 1f)
        {
            return;
        }
        for (int i = 0; i < JourneyLength; i++)
        {
            var at = origins[i] + p * (destinations[i] - origins[i]);
            moveEdgeCorner[i].localPosition = new Vector3(at.X, at.Y, 0);
        }
    }

    private Vector3 lastHorizontal;
    private Vector3 lastVertical;

    /// <summary>Edge thickness kept equal to the box's frame whatever the box's scale (written only when it changes).</summary>
    private void SetTextureLocalScale()
    {
        var box = decideLineController.box;
        float f = ValueManager.Instance.boxFineness;
        float hy = box.spriteRenderers[0].transform.localScale.Y;
        float vy = box.spriteRenderers[2].transform.localScale.Y;
        var h = new Vector3(f / box.currentScaleX + 0.5f, hy, 1);
        var v = new Vector3(0.45f - f / box.currentScaleY, vy, 1);
        if (h == lastHorizontal && v == lastVertical)
        {
            return;
        }
        lastHorizontal = h;
        lastVertical = v;
        for (int i = 0; i < allHorizontal.Length; i++)
        {
            allHorizontal[i].transform.localScale = h;
        }
        for (int i = 0; i < allVertical.Length; i++)
        {
            allVertical[i].transform.localScale = v;
        }
    }
}
