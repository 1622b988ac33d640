/*
 * Builds a test scene in one call and then leaves it to run by itself. Build makes the camera
 * first, loads the textures, and adds each sprite, mask or line whose picture was found;
 * BuildCanvas adds the interface, and a tone object comes last. Movement, sound and input live in
 * the small Behaviour classes below, whose Update methods do the work frame by frame. Their fields
 * are set right after AddComponent, and Update copes with an unset source, marker, quit action or
 * sprite list. Positions in the world use units with y up, while the canvas uses reference pixels
 * with y down.
 */
using System.Globalization;
using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Input;
using Framebeat.Engine.MonoGame;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;

namespace Framebeat.Desktop;

/// <summary>
/// The window's scene until the title screen exists, built from engine objects: sprites from PNG and
/// JPEG, a box seen through a circular sprite mask, a solid and a scrolling textured line, a canvas with
/// Latin and Chinese text and a button that lights a lamp and counts its clicks, a marker that follows
/// the touch, a tone on the mixer, and (with a count) many moving sprites.
/// </summary>
internal static class DemoScene
{
    public static void Build(EngineRuntime runtime, DesktopHost host, DemoConfig config, int stressSprites)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographicSize = config.orthographicSize;
        camera.backgroundColor = ToColor(config.backgroundColor);
        // Set back along z because everything the scene places in the world lies at z = 0.
        camera.transform.position = new Vector3(0, 0, -10);

        // Load can give null for each picture. The parts that need it are then left out and the
        // rest of the scene is still built.
        var checker = Load(config.spriteTexture);
        var photo = Load(config.photoTexture);
        var circle = Load(config.maskTexture);
        var stripes = Load(config.stripeTexture);
        var markerTexture = Load(config.markerTexture);

        if (checker != null)
        {
            // Using the texture's width as the pixels per unit makes the sprite one world unit
            // wide, so its scale is directly its width: a spriteScale of 2 draws it two units
            // wide.
            var whole = Sprite.Create(checker, new Rect(0, 0, checker.width, checker.height), new Vector2(0.5f, 0.5f), checker.width);
            MakeSprite("Checker", whole, At(config.spritePosition), config.spriteScale, 0);
            var spinning = MakeSprite("Spinning checker", whole, At(config.spinningSpritePosition), config.spriteScale, 0);
            spinning.gameObject.AddComponent<Spinner>().degreesPerSecond = config.spinDegreesPerSecond;
            if (stressSprites > 0)
            {
                // The moving sprites share the top-left quadrant of the same picture.
                var quadrant = Sprite.Create(checker, new Rect(0, checker.height / 2f, checker.width / 2f, checker.height / 2f),
                    new Vector2(0.5f, 0.5f), checker.width / 2f);
                // Half the texture's width is the pixels per unit for the quadrant, so these
                // sprites are also one unit wide before stressSpriteScale is applied.
                var mover = new GameObject("Moving sprites").AddComponent<SpriteMover>();
                mover.Populate(quadrant, stressSprites, config.stressSpriteScale, config.orthographicSize);
            }
        }
        if (photo != null)
            MakeSprite("Photo", Sprite.Create(photo, new Rect(0, 0, photo.width, photo.height), new Vector2(0.5f, 0.5f), photo.width),
                At(config.photoPosition), config.photoScale, 0);
        if (circle != null)
        {
            var maskObject = new GameObject("Circle mask");
            maskObject.transform.position = At(config.maskPosition);
            maskObject.transform.localScale = new Vector3(config.maskScale, config.maskScale, 1);
            maskObject.AddComponent<SpriteMask>().sprite = Sprite.Create(circle, new Rect(0, 0, circle.width, circle.height), new Vector2(0.5f, 0.5f), circle.width);
            // The white one-pixel picture at one pixel per unit is a square of one unit, so the
            // local scale set below is the box's size in units. The box shares the mask's
            // position, and only its part inside the circle shows.
            var box = MakeSprite("Masked box", Sprite.Create(Texture2D.whiteTexture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1),
                At(config.maskPosition), 1, 1);
            box.transform.localScale = new Vector3(config.maskedBoxSize[0], config.maskedBoxSize[1], 1);
            box.color = ToColor(config.maskedBoxColor);
            box.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        }
        MakeLine("Line", config.linePoints, config.lineWidth, ToColor(config.lineColor), null, 1);
        if (stripes != null)
        {
            var line = MakeLine("Scrolling line", config.stripePoints, config.stripeWidth, ToColor(config.stripeColor), stripes, 1);
            // Adds up the segments to find how often the stripe repeats. With the built-in points
            // each segment is about 4.02 units, 8.04 together, and a stripeLength of 0.5 gives
            // about 16 repeats. Without this the stripe would stretch with the length of the line.
            float length = 0;
            for (var i = 1; i < config.stripePoints.Length; i++)
                length += Vector2.Distance(DemoConfig.Vec(config.stripePoints[i - 1]), DemoConfig.Vec(config.stripePoints[i]));
            line.textureScale = new Vector2(length / config.stripeLength, 1);
            line.gameObject.AddComponent<LineScroller>().speed = config.stripeScrollPerSecond;
        }
        SpriteRenderer? marker = null;
        if (markerTexture != null)
        {
            // Order 10 puts the marker above the scene's other sprites and lines, which use -1, 0
            // and 1.
            marker = MakeSprite("Touch marker", Sprite.Create(markerTexture, new Rect(0, 0, markerTexture.width, markerTexture.height), new Vector2(0.5f, 0.5f),
                markerTexture.width), Vector3.Zero, config.markerSize, 10);
            marker.color = ToColor(config.markerColor);
            // Hidden until TouchLogger gets the first touch, as there is no place to show it
            // before.
            marker.gameObject.SetActive(false);
        }
        var touches = new GameObject("Touch logger").AddComponent<TouchLogger>();
        // Stays null when the marker picture is missing; touches are then still logged, but
        // nothing is drawn for them.
        touches.marker = marker;
        touches.quit = host.Game.Exit;

