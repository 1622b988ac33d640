using Framebeat.Engine;
using Framebeat.Engine.MonoGame;
using Scenes.PublicScripts;

namespace Framebeat.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // A Windows build opens no console; its output goes to the terminal that started it when asked for.
        WindowsConsole.Attach(args);
        // Before any JSON is read: no data or XML libraries loaded for converters no record needs.
        Framebeat.Engine.Configuration.JsonDataConverters.LeaveOut();
        DebugTextOption.Extract(ref args);
        var language = LanguageOption.Extract(ref args, out var languageError);
        if (languageError != null)
        {
            Console.Error.WriteLine($"Framebeat: {languageError}");
            Console.Error.WriteLine(LanguageOption.Usage);
            return 2;
        }
        var import = ImportOption.Extract(ref args, out var importError);
        if (importError != null)
        {
            Console.Error.WriteLine($"Framebeat: {importError}");
            Console.Error.WriteLine(ImportOption.Usage);
            return 2;
        }
        var play = PlayOption.Extract(ref args, out var playError, out bool autoplay);
        if (playError != null)
        {
            Console.Error.WriteLine($"Framebeat: {playError}");
            Console.Error.WriteLine(CommandLine.Usage);
            Console.Error.WriteLine(PlayOption.Usage);
            return 2;
        }
        var cl = CommandLine.Parse(args, out var error);
        if (cl == null)
        {
            Console.Error.WriteLine($"Framebeat: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (autoplay && play is null && cl.StartScene is null && !cl.Help)
        {
            Console.Error.WriteLine("Framebeat: --autoplay is only used with --play or --scene");
            Console.Error.WriteLine(PlayOption.Usage);
            Console.Error.WriteLine(SceneOption.Usage);
            return 2;
        }
        if (cl.ShowVersion)
        {
            Console.WriteLine($"{Application.productName} {Application.version}");
            return 0;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            Console.WriteLine(PlayOption.Usage);
            Console.WriteLine(SceneOption.Usage);
            Console.WriteLine(DebugTextOption.Usage);
            Console.WriteLine(LanguageOption.Usage);
            Console.WriteLine(ImportOption.Usage);
            Console.WriteLine(CommandLine.Keys);
            return 0;
        }

        // The console shows warnings, errors and what the player asked for; the debug lines go to Player.log.
        Debug.QuietConsole = !cl.Verbose;
        if (import is not null)
        {
            return import.Run();
        }

        // One copy of the game per data folder: a second one says so in its window and leaves the folder untouched.
        var folder = Application.persistentDataPathIfExists;
        using var folderLock = DataFolderLock.TryAcquire(folder, out bool heldElsewhere, out var lockProblem);
        if (heldElsewhere)
        {
            return ShowAlreadyRunning(cl, folder, language);
        }
        if (lockProblem is not null)
        {
            Debug.LogWarning($"Framebeat: {lockProblem}");
        }
        cl.Settings.FolderLock = folderLock;
        if (!cl.WindowChosen && WindowState.Load(cl.Settings.DataDirectory) is { } kept)
        {
            kept.ApplyTo(cl.Settings);
        }
        var runtime = new EngineRuntime(new RealClock());
        UtilityCode.Language.For(runtime).Start(language);
        if (cl.UiReport is { } report)
        {
            global::Scenes.PublicScripts.ElementReport.WriteTo(runtime, report);
        }
        EngineApplication? app = null;
        if (play is not null)
        {
            app = new EngineApplication(runtime, (rt, host) => StartupError.Guard(() => play.Build(app!, rt, host)));
        }
        else if (cl.StartScene is { } scene)
        {
            app = new EngineApplication(runtime, (rt, host) => StartupError.Guard(() => SceneOption.Build(scene, autoplay)));
        }
        else if (cl.Demo)
        {
            app = new EngineApplication(runtime, (rt, host) => StartupError.Guard(() => DemoScene.Build(rt, host, Framebeat.Engine.Configuration.Config.Load<DemoConfig>(), cl.DemoSprites)));
        }
        else
        {
            _ = global::Scenes.Title.TitleScene.PrepareInBackground();
            app = new EngineApplication(runtime, (rt, host) => StartupError.Guard(global::Scenes.Title.TitleScene.StartRun));
        }
        return Run(cl.Settings, app);
    }

    /// <summary>The window of a second copy on a data folder that another copy holds: it asks that one to come forward and says so.</summary>
    private static int ShowAlreadyRunning(CommandLine cl, string folder, string? language)
    {
        var raised = DataFolderLock.AskToRaise(folder);
        Console.Error.WriteLine($"Framebeat: the game is already running on the data folder {folder}{(raised ? "; its window was brought forward" : "")}. " +
            "Use --data-dir to run another copy beside it.");
        cl.Settings.WritesDataFolder = false;
        var runtime = new EngineRuntime(new RealClock());
        UtilityCode.Language.For(runtime).Start(language);
        var app = new EngineApplication(runtime, (rt, host) => StartupError.Guard(() => AlreadyRunningNotice.Show()));
        return Run(cl.Settings, app);
    }

    private static int Run(DesktopSettings settings, EngineApplication app)
    {
        try
        {
            using var game = new DesktopGame(settings, app);
            game.Run();
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or TypeInitializationException)
        {
            Console.Error.WriteLine($"Framebeat: the window could not be opened: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            // Anything else that ends the run is said and logged rather than left to abort the process.
            Debug.LogError($"Framebeat stopped: {e}");
            Console.Error.WriteLine($"Framebeat: stopped by an error: {e.Message}");
            return 1;
        }
    }
}
