using System.Globalization;
using Framebeat.Engine;
using Framebeat.Engine.Hosting;
using Manager;

namespace Framebeat.ArchiveCrashHelper;

/// <summary>
/// Usage: Framebeat.ArchiveCrashHelper FOLDER
/// Starts the archive manager on FOLDER (the shipped key set), waits for its load, prints "ready V" with the
/// loaded archive's version, then saves forever, raising the version by one per save and printing
/// "saving V" before and "saved V" after each one. The crash test kills it at a random moment.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Framebeat.ArchiveCrashHelper FOLDER");
            return 2;
        }

        Debug.ConsoleEnabled = false;
        Debug.AddSink(new ErrorSink());
        using var host = new HeadlessHost();
        SynchronizationContext.SetSynchronizationContext(host.Runtime.Context);

        host.Runtime.BeginBuild();
        var persistent = new GameObject("Persistent");
        var platform = persistent.AddComponent<PlatformManager>();
        platform.currentPlatformDataPath = args[0];
        var manager = persistent.AddComponent<ArchiveManager>();
        host.Runtime.EndBuild();

        host.Step();
        Pump(host, manager.LastLoad);
        if (!manager.isLoaded)
        {
            Console.Error.WriteLine("the archive did not load");
            return 1;
        }

        var version = manager.archiveData.archiveVersion;
        Console.Out.WriteLine("ready " + version.ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            version++;
            manager.archiveData.archiveVersion = version;
            Console.Out.WriteLine("saving " + version.ToString(CultureInfo.InvariantCulture));
            manager.SaveArchiveAsync();
            Pump(host, manager.LastSave);
            Console.Out.WriteLine("saved " + version.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void Pump(HeadlessHost host, Task task)
    {
        while (!task.IsCompleted)
        {
            host.Step();
            Thread.Yield();
        }

        host.Step();
    }

    private sealed class ErrorSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                Console.Error.WriteLine(message);
            }
        }
    }
}
