namespace Framebeat.Engine.MonoGame;

/// <summary>
/// Where the desktop backend writes its messages. The composition root points it at the engine's
/// debug and error logs; until then lines go to standard output and standard error.
/// </summary>
public static class BackendLog
{
    public static Action<string> Info { get; set; } = line => Console.Out.WriteLine(line);
    public static Action<string> Error { get; set; } = line => Console.Error.WriteLine(line);
}
