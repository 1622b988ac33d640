using Framebeat.Engine;
using Framebeat.Engine.Rendering;

namespace Controller;

/// <summary>
/// Fits the play camera's view to a centred 16:9 area of the screen when it starts, and again whenever the window
/// changes shape (a resized window, fullscreen), so the play area keeps its shape and touches keep meeting the notes.
/// </summary>
public class CameraController : Behaviour
{
    public const float Is16To9 = 0.5625f;

    [ThreadStatic]
    private static CameraController? current;

    public Camera thisCamera = null!;

    private int fittedWidth;
    private int fittedHeight;

    /// <summary>The play camera of the running gameplay scene (boxes place themselves in its viewport); null when none.</summary>
    public static Camera? PlayCamera => Object.Alive(current) && Object.Alive(current.thisCamera) ? current.thisCamera : null;

    protected override void Awake()
    {
        current = this;
        thisCamera ??= GetComponent<Camera>()!;
        CalculatedScreenArea();
    }

    public void CalculatedScreenArea()
    {
        thisCamera ??= GetComponent<Camera>()!;
        fittedWidth = Screen.width;
        fittedHeight = Screen.height;
        thisCamera.rect = FitRect(fittedWidth, fittedHeight);
    }

    protected override void Update()
    {
        if (Screen.width != fittedWidth || Screen.height != fittedHeight)
        {
            CalculatedScreenArea();
        }
    }

    /// <summary>The normalised viewport rectangle of the 16:9 area on a W × H screen.</summary>
    public static Rect FitRect(float w, float h) => h / w > Is16To9 ? HeightManyLong(w, h) : WidthManyLong(w, h);

    /// <summary>Taller than 16:9: letterbox.</summary>
    public static Rect HeightManyLong(float w, float h)
    {
        float height = w * Is16To9 / h;
        return new Rect(0, (1 - height) / 2, 1, height);
    }

    /// <summary>16:9 or wider: pillarbox.</summary>
    public static Rect WidthManyLong(float w, float h)
    {
        float width = h / Is16To9 / w;
        return new Rect((1 - width) / 2, 0, width, 1);
    }
}