        BuildCanvas(config);

        var tone = new GameObject("Tone").AddComponent<DemoTone>();
        tone.Configure(config.toneFrequency, config.toneAmplitude, config.toneStart, config.toneDuration);

        Debug.Log($"demo: scene ready, tone {config.toneFrequency} Hz from {config.toneStart:0.00} s for {config.toneDuration:0.00} s" +
                        (stressSprites > 0 ? $", {stressSprites} moving sprites" : ""));
    }

    /// <summary>The screen-space UI: two lines of text, a clipped picture, and a button (rich-text label) that lights the lamp below it and counts clicks.</summary>
    private static void BuildCanvas(DemoConfig config)
    {
        var canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        canvas.referenceResolution = DemoConfig.Vec(config.canvasReferenceResolution);
        var root = canvas.transform;
        var textColor = ToColor(config.textColor);
        MakeText(root, "Latin text", config.latinText, Rect(config.latinTextPosition, 1232, config.textSize * 1.5f), config.textSize, textColor, TextAnchor.UpperLeft);
        MakeText(root, "Chinese text", config.chineseText, Rect(config.chineseTextPosition, 1232, config.textSize * 1.5f), config.textSize, textColor, TextAnchor.UpperLeft);

        // clickCountText is a format string that takes the count as {0}. The click handler below
        // formats it again, so both calls need the same arguments.
        var counter = MakeText(root, "Click count", string.Format(CultureInfo.InvariantCulture, config.clickCountText, 0),
            config.clickCountRect, config.clickCountSize, textColor, TextAnchor.MiddleCenter);
        var lamp = Place(root, "Lamp", config.lampRect).gameObject.AddComponent<Image>();
        lamp.color = ToColor(config.lampOffColor);
        // Keeps the lamp from taking touches, since only the button is meant to react.
        lamp.raycastTarget = false;

        // A clip rectangle: the picture inside overhangs it on every side but shows only within it.
        var clip = Place(root, "Clip", config.clipRect);
        clip.gameObject.AddComponent<RectMask2D>();
        var o = config.clippedOverhang;
        // The position is relative to the clip, so starting at minus o and adding 2 * o to each
        // side length leaves the same overhang all round. An overhang of 10 on a 200 by 100 clip
        // gives a 220 by 120 picture at -10, -10.
        var clipped = Place(clip, "Clipped", [-o, -o, config.clipRect[2] + 2 * o, config.clipRect[3] + 2 * o]).gameObject.AddComponent<Image>();
        clipped.color = ToColor(config.clippedColor);
        clipped.raycastTarget = false;

        var buttonRect = Place(root, "Button", config.buttonRect);
        var face = buttonRect.gameObject.AddComponent<Image>();
        face.color = ToColor(config.buttonColor);
        var button = buttonRect.gameObject.AddComponent<Button>();
        // The button works on the image of its own object, so the face is both what is seen and
        // what is pressed.
        button.targetGraphic = face;
        var label = MakeText(buttonRect, "Label", config.buttonLabel, [0, 0, config.buttonRect[2], config.buttonRect[3]], config.buttonLabelSize,
            ToColor(config.buttonLabelColor), TextAnchor.MiddleCenter);
        label.supportRichText = true;
        // A label that took touches would lie over the button's face and catch them first.
        label.raycastTarget = false;

        // Captured by the handler, so the count lives as long as the listener and begins at 0 with
        // each scene built.
        var clicks = 0;
        var on = ToColor(config.lampOnColor);
        var off = ToColor(config.lampOffColor);
        button.onClick.AddListener(() =>
        {
            clicks++;
            // Odd counts light the lamp and even counts put it out, so the first click turns it
            // on.
            lamp.color = clicks % 2 == 1 ? on : off;
            counter.text = string.Format(CultureInfo.InvariantCulture, config.clickCountText, clicks);
            Debug.Log($"demo: button clicked ({clicks})");
        });
    }

    private static float[] Rect(float[] topLeft, float width, float height) => [topLeft[0], topLeft[1], width, height];

    /// <summary>A rectangle placed by its top-left corner and size in reference pixels (y down from the top).</summary>
    private static RectTransform Place(Transform parent, string name, float[] rect)
    {
        // Both anchors and the pivot sit at the parent's top-left corner, which makes sizeDelta
        // the plain size and anchoredPosition the offset of the top-left corner. The canvas has y
        // up, so the given y is negated: 24, 20 becomes 24, -20.
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(rect[0], -rect[1]);
        rt.sizeDelta = new Vector2(rect[2], rect[3]);
        return rt;
    }

    private static Text MakeText(Transform parent, string name, string content, float[] rect, float size, Color color, TextAnchor alignment)
    {
        var text = Place(parent, name, rect).gameObject.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.color = color;
        text.alignment = alignment;
        // Lets a long line run past its rectangle instead of wrapping, so the rectangle mainly
        // fixes where the text is aligned.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>
    /// Resources are asked for without an extension, so Demo/checker.png is looked up as
    /// Demo/checker.
    /// </summary>
    private static Texture2D? Load(string file) => Resources.Load<Texture2D>(Path.ChangeExtension(file, null));

    private static Vector3 At(float[] p) => new(DemoConfig.Vec(p), 0);

    private static Color ToColor(string hex)
    {
        var c = DemoConfig.ParseColor(hex);
        // ParseColor gives bytes, while the engine's colour takes fractions: 20 becomes about
        // 0.078. An unreadable string arrives here as magenta and so shows up on screen.
        return new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
    }

    private static SpriteRenderer MakeSprite(string name, Sprite sprite, Vector3 position, float scale, int order)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = new Vector3(scale, scale, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// A null texture leaves a line of plain colour. The points are world positions, and the one
    /// width and colour hold from end to end.
    /// </summary>
    private static LineRenderer MakeLine(string name, float[][] points, float width, Color color, Texture2D? texture, int order)
    {
        var line = new GameObject(name).AddComponent<LineRenderer>();
        var positions = new Vector3[points.Length];
        for (var i = 0; i < points.Length; i++) positions[i] = At(points[i]);
        line.SetPositions(positions);
        line.startWidth = width;
        line.endWidth = width;
        line.startColor = color;
        line.endColor = color;
        line.texture = texture;
        line.sortingOrder = order;
        return line;
    }
}

/// <summary>
/// A sine tone played through an <see cref="AudioSource"/> on the engine mixer once the mixer's clock
/// reaches the start time (counted from the first mixed frame), so it starts at the same point of the
/// output whatever the frame rate.
/// </summary>
internal sealed class DemoTone : Behaviour
{
    private AudioSource? source;
    private double startAt;
    /// <summary>
    /// Makes the tone a one-shot: once set, Update returns at once for the rest of the scene.
    /// </summary>
    private bool started;

    public void Configure(double frequency, float amplitude, double start, double duration)
    {
        const int rate = AudioMixer.SampleRate;
        // Limits the clip to between one sample and 60 seconds. Zero or a negative duration thus
        // gives a single sample rather than an empty or invalid array.
        var frames = (int)Math.Clamp(duration * rate, 1, rate * 60.0);
        var samples = new float[frames];
        // The phase starts at 0 with the clip, so the tone begins on a silent sample whatever its
        // start time.
        for (var i = 0; i < frames; i++) samples[i] = amplitude * (float)Math.Sin(2 * Math.PI * frequency * i / rate);
        source = gameObject.AddComponent<AudioSource>();
        source.clip = AudioClip.Create("Demo tone", samples, 1, rate);
        startAt = start;
    }

    protected override void Update()
    {
        // The source is null until Configure has run. After that the test is made once a frame
        // against the mixer's clock, so Play is called in the first frame that finds startAt
        // reached.
        if (started || source == null || AudioSettings.dspTime < startAt) return;
        started = true;
        // The mixed frame and the monotonic clock (shared with other processes) of the start, so the
        // delay to the first sample at the sound server can be measured from outside.
        var mixed = AudioSettings.Mixer.FramesMixed;
        // Ticks divided by ticks per second give seconds.
        var now = System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
        source.Play();
        Debug.Log(FormattableString.Invariant($"demo: tone started at {AudioSettings.dspTime:0.000} s of mixed audio (mixed frame {mixed}, monotonic clock {now:0.000000} s), output latency {AudioSettings.outputLatency * 1000:0.0} ms"));
    }
}

internal sealed class Spinner : Behaviour
{
    public float degreesPerSecond;

    /// <summary>
    /// Scaling by the frame time keeps the speed the same at every frame rate; 45 degrees per
    /// second is a full turn in 8 seconds. The remainder keeps the angle small: 359.5 plus 0.9
    /// becomes 0.4.
    /// </summary>
    protected override void Update() =>
        transform.localEulerAngles = new Vector3(0, 0, (transform.localEulerAngles.Z + degreesPerSecond * Time.deltaTime) % 360f);
}

internal sealed class LineScroller : Behaviour
{
    public float speed;

    protected override void Update()
    {
        var line = GetComponent<LineRenderer>();
        // Works from the total time rather than adding up steps, so no rounding error gathers. The
        // remainder is taken in double before the cast, which keeps the movement smooth on long
        // runs: at 2.25 seconds and speed 1 the offset is -0.25.
        if (line != null) line.textureOffset = new Vector2((float)(-Time.timeAsDouble * speed % 1.0), 0);
    }
}

/// <summary>Logs every touch that begins or ends with its world point, moves the marker with it, quits on Esc.</summary>
internal sealed class TouchLogger : Behaviour
{
    public SpriteRenderer? marker;
    public Action? quit;

    protected override void Update()
    {
        // Checked before the camera, so Esc quits even when there is no main camera and the
        // touches are skipped.
        if (Input.GetKeyDown(Key.Escape))
        {
            Debug.Log("demo: Esc pressed, quitting");
            quit?.Invoke();
        }
        var cam = Camera.main;
        if (cam == null) return;
        for (var i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            var world = cam.ScreenToWorldPoint(new Vector3(t.position, 0));
            // The or belongs to the pattern, so the null check covers both phases. With several
            // fingers, the last one in the list that began or moved in this frame gets the marker,
            // and it stays there after the touch ends.
            if (t.phase is TouchPhase.Began or TouchPhase.Moved && marker != null)
            {
                marker.transform.position = new Vector3(world.X, world.Y, 0);
                marker.gameObject.SetActive(true);
            }
            // Moves are left out, as they could add a log line for each finger in each frame.
            if (t.phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled)
                Debug.Log($"demo: touch {t.fingerId} {t.phase} screen ({t.position.X:0},{t.position.Y:0}) world ({world.X:0.000},{world.Y:0.000})");
        }
    }

    protected override void OnApplicationFocus(bool hasFocus) => Debug.Log($"demo: focus {(hasFocus ? "gained" : "lost")}");
}

/// <summary>Many sprites bouncing in the camera's view (frame figures).</summary>
internal sealed class SpriteMover : Behaviour
{
    private Transform[] items = [];
    private Vector2[] velocities = [];
    private float limitX;
    private float limitY;

    public void Populate(Sprite sprite, int count, float scale, float halfHeight)
    {
        // The fixed seed gives the same places and speeds on each run, so frame figures can be
        // compared between runs.
        var random = new Random(7);
        // The half width is 1.7 times the half height, a little less than the 1.78 of a 16:9
        // window. For an orthographicSize of 5 the limits are 8.5 and 5.
        limitX = halfHeight * 1.7f;
        limitY = halfHeight;
        items = new Transform[count];
        velocities = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("Moving sprite");
            go.transform.SetParent(transform, false);
            go.transform.localPosition = new Vector3((float)(random.NextDouble() * 2 - 1) * limitX, (float)(random.NextDouble() * 2 - 1) * limitY, 0);
            go.transform.localScale = new Vector3(scale, scale, 1);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            // Draws them behind the other sprites, which use order 0 and up.
            r.sortingOrder = -1;
            items[i] = go.transform;
            // Each axis gets its own speed between -1 and 1 units per second.
            velocities[i] = new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1));
        }
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        for (var i = 0; i < items.Length; i++)
        {
            var p = items[i].localPosition;
            // The ref is needed because Vector2 is a value type: with a plain copy the reversed
            // sign would be lost and the sprite would drift on past the limit.
            ref var v = ref velocities[i];
            p += new Vector3(v * dt, 0);
            if (MathF.Abs(p.X) > limitX) v.X = -v.X;
            if (MathF.Abs(p.Y) > limitY) v.Y = -v.Y;
            items[i].localPosition = p;
        }
    }
}
