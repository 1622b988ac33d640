using Framebeat.Engine;
using Framebeat.Engine.MonoGame;

namespace Framebeat.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        DebugTextOption.Extract(ref args);
        var play = PlayOption.Extract(ref args, out var playError);
        if (playError != null)
        {
            Console.Error.WriteLine($"Framebeat: {playError}");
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
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            Console.WriteLine(PlayOption.Usage);
            Console.WriteLine(SceneOption.Usage);
            Console.WriteLine(DebugTextOption.Usage);
            Console.WriteLine(CommandLine.Keys);
            return 0;
        }

        var config = DemoConfig.Load(Path.Combine(Application.dataPath, "Config", "Demo.json"));
        var runtime = new EngineRuntime(new RealClock());
        EngineApplication? app = null;
        if (play is not null)
        {
            app = new EngineApplication(runtime, (rt, host) => play.Build(app!, rt, host));
        }
        else if (cl.StartScene is { } scene)
        {
            app = new EngineApplication(runtime, (rt, host) => SceneOption.Build(scene));
        }
        else
        {
            app = new EngineApplication(runtime, (rt, host) => DemoScene.Build(rt, host, config, cl.DemoSprites));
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
    }
}
