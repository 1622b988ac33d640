using Framebeat.Engine;
using Framebeat.Engine.MonoGame;
using Scenes.PublicScripts;

namespace Framebeat.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Before any JSON is read: no data or XML libraries loaded for converters no record needs.
        Framebeat.Engine.Configuration.JsonDataConverters.LeaveOut();
        DebugTextOption.Extract(ref args);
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
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            Console.WriteLine(PlayOption.Usage);
            Console.WriteLine(SceneOption.Usage);
            Console.WriteLine(DebugTextOption.Usage);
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
        if (!cl.WindowChosen && WindowState.Load(cl.Settings.DataDirectory) is { } kept)
        {
            kept.ApplyTo(cl.Settings);
        }
        var config = Framebeat.Engine.Configuration.Config.Load<DemoConfig>();
        var runtime = new EngineRuntime(new RealClock());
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
            app = new EngineApplication(runtime, (rt, host) => StartupError.Guard(() => DemoScene.Build(rt, host, config, cl.DemoSprites)));
        }
        else
        {
            app = new EngineApplication(runtime, (rt, host) => StartupError.Guard(global::Scenes.Title.TitleScene.StartRun));
        }
        try
        {
            using var game = new DesktopGame(cl.Settings, app);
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
