using System.Numerics;
using Data.ChartData;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using UtilityCode;
using UtilityCode.ObjectPool;
using UtilityCode.Singleton;
using Text = Data.ChartData.Text;

namespace Manager
{
    /// <summary>Shows the chart's timed texts, in chart order, each on a pooled label.</summary>
    public class TextManager : SceneSingleton<TextManager>
    {
        public Transform? textCanvas;
        public Text[]? texts;
        public int lastIndex;
        public ObjectPoolQueue<Controller.TextController>? textObjectPool;

        /// <summary>Stores the texts and makes the label pool; without texts the text layer and this manager are removed.</summary>
        public void Init(Text[]? texts)
        {
            this.texts = texts;
            if (texts is null || texts.Length == 0)
            {
                if (textCanvas is not null)
                {
                    Destroy(textCanvas.gameObject);
                }
                Destroy(gameObject);
                return;
            }
            var template = AssetManager.Instance.text;
            if (template is not null)
            {
                textObjectPool = new ObjectPoolQueue<Controller.TextController>(template, 0, textCanvas);
                if (AssetManager.Instance.poolPlan is { } plan)
                {
                    // Few and made at once: every label is laid out ahead with the chart's texts.
                    textObjectPool.Want(plan.Texts);
                    textObjectPool.Reserve(plan.Texts);
                }
                PrepareLabels(textObjectPool, texts);
            }
        }

        /// <summary>Texts each label is laid out with ahead of the play, the longest first.</summary>
        public const int PreparedTexts = 16;

        /// <summary>
        /// Lays every idle label out with the chart's longest texts, so that a label's layout buffers have grown before the
        /// play and showing a text allocates nothing.
        /// </summary>
        private static void PrepareLabels(ObjectPoolQueue<Controller.TextController> pool, Text[] texts)
        {
            var longest = texts.Where(static t => t is not null).OrderByDescending(static t => t.text?.Length ?? 0).Take(PreparedTexts).ToArray();
            foreach (var copy in pool.pool)
            {
                if (copy.label is not { } label)
                {
                    continue;
                }
                foreach (var text in longest)
                {
                    label.text = text.text ?? "";
                    label.fontSize = text.size;
                    label.Rebuild();
                }
            }
            // Every text drawn once at its size, so that the window's font has made its glyphs.
            if (pool.PeekIdle() is Controller.TextController { label: { } like })
            {
                foreach (var group in texts.Where(static t => !string.IsNullOrEmpty(t?.text)).GroupBy(static t => t.size).Take(PreparedTexts))
                {
                    Scenes.Gameplay.DrawOnce.Text(like, string.Join("\n", group.Select(static t => t.text).Distinct()), group.Key, ownCanvas: true);
                }
            }
        }

        protected override void Update()
        {
            if (texts is null || textObjectPool is null)
            {
                return;
            }
            float t = (float)ProgressManager.Instance.CurrentTime;
            while (lastIndex < texts.Length && t > texts[lastIndex].startTime)
            {
                textObjectPool.PrepareObject().Init(texts[lastIndex], textObjectPool);
                lastIndex++;
            }
        }
    }
}

namespace Controller
{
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

    /// <summary>
    /// The moving dashed border of the 16:9 play area on screens of another shape. It follows the window when its shape
    /// changes; on a window of exactly 16:9 nothing is drawn.
    /// </summary>
    public class AntLineController : Behaviour
    {
        public const float Ratio = 0.5625f;

        public LineRenderer lineRenderer = null!;
        public Vector2[] lineRendererPoints = new Vector2[5];
        public Vector2 offset;
        public Framebeat.Engine.Animation.AnimationCurve? curve;
        public Color color = Color.white;

        public static readonly string MainTex = "_MainTex";

        private int fittedWidth;
        private int fittedHeight;

        protected override void Start()
        {
            lineRenderer.SetPositionCount(lineRendererPoints.Length);
            lineRenderer.startWidth = 0.03f;
            lineRenderer.endWidth = 0.03f;
            Fit();
        }

        private void Fit()
        {
            fittedWidth = Screen.width;
            fittedHeight = Screen.height;
            float w = fittedWidth, h = fittedHeight;
            if (h / w == Ratio)
            {
                lineRenderer.enabled = false;
                return;
            }
            lineRenderer.enabled = true;
            lineRendererPoints = BorderPoints(w, h);
            lineRenderer.SetPositionCount(lineRendererPoints.Length);
            var camera = Camera.main;
            for (int i = 0; i < lineRendererPoints.Length; i++)
            {
                var p = lineRendererPoints[i];
                var world = camera is not null ? camera.ViewportToWorldPoint(new Vector3(p.X, p.Y, 0)) : new Vector3(p.X, p.Y, 0);
                lineRenderer.SetPosition(i, new Vector3(world.X, world.Y, 0));
            }
        }

        /// <summary>The five viewport points of the border for a screen of the given size (empty for exactly 16:9).</summary>
        public static Vector2[] BorderPoints(float width, float height)
        {
            float r = height / width;
            if (r > Ratio)
            {
                float a = (1f - Ratio * width / height) / 2f;
                return [new(-0.1f, a), new(1.1f, a), new(1.1f, 1f - a), new(-0.1f, 1f - a), new(-0.1f, a)];
            }
            if (r < Ratio)
            {
                float a = (1f - height / Ratio / width) / 2f;
                return [new(a, -0.1f), new(a, 1.1f), new(1f - a, 1.1f), new(1f - a, -0.1f), new(a, -0.1f)];
            }
            return [];
        }

        protected override void Update()
        {
            if (Screen.width != fittedWidth || Screen.height != fittedHeight)
            {
                Fit();
            }
            offset += new Vector2(1, 0) * Time.deltaTime;
            lineRenderer.textureOffset = offset;
        }
    }
}
