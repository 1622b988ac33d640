using System.Numerics;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using UtilityCode;
using UtilityCode.ObjectPool;
using Text = Data.ChartData.Text;

namespace Controller;

/// <summary>
/// One chart text on screen: placed every frame at the viewport point given by its moveX and moveY events,
/// and given back to its pool after endTime − startTime seconds of game time.
/// </summary>
public class TextController : TimedPoolObject<TextController>
{
    /// <summary>The label that shows the text (a rich-text component).</summary>
    public Framebeat.Engine.UI.Text? label;
    public Text thisText = null!;
    public ObjectPoolQueue<TextController>? textObjectPool;
    public Camera? mainCamera;
    public Vector2 currentRawPosition;

    public TextController Init(Text text, ObjectPoolQueue<TextController> pool)
    {
        currentRawPosition = Vector2.Zero;
        mainCamera = CameraController.PlayCamera ?? Camera.main;
        textObjectPool = pool;
        thisText = text;
        if (label is not null)
        {
            label.text = text.text ?? "";
            label.fontSize = text.size;
        }
        Begin(pool, text.endTime - text.startTime);
        Place();
        return this;
    }

    protected override void Tick(float deltaTime) => Place();

    private void Place()
    {
        if (thisText is null)
        {
            return;
        }
        float t = (float)Manager.ProgressManager.Instance.CurrentTime;
        currentRawPosition = new Vector2(GameUtility.GetValueWithEvent(thisText.moveX, t), GameUtility.GetValueWithEvent(thisText.moveY, t));
        // The label sits on a full-screen canvas; the viewport point is one of the 16:9 play area, which the
        // play camera's rectangle marks out on a window of any shape.
        if (transform is RectTransform rect)
        {
            var area = CameraController.PlayCamera?.rect ?? new Rect(0, 0, 1, 1);
            rect.anchorMin = rect.anchorMax = new Vector2(area.x + currentRawPosition.X * area.width, area.y + currentRawPosition.Y * area.height);
            rect.anchoredPosition = Vector2.Zero;
        }
        else if (mainCamera is not null)
        {
            var world = mainCamera.ViewportToWorldPoint(new Vector3(currentRawPosition.X, currentRawPosition.Y, 0));
            transform.position = new Vector3(world.X, world.Y, 0);
        }
    }
}
