using System.Numerics;
using System.Reflection;
using Controller;
using Data.ArchiveData;
using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Manager;
using UtilityCode.ObjectPool;
using Place = Scenes.PublicScripts.Place;

namespace Scenes.Gameplay;

/// <summary>
/// Builds the "Gameplay" scene in code: cameras, the dimmed song picture and the play-area border, the music
/// player, the scene's managers, and the templates of boxes, notes and feedback. The chart comes from the
/// current selection (<see cref="Persistent.MusicPackData"/>); see <see cref="GameplayLauncher"/>.
/// </summary>
public static class GameplayScene
{
    public const string SceneName = Scenes.PublicScripts.SceneNames.Gameplay;

    /// <summary>Layer of the full-screen background (picture, border); the play camera draws layer 0.</summary>
    public const int BackgroundLayer = 1;

    /// <summary>
    /// Held for both the check and the creation of the art, so two threads asking at once cannot
    /// each draw a set.
    /// </summary>
    private static readonly Lock ArtGate = new();
    private static GameplayAssets? art;

    /// <summary>
    /// Registers the scene (and the game-wide hooks it relies on) with the engine of this thread. Its builder comes in
    /// steps: a held load (the Play button's) builds it behind song selection's exit, a few steps a frame.
    /// </summary>
    public static void Register()
    {
        InstallHooks();
        SceneManager.RegisterInSteps(SceneName, Build);
    }

    /// <summary>Hooks the play relies on: scoring errors go to the engine's error log; audio clips load as resources.</summary>
    public static void InstallHooks()
    {
        Grade.ErrorLog = static message => Debug.LogError(message);
        // The stream wraps the loaded bytes read-only instead of copying them, and the resource
        // name is passed on as the clip's name.
        Resources.RegisterLoader<AudioClip>([".ogg", ".wav"], static (name, data) => AudioClip.FromStream(new MemoryStream(data, false), name));
    }

    /// <summary>The play screen's pictures and sounds, made once per run.</summary>
    public static GameplayAssets Art(GameplayConfig config)
    {
        lock (ArtGate)
        {
            // The configuration counts only in the call that creates the art; a later call with
            // other colours or sizes gets the first set back. If the constructor throws, the field
            // stays null and the next call tries again.
            return art ??= new GameplayAssets(config);
        }
    }

    /// <summary>The game's namespaces whose code a play runs: the play screen, its chart, notes, judgement and timing.</summary>
    private static readonly HashSet<string> PlayNamespaces =
        ["Scenes.Gameplay", "Controller", "Manager", "Data.ChartData", "UtilityCode", "UtilityCode.Algorithm", "UtilityCode.ObjectPool", "UtilityCode.Singleton"];

    /// <summary>Whether a type of the game is in one of its play namespaces.</summary>
    internal static bool OnPlayPath(Type type) =>
        type.Assembly == typeof(GameplayScene).Assembly && type.Namespace is { } ns && PlayNamespaces.Contains(ns);

    /// <summary>The classes of the play's namespaces that read a configuration file.</summary>
    private static IEnumerable<Type> PlayConfigurations() =>
        PlayTypes().Where(t => t.IsDefined(typeof(ConfigSectionAttribute), false) && t.GetConstructor(Type.EmptyTypes) is not null);

