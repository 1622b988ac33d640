using System.Diagnostics;
using System.Globalization;
using Data.ArchiveData;
using Data.Enumerate;
using Manager;
using UtilityCode;
using Xunit.Abstractions;

namespace Framebeat.Game.Tests.Archive;

/// <summary>
/// Kills a process that saves the archive in a loop at random moments and checks that the file always holds
/// one whole archive: the last one the process reported saved, or the one it was saving.
/// </summary>
[Collection(ArchiveCollection.Name)]
public sealed class ArchiveCrashTests(ITestOutputHelper output)
{
    private const int Kills = 200;
    private const int Workers = 8;
    private const int Charts = 60;

    [Fact]
    public void AKilledSaveLeavesEitherTheOldOrTheNewArchive()
    {
        var helper = Path.Combine(AppContext.BaseDirectory, "Framebeat.ArchiveCrashHelper.dll");
        Assert.True(File.Exists(helper), helper);
        var codec = new Sorvane(ArchiveConfig.Load());
        var names = ArchiveConfig.Load();
        var seed = Environment.TickCount;
        output.WriteLine($"seed {seed}");

        var results = new Result[Workers];
        var stopwatch = Stopwatch.StartNew();
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, worker =>
        {
            // Half the workers are developer devices: their saves skip the codec, so most of a save is the write itself.
            using var folder = new TempFolder();
            var developer = worker % 2 == 1;
            var archivePath = folder.Path + names.archive;
            var first = ArchiveManager.ToDocument(Archive(version: 0));
            File.WriteAllText(archivePath, developer ? first : codec.Encode(first));
            if (developer)
            {
                File.WriteAllText(folder.Path + names.userInfo, names.developerMarker);
            }

            var random = new Random(seed + worker);
            var result = new Result();
            for (var kill = worker; kill < Kills; kill += Workers)
            {
                var delay = random.Next(0, 40);
                RunAndKill(helper, folder.Path, delay, result, out var lastSaved, out var saving);
                if (File.Exists(ArchiveFile.TemporaryPathFor(archivePath)))
                {
                    result.KilledWhileWriting++;
                }

                ArchiveData? archive = null;
                string problem = "an empty document";
                try
                {
                    var text = File.ReadAllText(archivePath);
                    archive = ArchiveManager.FromDocument(developer ? text : codec.Decode(text));
                }
                catch (Exception e)
                {
                    problem = $"{e.GetType().Name}: {e.Message}";
                }

                Assert.True(archive is not null, $"kill {kill} after {delay} ms: the file does not hold a whole archive ({problem})");
                var expected = saving == lastSaved ? $"{lastSaved}" : $"{lastSaved} or {saving}";
                Assert.True(archive.archiveVersion == lastSaved || archive.archiveVersion == saving, $"kill {kill}: the file holds version {archive.archiveVersion}, expected {expected}");
                Assert.Equal(Charts, archive.musicPack.Count);
                Assert.Equal(0.75f, archive.settings.musicVolume);
                result.Kills++;
            }

            results[worker] = result;
        });

        var kills = results.Sum(r => r.Kills);
        var writing = results.Sum(r => r.KilledWhileWriting);
        var midSave = results.Sum(r => r.KilledMidSave);
        output.WriteLine($"{kills} kills in {stopwatch.Elapsed.TotalSeconds:F1} s; {midSave} while a save was under way, {writing} with the temporary file written but not yet renamed");
        Assert.Equal(Kills, kills);
        Assert.True(midSave >= Kills / 4, $"only {midSave} kills landed while a save was under way");
    }

    private static ArchiveData Archive(int version)
    {
        var archive = new ArchiveData { archiveVersion = version, polt = new Polt(), settings = new Settings { musicVolume = 0.75f }, musicPack = [] };
        for (var i = 0; i < Charts; i++)
        {
            var slots = new MusicInfo[ArchiveData.SlotCount];
            for (var h = 0; h < slots.Length; h++)
            {
                slots[h] = new MusicInfo { grade = Plays.Taps(50 + h), metaData = Plays.Chart($"曲 {i}", "作者", (Hard)h, "description of a song") };
            }

            archive.musicPack.Add(new MusicPack { chartID = $"曲 {i}-作者", musicInfos = slots });
        }

        return archive;
    }

    private static void RunAndKill(string helper, string folder, int delayMs, Result result, out int lastSaved, out int saving)
    {
        var start = new ProcessStartInfo(DotnetHost(), [helper, folder])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        using var process = Process.Start(start)!;
        var ready = new ManualResetEventSlim();
        var lines = new List<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            lock (lines)
            {
                lines.Add(e.Data);
            }

            if (e.Data.StartsWith("ready ", StringComparison.Ordinal))
            {
                ready.Set();
            }
        };
        var errors = new List<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var deadline = Environment.TickCount64 + 30_000;
            while (!ready.Wait(20) && !process.HasExited && Environment.TickCount64 < deadline)
            {
            }

            Assert.True(ready.IsSet, "the helper did not start: " + string.Join("\n", errors));
            Thread.Sleep(delayMs);
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        Assert.Empty(errors);
        lastSaved = saving = -1;
        lock (lines)
        {
            foreach (var line in lines)
            {
                var space = line.IndexOf(' ', StringComparison.Ordinal);
                var value = int.Parse(line[(space + 1)..], CultureInfo.InvariantCulture);
                switch (line[..space])
                {
                    case "ready":
                    case "saved":
                        lastSaved = saving = value;
                        break;
                    case "saving":
                        saving = value;
                        break;
                }
            }
        }

        if (saving != lastSaved)
        {
            result.KilledMidSave++;
        }
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }

    private sealed class Result
    {
        public int Kills;
        public int KilledMidSave;
        public int KilledWhileWriting;
    }
}
