using System.Numerics;
using Controller;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;

namespace Scenes.Gameplay;

/// <summary>
/// Keeps a rectangle of a full-window canvas on the 16:9 play area that the play camera marks out, following the window
/// when its shape changes, so what is laid out inside it sits on the play area as the notes do.
/// </summary>
public sealed class PlayAreaFitter : Behaviour
{
    public RectTransform area = null!;
    private Rect fitted = new(-1, -1, -1, -1);

    /// <summary>A stretched child of <paramref name="parent"/> that follows the play area; returns its object.</summary>
    public static GameObject Create(Transform parent)
    {
        var go = GameObject.Create<RectTransform>("Play Area", parent);
        var fitter = go.AddComponent<PlayAreaFitter>();
        fitter.area = (RectTransform)go.transform;
        fitter.area.sizeDelta = Vector2.Zero;
        fitter.Fit();
        return go;
    }

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var r = CameraController.PlayCamera?.rect ?? new Rect(0, 0, 1, 1);
        if (r == fitted)
        {
            return;
        }
        fitted = r;
        area.anchorMin = new Vector2(r.x, r.y);
        area.anchorMax = new Vector2(r.x + r.width, r.y + r.height);
        area.sizeDelta = Vector2.Zero;
        area.anchoredPosition = Vector2.Zero;
    }
}