    private static IEnumerable<Type> PlayTypes()
    {
        Type?[] types;
        try
        {
            types = typeof(GameplayScene).Assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        return types.Where(t => t is not null && OnPlayPath(t)).Select(t => t!);
    }

    /// <summary>
    /// Builds the scene's objects, in steps: the configuration read by the play's managers when they wake (made ahead
    /// while song selection rests, else here, a file a step), the cameras, picture and music player, the display, the
    /// managers and templates.
    /// </summary>
    public static IEnumerable<object?> Build(Scene scene)
    {
        // The output keeps a cushion from here until the lead-in settles the play (a retry comes here without a press).
        AudioSettings.Cushion(Config.Load<GameplayConfig>().loadAudioCushion);
        foreach (var type in PlayConfigurations())
        {
            Config.Prepare(type);
            yield return null;
        }
        var config = Config.Load<GameplayConfig>();
        var assets = Art(config);
        yield return null;

        // Cameras: a full-screen one (the main camera) for the picture and the border, and the play camera fitted to 16:9.
        var mainCameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        mainCameraObject.transform.position = new Vector3(0, 0, -10);
        var mainCamera = mainCameraObject.AddComponent<Camera>();
        mainCamera.orthographicSize = config.cameraSize;
        mainCamera.depth = -1;
        mainCamera.cullingMask = 1 << BackgroundLayer;
        mainCamera.backgroundColor = Color.black;

        var playCameraObject = new GameObject("Play Camera");
        playCameraObject.transform.position = new Vector3(0, 0, -10);
        var playCamera = playCameraObject.AddComponent<Camera>();
        playCamera.orthographicSize = config.cameraSize;
        playCamera.depth = 0;
        playCamera.clearColor = false;
        playCamera.cullingMask = 1;
        var fit = playCameraObject.AddComponent<CameraController>();
        fit.thisCamera = playCamera;

        // Song picture, its dimming overlay and the dashed border of the play area.
        var backgroundObject = new GameObject("Background") { layer = BackgroundLayer };
        var background = backgroundObject.AddComponent<SpriteRenderer>();
        background.sprite = assets.backdrop;
        background.sortingOrder = -100;
        var drakObject = new GameObject("Drak") { layer = BackgroundLayer };
        var drak = drakObject.AddComponent<SpriteRenderer>();
        drak.sprite = GameplayArt.Unit(new Vector2(0.5f, 0.5f));
        drak.color = new Color(0, 0, 0, 0.6f);
        drak.sortingOrder = -99;
        var dimmer = backgroundObject.AddComponent<PictureDimmer>();
        dimmer.overlay = drak;
        dimmer.fraction = config.pictureDimAfterStart;
        dimmer.delay = config.pictureDimDelay;
        dimmer.duration = config.pictureDimTime;
        var fitter = backgroundObject.AddComponent<PictureFitter>();
        fitter.picture = background;
        fitter.overlay = drak;
        fitter.viewCamera = mainCamera;

        var borderObject = new GameObject("AntLine") { layer = BackgroundLayer };
        var border = borderObject.AddComponent<LineRenderer>();
        border.texture = assets.dashes;
        border.textureScale = new Vector2(6f, 1f);
        border.startColor = border.endColor = config.borderColor;
        border.sortingOrder = -98;
        var ant = borderObject.AddComponent<AntLineController>();
        ant.lineRenderer = border;
        ant.color = config.borderColor;
        yield return null;

        // The music player.
        var musicObject = new GameObject("Music Player");
        var musicSource = musicObject.AddComponent<AudioSource>();
        var music = musicObject.AddComponent<MusicManager>();
        music.musicPlayer = musicSource;
        var audioManager = musicObject.AddComponent<AudioManager>();

        // The box root, inactive until the driver has built every box.
        var boxRoot = new GameObject("Boxes");
        boxRoot.SetActive(false);

        // The chart texts' layer and the play screen's display, both full-screen canvases over the playfield.
        var textCanvasObject = GameObject.Create<RectTransform>("Text Canvas");
        var textLayer = textCanvasObject.AddComponent<Canvas>();
        textLayer.sortingOrder = Scenes.PublicScripts.CanvasOrder.ChartText;
        var hud = BuildDisplay(config, assets);
        yield return null;

        // Managers, in the order their set-up must run: the asset holder first, the loader before the driver.
        var managers = new GameObject("Gameplay Managers");
        var holder = managers.AddComponent<AssetManager>();
        holder.musicPlayer = music;
        holder.audioPlayer = audioManager;
        holder.box = boxRoot.transform;
        holder.boxController = BoxTemplate(config, assets);
        holder.noteControllers = NoteTemplates(config, assets);
        holder.hitEffect = HitEffectTemplate(config, assets);
        holder.ripple = RippleTemplate(config, assets);
        holder.hitSoundController = HitSoundTemplate();
        holder.text = new Prefab<TextController>("Chart Text", () =>
        {
            var go = GameObject.Create<RectTransform>("Chart Text");
            var label = go.AddComponent<Text>();
            label.alignment = TextAnchor.MiddleCenter;
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
            label.color = config.chartTextColor;
            label.raycastTarget = false;
            ((RectTransform)go.transform).sizeDelta = new Vector2(1200, 200);
            var controller = go.AddComponent<TextController>();
            controller.label = label;
            return controller;
        });
        holder.background = background;
        holder.drak = drak;
        yield return null;
        managers.AddComponent<ValueManager>();
        managers.AddComponent<JudgeManager>();
        managers.AddComponent<ProgressManager>();
        managers.AddComponent<StateManager>();
        managers.AddComponent<SpeckleManager>();
        managers.AddComponent<KeyFingerManager>();
        var autoplay = managers.AddComponent<AutoplayController>();
        autoplay.changeColor = config.autoplayChangeColor;
        // The feedback pools keep their copies under their own objects.
        var effectsObject = new GameObject("Hit Effects");
        effectsObject.transform.SetParent(managers.transform, false);
        effectsObject.AddComponent<HitEffectManager>();
        var soundsObject = new GameObject("Hit Sounds");
        soundsObject.transform.SetParent(managers.transform, false);
        var sounds = soundsObject.AddComponent<HitSoundManager>();
        sounds.sounds = assets.hitSounds;
        // The chart-text manager removes its own object when the chart has no texts, so it lives apart.
        var texts = new GameObject("Text Manager").AddComponent<TextManager>();
        texts.textCanvas = textCanvasObject.transform;
        var ui = managers.AddComponent<UIManager>();
        ui.comingOutTime = config.comingOutTime;
        ui.musicName = hud.musicName;
        ui.level = hud.level;
        ui.levelEdge = hud.levelEdge;
        ui.combo = hud.combo;
        ui.score = hud.score;
        ui.accuracy = hud.accuracy;
        ui.autoMark = hud.auto;
        ui.autoLabel = config.autoLabel;
        var calls = managers.AddComponent<AnimCallEvents>();
        ui.onComingOutFinished += calls.LoadEnd;
        managers.AddComponent<WebManager>();
        managers.AddComponent<MusicWatch>();
        managers.AddComponent<GameController>();
        yield return null;
        WarmUp(scene);
        yield return null;
        foreach (var step in PrepareFirstFrame(scene, config, assets, textLayer, hud))
        {
            yield return step;
        }
    }

    /// <summary>
    /// Has the window make, a piece a step, what the play's first frames would otherwise make as they first draw: the
    /// GPU copies of the play's pictures and the song's, and the glyphs of the display (with what it will show) and of
    /// the chart's texts at the sizes they are drawn at. The objects that draw them once in the first frame
    /// (<see cref="DrawOnce"/>) then find them made.
    /// </summary>
    private static IEnumerable<object?> PrepareFirstFrame(Scene scene, GameplayConfig config, GameplayAssets assets, Canvas textLayer, Display hud)
    {
        var selection = Persistent.MusicPackData.Instance;
        var meta = selection?.metaData;
        string? Shows(Text label) =>
            ReferenceEquals(label, hud.musicName) ? meta?.musicName
            : ReferenceEquals(label, hud.level) ? meta?.chartLevel
            : ReferenceEquals(label, hud.accuracy) ? UIManager.AccuracyCharacters
            : ReferenceEquals(label, hud.auto) ? config.autoLabel
            : label.GetComponentInParent<Scenes.PublicScripts.DebugText>() is not null ? Scenes.PublicScripts.DebugText.Labels
            : null;
        Texture2D?[] pictures = [assets.atlas, assets.dashes, assets.backdrop?.texture, selection?.currentCp?.texture];
        foreach (var step in Scenes.PublicScripts.ScreenPreparation.FirstFrame(scene, pictures, Shows))
        {
            yield return step;
        }
        var drawing = EngineRuntime.Current.Rendering;
        float scale = textLayer.ComputeScale(Screen.width, Screen.height);
        foreach (var (size, characters) in TextManager.Glyphs(selection?.chartData?.texts))
        {
            drawing.PrepareGlyphs(characters, size * scale);
            yield return null;
        }
    }

    private static Task? preparedAhead;

    /// <summary>Whether <see cref="PrepareAhead"/> has run (or is running) in this process.</summary>
    public static bool PreparedAhead => preparedAhead is not null;

    /// <summary>Forgets that the play was prepared ahead, so that a test sees the next screen at rest ask for it.</summary>
    internal static void ForgetPreparedAhead() => preparedAhead = null;

    /// <summary>
    /// Makes the play ready before its first press, on worker threads, while another screen is idle: the play screen's
    /// pictures and sounds (made once a run) and the code of the play's namespaces and of the engine types they are
    /// made of. The first play of a run is then built by code that has run or been compiled before, as later plays are;
    /// the warm-up the scene starts when it is built compiles only what this one left. Once a process.
    /// </summary>
    public static Task PrepareAhead()
    {
        if (preparedAhead is { } started)
        {
            return started;
        }
        var runtime = EngineRuntime.Current;
        var config = Config.Load<GameplayConfig>();
        var game = typeof(GameplayScene).Assembly;
        var sources = runtime.Input.Sources.Select(s => s.GetType()).ToList();
        var platform = PlatformAssemblies(runtime, sources);
        platform.Add(game);
        var began = System.Diagnostics.Stopwatch.GetTimestamp();
        var art = Task.Run(() => Art(config));
        var code = Task.Run(() =>
        {
            // The files the play's managers read as they wake; reading one the first time makes its reading code.
            foreach (var type in PlayConfigurations())
            {
                Config.Prepare(type);
            }
            var made = CodeWarmUp.TypesMadeOf([], PlayTypes().Concat(sources), platform);
            return CodeWarmUp.PrepareInBackground(runtime, t => made.Contains(t) || OnPlayPath(t), game);
        });
        return preparedAhead = Task.WhenAll(art, code).ContinueWith(
            done => Debug.Log($"warm-up: the play prepared ahead, {code.Result} methods compiled, in {System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds:0} ms"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
    }

    /// <summary>The engine's assembly and those of the render backend and the touch sources.</summary>
    private static HashSet<Assembly> PlatformAssemblies(EngineRuntime runtime, List<Type> sources)
    {
        var platform = new HashSet<Assembly>(sources.Select(t => t.Assembly)) { typeof(EngineRuntime).Assembly };
        if (runtime.Renderer is { } renderer) platform.Add(renderer.GetType().Assembly);
        return platform;
    }

    /// <summary>
    /// The first touch of a run would otherwise wait for the JIT compiler to compile the touch, judgement, feedback
    /// and display code (10 to 18 ms late); the lead-in leaves time to compile it on a worker thread. Only the
    /// play's code: the game's play namespaces, and of the engine and the backend what the scene's objects and the
    /// touch sources are made of. Compiling every screen's code as well held about 10 MiB more for nothing.
    /// </summary>
    private static void WarmUp(Scene scene)
    {
        var runtime = EngineRuntime.Current;
        var game = typeof(GameplayScene).Assembly;
        var sources = runtime.Input.Sources.Select(s => s.GetType()).ToList();
        var platform = PlatformAssemblies(runtime, sources);
        var made = CodeWarmUp.TypesMadeOf(scene.GetRootGameObjects(), sources, platform);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        _ = CodeWarmUp.PrepareInBackground(runtime, t => made.Contains(t) || OnPlayPath(t), game).ContinueWith(
            done => Debug.Log($"warm-up: {done.Result} methods compiled ahead of the play in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
    }

    /// <summary>
    /// Carries the display's parts from BuildDisplay to Build, which passes each on to the
    /// UIManager. The combo caption is left out because its text is set once and not handed on.
    /// </summary>
    private sealed record Display(Text musicName, Text level, Image levelEdge, Text combo, Text score, Text accuracy, Text auto);

    /// <summary>The in-play display: song name and level at the top left, combo in the middle, score and accuracy at the top right.</summary>
    private static Display BuildDisplay(GameplayConfig config, GameplayAssets assets)
    {
        var screen = Scenes.PublicScripts.Kit.Screen("Play Screen", Scenes.PublicScripts.CanvasOrder.PlayDisplay, landscapeReference: true);
        // The display only shows; the play's keys are its controls'.
        screen.layer.enabled = false;
        // The texts keep to the 16:9 play area, as the notes do, on a window of any shape.
        var root = PlayAreaFitter.Create(screen.root.transform);
        var area = (RectTransform)root.transform;
        var dim = config.hudSecondaryColor;
        var musicName = Scenes.PublicScripts.Kit.Label(area, "Music Name", Place.TopLeft(new Vector2(720f, config.musicNameSize * 1.4f), new Vector2(56f, 24f)), new Scenes.PublicScripts.TextLook { size = config.musicNameSize, color = config.hudColor }, null, TextAnchor.UpperLeft);
        var levelEdge = Scenes.PublicScripts.Kit.Region(area, "Level Edge", Place.TopLeft(new Vector2(6f, config.musicNameSize + (config.levelSize * 1.45f)), new Vector2(40f, 30f))).gameObject.AddComponent<Image>();
        levelEdge.sprite = assets.unit;
        levelEdge.raycastTarget = false;
        var level = Scenes.PublicScripts.Kit.Label(area, "Level", Place.TopLeft(new Vector2(720f, config.levelSize * 1.4f), new Vector2(56f, 28f + (config.musicNameSize * 1.25f))), new Scenes.PublicScripts.TextLook { size = config.levelSize, color = dim }, null, TextAnchor.UpperLeft);
        var combo = Scenes.PublicScripts.Kit.Label(area, "Combo", Place.Top(new Vector2(720f, config.comboSize * 1.4f), 12f), new Scenes.PublicScripts.TextLook { size = config.comboSize, color = config.hudColor }, null, TextAnchor.UpperCenter);
        Scenes.PublicScripts.Kit.Label(area, "Combo Label", Place.Top(new Vector2(720f, config.comboLabelSize * 1.4f), 16f + (config.comboSize * 1.2f)), new Scenes.PublicScripts.TextLook { size = config.comboLabelSize, color = dim }, config.comboLabel, TextAnchor.UpperCenter);
        var score = Scenes.PublicScripts.Kit.Label(area, "Score", Place.TopRight(new Vector2(720f, config.scoreSize * 1.4f), new Vector2(48f, 20f)), new Scenes.PublicScripts.TextLook { size = config.scoreSize, color = config.hudColor }, null, TextAnchor.UpperRight);
        score.text = "0000000";
        var accuracy = Scenes.PublicScripts.Kit.Label(area, "Accuracy", Place.TopRight(new Vector2(720f, config.accuracySize * 1.4f), new Vector2(50f, 24f + (config.scoreSize * 1.2f))), new Scenes.PublicScripts.TextLook { size = config.accuracySize, color = dim }, null, TextAnchor.UpperRight);
        var auto = Scenes.PublicScripts.Kit.Label(area, "Auto", Place.TopRight(new Vector2(720f, config.accuracySize * 1.4f), new Vector2(50f, 28f + (config.scoreSize * 1.2f) + (config.accuracySize * 1.3f))), new Scenes.PublicScripts.TextLook { size = config.accuracySize, color = config.autoColor }, null, TextAnchor.UpperRight);
        auto.text = "";
        combo.text = "";
        Scenes.PublicScripts.DebugText.AddTo(root.transform);
        return new Display(musicName, level, levelEdge, combo, score, accuracy, auto);
    }


    // ----- templates -----

    private static Prefab<BoxController> BoxTemplate(GameplayConfig config, GameplayAssets assets) => new("Box", go =>
    {
        // The box is laid out around its centre with edges at -1 and 1, so the square is 2 wide in
        // its own space. Edges, judge line, mask and lines all hang under "Square", so moving,
        // turning or scaling that one transform carries them along.
        var box = go.AddComponent<BoxController>();
        var square = new GameObject("Square");
        square.transform.SetParent(go.transform, false);
        box.squarePosition = square.transform;
        var unit = assets.unit;
        (Vector3 pos, bool vertical)[] edges = [(new(0, 1, 0), false), (new(0, -1, 0), false), (new(1, 0, 0), true), (new(-1, 0, 0), true), (Vector3.Zero, false)];
        // Indices 0 to 3 are the four edges and 4 is the judge line. That order is a rule: the
        // glow, the line colour and the texture given to each decide line all use index 4.
        for (int i = 0; i < 5; i++)
        {
            var e = new GameObject(i < 4 ? "Edge" + i : "Judge Line");
            e.transform.SetParent(square.transform, false);
            e.transform.localPosition = edges[i].pos;
            if (edges[i].vertical)
            {
                // The vertical edges use the same horizontal picture turned by a quarter turn
                // about the z axis, so one sprite serves all four sides.
                e.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            }
            var r = e.AddComponent<SpriteRenderer>();
            r.sprite = unit;
            r.color = i < 4 ? config.boxEdgeColor : config.lineColor;
            box.spriteRenderers[i] = r;
        }
        // A soft glow along the judge line, eight line-thicknesses tall.
        var glow = new GameObject("Line Glow");
        glow.transform.SetParent(box.spriteRenderers[4].transform, false);
        // Dividing by the sprite's own width makes the glow exactly one unit wide in the judge
        // line's space; a band 4 wide is scaled by 0.25. Being a child of the line, it then
        // follows the line's length and thickness.
        glow.transform.localScale = new Vector3(1f / assets.softBand.size.X, config.lineGlowHeight, 1);
        var glowRenderer = glow.AddComponent<SpriteRenderer>();
        glowRenderer.sprite = assets.softBand;
        // Only the alpha is changed, and in proportion to the line's: a line alpha of 0.8 and a
        // strength of 0.5 give 0.4. The strength is also stored in the box below.
        glowRenderer.color = config.lineColor with { a = config.lineColor.a * config.lineGlowStrength };
        box.lineGlows = [glowRenderer];
        box.lineGlowStrength = config.lineGlowStrength;
        box.alpha = config.boxEdgeColor;
        box.lineAlpha = config.lineColor;
        var maskObject = new GameObject("Mask");
        maskObject.transform.SetParent(square.transform, false);
        // The scale of 2 matches the edges at -1 and 1. Note pictures are drawn only inside this
        // mask, so it must change together with the edge positions.
        maskObject.transform.localScale = new Vector3(2, 2, 1);
        var mask = maskObject.AddComponent<SpriteMask>();
        mask.sprite = unit;
        box.spriteMask = mask;
        // At least one line is made even when the configuration says 0 or less, so the array below
        // is never empty.
        var lines = new DecideLineController[Math.Max(1, config.linesPerBox)];
        for (int i = 0; i < lines.Length; i++)
        {
            var lineObject = new GameObject("Line" + i);
            lineObject.transform.SetParent(square.transform, false);
            var line = lineObject.AddComponent<DecideLineController>();
            var window = lineObject.AddComponent<LineNoteController>();
            // The line and its note window sit on one object and refer to each other, so both
            // references have to be set before the box is used. The line also needs its box, to
            // which it belongs for good.
            line.box = box;
            line.lineNoteController = window;
            window.decideLineController = line;
            var online = new GameObject("Online Notes");
            online.transform.SetParent(lineObject.transform, false);
            var offline = new GameObject("Offline Notes");
            offline.transform.SetParent(lineObject.transform, false);
            // Two separate parents under the line let notes be sorted into two groups while both
            // groups still follow the line's transform.
            line.onlineNote = online.transform;
            line.offlineNote = offline.transform;
            line.lineTexture = box.spriteRenderers[4];
            lines[i] = line;
        }
        box.decideLineControllers = lines;
        return box;
    });

    /// <summary>
    /// The position in this array tells the kinds of note apart, and the hit sounds follow the same
    /// order, so entries must not be moved or inserted in one place alone.
    /// </summary>
    private static Prefab<NoteController>[] NoteTemplates(GameplayConfig config, GameplayAssets a) =>
    [
        BarNote<TapController>("Tap", a.tap, a.tapMulti),
        new("Hold", go =>
        {
            var hold = go.AddComponent<HoldController>();
            var body = Child(go, "Body", a.holdBody, 0);
            var head = Child(go, "Head", a.hold, 1);
            hold.holdBody = body.transform;
            hold.holdHead = head.transform;
            hold.texture = head;
            hold.commonTexture = a.hold;
            hold.multiTexture = a.holdMulti;
            // The index in renderOrder equals the tier given to the renderer as sorting order: the
            // body is tier 0, the head tier 1 and so drawn over it. Notes without a tier 0 picture
            // put an empty entry there to keep the index right.
            hold.renderOrder = [Tier(body), Tier(head)];
            return hold;
        }),
        BarNote<DragController>("Drag", a.drag, a.dragMulti),
        BarNote<FlickController>("Flick", a.flick, a.flickMulti),
        new("Point", go =>
        {
            var point = go.AddComponent<PointController>();
            var pieces = new List<SpriteRenderer>();
            var horizontal = new SpriteRenderer[4];
            var vertical = new SpriteRenderer[4];
            for (int i = 0; i < 4; i++)
            {
                var corner = new GameObject("Corner" + i);
                corner.transform.SetParent(go.transform, false);
                point.moveEdgeCorner[i] = corner.transform;
                // The configuration must give four origins and four destinations with two numbers
                // each; a shorter list makes this throw while the note is being built.
                point.origins[i] = new Vector2(config.pointOrigins[i][0], config.pointOrigins[i][1]);
                point.destinations[i] = new Vector2(config.pointDestinations[i][0], config.pointDestinations[i][1]);
                // The signs of the destination decide which way the corner's two arms point, and a
                // coordinate of 0 counts as left or bottom. For (1, 1) the horizontal arm is
                // turned by 180 degrees and the vertical by -90, so they point left and down,
                // towards the middle. For (-1, -1) they point right and up.
                bool right = point.destinations[i].X > 0, top = point.destinations[i].Y > 0;
                var h = new GameObject("Horizontal");
                h.transform.SetParent(corner.transform, false);
                h.transform.localRotation = right ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) : Quaternion.Identity;
                horizontal[i] = Piece(h, a.pointPiece);
                var v = new GameObject("Vertical");
                v.transform.SetParent(corner.transform, false);
                v.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, top ? -MathF.PI / 2 : MathF.PI / 2);
                vertical[i] = Piece(v, a.pointPiece);
                pieces.Add(horizontal[i]);
                pieces.Add(vertical[i]);
            }
            var core = Child(go, "Core", a.pointCore, 1);
            pieces.Add(core);
            point.allHorizontal = horizontal;
            point.allVertical = vertical;
            // The eight arms and the core share tier 1, and tier 0 stays empty. The arms get no
            // sorting order from Piece, so their place comes from this list.
            point.renderOrder = [new RenderOrder(), new RenderOrder { tierCount = pieces }];
            return point;
        }),
        FullFlick("FullFlickPink", a.fullFlickPink, a.arrowPink, config),
        FullFlick("FullFlickBlue", a.fullFlickBlue, a.arrowBlue, config),
    ];

    /// <summary>
    /// Tap, drag and flick differ only in controller type and pictures, so one template builds all
    /// three. The note starts with its common picture and keeps the multi one ready beside it.
    /// </summary>
    private static Prefab<NoteController> BarNote<T>(string name, Sprite common, Sprite multi) where T : NoteController, new() => new(name, go =>
    {
        var note = go.AddComponent<T>();
        var head = Child(go, "Head", common, 1);
        note.texture = head;
        note.commonTexture = common;
        note.multiTexture = multi;
        note.renderOrder = [new RenderOrder(), Tier(head)];
        return note;
    });

    private static Prefab<NoteController> FullFlick(string name, Sprite bar, Sprite arrow, GameplayConfig config) => new(name, go =>
    {
        var note = go.AddComponent<FullFlickController>();
        // Bar and arrows hang under one extra object, so the controller can transform the pictures
        // together without touching the note's own transform.
        var boss = new GameObject("Textures");
        boss.transform.SetParent(go.transform, false);
        var body = Child(boss, "Bar", bar, 1);
        var marker = Child(boss, "Arrow", arrow, 2);
        marker.transform.localPosition = new Vector3(config.fullFlickMarker, 0, 0);
        var back = Child(boss, "Arrow Back", arrow, 2);
        // The second arrow trails at 45 percent of the first one's distance, 0.9 when the marker
        // is at 2, and is fainter at 0.6 alpha. Both share tier 2, above the bar.
        back.transform.localPosition = new Vector3(config.fullFlickMarker * 0.45f, 0, 0);
        back.color = Color.white.WithAlpha(0.6f);
        note.textureBoss = boss.transform;
        note.direction = marker.transform;
        note.texture = body;
        note.commonTexture = bar;
        note.renderOrder = [new RenderOrder(), Tier(body), new RenderOrder { tierCount = [marker, back] }];
        return note;
    });

    private static Prefab<HitEffectController> HitEffectTemplate(GameplayConfig config, GameplayAssets a) => new("Hit Effect", go =>
    {
        var effect = go.AddComponent<HitEffectController>();
        // Effect parts are made here and not with Child, because Child would clip them to the
        // box's mask; a hit effect may spread beyond the box.
        SpriteRenderer Part(string name, Sprite sprite)
        {
            var o = new GameObject(name);
            o.transform.SetParent(go.transform, false);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingOrder = config.effectSortingOrder;
            return r;
        }
        effect.spriteRenderer = Part("Ring", a.ring);
        effect.animated = [Part("Core", a.glow)];
        return effect;
    });

    private static Prefab<RippleController> RippleTemplate(GameplayConfig config, GameplayAssets assets) => new("Ripple", go =>
    {
        var ripple = go.AddComponent<RippleController>();
        var unit = assets.unit;
        (Vector3 pos, bool vertical)[] edges = [(new(0, 1, 0), false), (new(0, -1, 0), false), (new(1, 0, 0), true), (new(-1, 0, 0), true)];
        // Same layout as the four edges of a box, at -1 and 1, so a ripple given a box's position,
        // rotation and scale starts out lying on its outline.
        for (int i = 0; i < 4; i++)
        {
            var e = new GameObject("Edge" + i);
            e.transform.SetParent(go.transform, false);
            e.transform.localPosition = edges[i].pos;
            if (edges[i].vertical)
            {
                e.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            }
            var r = e.AddComponent<SpriteRenderer>();
            r.sprite = unit;
            r.sortingOrder = config.rippleSortingOrder;
            ripple.texture[i] = r;
        }
        ripple.currentColor = config.rippleColor;
        return ripple;
    });

    private static Prefab<HitSoundController> HitSoundTemplate() => new("Hit Sound", go =>
    {
        var player = go.AddComponent<HitSoundController>();
        // The audio source sits on the same object as its controller, so each pooled copy has its
        // own player and overlapping hits do not cut each other off.
        player.hitSound = go.AddComponent<AudioSource>();
        return player;
    });

    /// <summary>
    /// Adds one note picture that shows only inside a box's mask. The tier becomes its sorting
    /// order and must agree with the renderOrder entry the caller puts it in.
    /// </summary>
    private static SpriteRenderer Child(GameObject parent, string name, Sprite sprite, int tier)
    {
        var o = new GameObject(name);
        o.transform.SetParent(parent.transform, false);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        r.sortingOrder = tier;
        return r;
    }

    private static SpriteRenderer Piece(GameObject o, Sprite sprite)
    {
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        return r;
    }

    private static RenderOrder Tier(SpriteRenderer r) => new() { tierCount = [r] };
}
