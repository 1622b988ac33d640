using Framebeat.Engine.MonoGame;

namespace Framebeat.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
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
            return 0;
        }

        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var config = DemoConfig.Load(Path.Combine(assets, "Config", "Demo.json"));
        var scene = new DemoScene(config, assets, cl.DemoSprites);
        try
        {
            using var game = new DesktopGame(cl.Settings, scene, () => scene.Tone.Fill);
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
