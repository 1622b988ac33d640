namespace Framebeat.Desktop;

internal static class Program
{
    private static int Main()
    {
        Console.WriteLine($"{GameInfo.Title}: the desktop window is not built yet.");
        Console.WriteLine($"Built layers: {Framebeat.Engine.EngineInfo.Name}, {Framebeat.Engine.MonoGame.BackendInfo.Name}.");
        Console.WriteLine("Run the tests with: dotnet test");
        return 0;
    }
}
