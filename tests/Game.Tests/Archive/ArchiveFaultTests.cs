using Data.ArchiveData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Game.Tests.Codec;
using Manager;

namespace Framebeat.Game.Tests.Archive;

/// <summary>What the archive does when files are broken, writes fail or saves overlap.</summary>
[Collection(ArchiveCollection.Name)]
public sealed class ArchiveFaultTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("")]
    [InlineData("not an archive at all")]
    [InlineData("truncated")]
    public void AnUnreadableArchiveIsKeptInATimestampedBackupBeforeTheNextSaveReplacesIt(string content)
    {
        if (content == "truncated")
        {
            var whole = TestKeys.Codec.Encode("{\"settings\":{},\"musicPack\":[]}");
            content = whole[..(whole.Length / 2)];
        }

        File.WriteAllText(folder.Archive, content);
        using var scene = ArchiveScene.Started(folder.Path, m => m.utcNow = () => new DateTime(2026, 12, 23, 7, 30, 5, DateTimeKind.Utc));
        Assert.False(scene.Manager.isLoaded);
        Assert.Contains(scene.Log, l => l.Level == LogLevel.Error && l.Message.Contains(folder.Archive, StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllText(folder.Archive));

        scene.SaveAndWait(Plays.Taps(60), Plays.Chart("Song", "Writer", Hard.Intuition));
        scene.SaveAndWait(Plays.Taps(61), Plays.Chart("Song", "Writer", Hard.Intuition));

        var backup = folder.Archive + ".unreadable-20261223T073005Z";
        Assert.Equal([backup], Directory.GetFiles(folder.Path, "*" + ArchiveFile.BackupMarker + "*"));
        Assert.Equal(content, File.ReadAllText(backup));
        Assert.Contains(scene.Log, l => l.Message.Contains(backup, StringComparison.Ordinal));
        Assert.Equal(61, Plays.ReadArchive(folder.Archive).musicPack.Single().musicInfos[0].grade!.tapPerfect);
    }

    [Fact]
    public void ABackupNeverReplacesAnEarlierOne()
    {
        var now = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        File.WriteAllText(folder.Archive, "one");
        var first = ArchiveFile.BackUp(folder.Archive, now);
        File.WriteAllText(folder.Archive, "two");
        var second = ArchiveFile.BackUp(folder.Archive, now);

        Assert.NotEqual(first, second);
        Assert.Equal(("one", "two"), (File.ReadAllText(first), File.ReadAllText(second)));
    }

    [Fact]
    public void AFailedWriteLeavesThePreviousFileAndNoTemporaryFile()
    {
        using var scene = ArchiveScene.Started(folder.Path);
        var failures = new List<SaveFailure>();
        scene.Manager.onSaveFailed += failures.Add;
        scene.SaveAndWait(Plays.Taps(50), Plays.Chart("Song", "Writer", Hard.Intuition));
        Assert.Empty(failures);
        var before = File.ReadAllBytes(folder.Archive);

        // The rename target is made impossible to replace: the archive's place is taken by a folder.
        File.Move(folder.Archive, folder.Archive + ".keep");
        Directory.CreateDirectory(folder.Archive);
        scene.SaveAndWait(Plays.Taps(70), Plays.Chart("Song", "Writer", Hard.Intuition));
        Directory.Delete(folder.Archive);
        File.Move(folder.Archive + ".keep", folder.Archive);

        Assert.Equal(before, File.ReadAllBytes(folder.Archive));
        Assert.False(File.Exists(ArchiveFile.TemporaryPathFor(folder.Archive)));
        Assert.Contains(scene.Log, l => l.Level == LogLevel.Error && l.Message.Contains("keeps its previous content", StringComparison.Ordinal));
        Assert.Equal(70, scene.Manager.archiveData.musicPack.Single().musicInfos[0].grade!.tapPerfect);
        // The results screen hears of it.
        Assert.Equal([SaveFailure.WriteFailed], failures);
    }

    [Fact]
    public void ASaveLeftUnfinishedByAnEarlierRunIsRemovedAtStart()
    {
        using (var first = ArchiveScene.Started(folder.Path))
        {
            first.SaveAndWait(Plays.Taps(50), Plays.Chart("Song", "Writer", Hard.Intuition));
        }

        var temporary = ArchiveFile.TemporaryPathFor(folder.Archive);
        File.WriteAllText(temporary, TestKeys.Codec.Encode("{\"settings\":{},\"musicPack\":[]}")[..40]);
        using var scene = ArchiveScene.Started(folder.Path);

        Assert.False(File.Exists(temporary));
        Assert.True(scene.Manager.isLoaded);
        Assert.Equal(50, scene.Manager.archiveData.musicPack.Single().musicInfos[0].grade!.tapPerfect);
        Assert.Contains(scene.Log, l => l.Level == LogLevel.Warning && l.Message.Contains(temporary, StringComparison.Ordinal));
    }

    /// <summary>Eight Perfects scored against a chart that counts four notes: far past the full score.</summary>
    private static Grade Impossible()
    {
        var grade = new Grade { tapCount = 4 };
        for (var i = 0; i < 8; i++)
        {
            grade.AddScore(NoteType.Tap, NoteJudge.Perfect, isEarly: false);
        }

        Assert.True(grade.Score > Grade.MaxScore);
        return grade;
    }

    [Fact]
    public void AScoreAboveTheFullScoreIsNeverStoredAndOneStoredEarlierGivesWayToATruePlay()
    {
        using (var scene = ArchiveScene.Started(folder.Path))
        {
            var failures = new List<SaveFailure>();
            scene.Manager.onSaveFailed += failures.Add;
            scene.SaveAndWait(Impossible(), Plays.Chart("Song", "Writer", Hard.Reason));
            Assert.False(File.Exists(folder.Archive));
            Assert.Empty(scene.Manager.archiveData.musicPack);
            Assert.Equal([SaveFailure.InvalidResult], failures);
        }

        // An archive written before the check holds such a record: it stood above every true play for good.
        var archive = new ArchiveData { settings = new Settings(), musicPack = [] };
        var pack = new MusicPack { chartID = "Song-Writer", musicInfos = [new(), new(), new(), new(), new()] };
        pack.musicInfos[(int)Hard.Reason] = new MusicInfo { metaData = Plays.Chart("Song", "Writer", Hard.Reason), grade = Impossible() };
        archive.musicPack.Add(pack);
        File.WriteAllText(folder.Archive, TestKeys.Codec.Encode(ArchiveManager.ToDocument(archive)));
        using (var scene = ArchiveScene.Started(folder.Path))
        {
            scene.SaveAndWait(Plays.Taps(60), Plays.Chart("Song", "Writer", Hard.Reason));
        }

        Assert.Equal(60, Plays.ReadArchive(folder.Archive).musicPack.Single().musicInfos[(int)Hard.Reason].grade!.tapPerfect);
    }

    [Fact]
    public void OverlappingSavesAreWrittenInTurnAndTheLastSnapshotWins()
    {
        using var scene = ArchiveScene.Started(folder.Path);
        var saves = new List<Task>();
        for (var version = 1; version <= 12; version++)
        {
            scene.Manager.archiveData.archiveVersion = version;
            scene.Manager.SaveArchiveAsync();
            saves.Add(scene.Manager.LastSave);
        }

        // Changes after the last snapshot belong to the next save.
        scene.Manager.archiveData.archiveVersion = 99;
        scene.Wait(Task.WhenAll(saves));

        Assert.Equal(12, Plays.ReadArchive(folder.Archive).archiveVersion);
        Assert.DoesNotContain(scene.Log, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APlayStoredJustBeforeTheGameClosesStillReachesTheFile(bool developer)
    {
        if (developer)
        {
            File.WriteAllText(folder.UserInfo, TestKeys.Config.developerMarker);
        }

        var scene = ArchiveScene.Started(folder.Path);
        scene.SaveAndWait(Plays.Taps(50), Plays.Chart("Song", "Writer", Hard.Reason));

        // The window closes in the same frame as the better play is stored: no further frame runs.
        scene.Manager.Save(Plays.Taps(90), Plays.Chart("Song", "Writer", Hard.Reason));
        scene.Manager.Save(Plays.Taps(80), Plays.Chart("Other", "Writer", Hard.Intuition));
        scene.Dispose();

        var archive = Plays.ReadArchive(folder.Archive, plain: developer);
        Assert.Equal(2, archive.musicPack.Count);
        Assert.Equal(90, archive.musicPack[0].musicInfos[(int)Hard.Reason].grade!.tapPerfect);
        Assert.Equal(80, archive.musicPack[1].musicInfos[(int)Hard.Intuition].grade!.tapPerfect);
        Assert.False(File.Exists(ArchiveFile.TemporaryPathFor(folder.Archive)));
    }

    [Fact]
    public void WorkStartedBeforeTheLoadFinishedNeverOverwritesTheLoadedArchive()
    {
        File.WriteAllText(folder.Archive, TestKeys.Codec.Encode(
            "{\"archiveVersion\":5,\"settings\":{},\"musicPack\":[{\"chartID\":\"old-chart\",\"musicInfos\":[{},{},{},{},{}]}]}"));

        // A play finished while the load runs is stored into the loaded archive.
        using (var scene = new ArchiveScene(folder.Path))
        {
            scene.Manager.enabled = true;
            scene.Host.Step();
            Assert.False(scene.Manager.LastLoad.IsCompleted);
            scene.Manager.Save(Plays.Taps(40), Plays.Chart("Song", "Writer", Hard.Reason));
            scene.Wait(scene.Manager.LastLoad);
            scene.Wait(scene.Manager.LastSave);

            var archive = Plays.ReadArchive(folder.Archive);
            Assert.Equal(5, archive.archiveVersion);
            Assert.Equal(["old-chart", "Song-Writer"], archive.musicPack.Select(p => p.chartID));
        }

        // A bare save of the initial archive, asked for before the load ended, is dropped.
        using (var scene = new ArchiveScene(folder.Path))
        {
            scene.Manager.enabled = true;
            scene.Host.Step();
            scene.Manager.SaveArchiveAsync();
            scene.Wait(scene.Manager.LastSave);

            Assert.True(scene.Manager.isLoaded);
            Assert.Equal(2, Plays.ReadArchive(folder.Archive).musicPack.Count);
            Assert.Contains(scene.Log, l => l.Message.Contains("dropped", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void NullSettingsAndChartListsAreRepairedKeepingWhatTheDocumentHas()
    {
        File.WriteAllText(folder.Archive, TestKeys.Codec.Encode(
            "{\"archiveVersion\":4,\"polt\":{},\"settings\":null,\"musicPack\":[null,{\"chartID\":\"s-w\",\"musicInfos\":[null,{\"grade\":{\"tapPerfect\":9,\"tapCount\":10,\"maxCombo\":9}}]}]}"));
        using (var scene = ArchiveScene.Started(folder.Path))
        {
            var archive = scene.Manager.archiveData;
            Assert.True(scene.Manager.isLoaded);
            Assert.Equal(4, archive.archiveVersion);
            Assert.Equal(1f, archive.settings.musicVolume);
            var slots = archive.musicPack.Single().musicInfos;
            Assert.Equal(5, slots.Length);
            Assert.All(slots, Assert.NotNull);
            Assert.Equal(9, slots[1].grade!.tapPerfect);

            scene.SaveAndWait(Plays.Taps(5), Plays.Chart("s", "w", Hard.Special));
        }

        File.WriteAllText(folder.Archive, TestKeys.Codec.Encode("{\"settings\":{\"offset\":0.5},\"musicPack\":null}"));
        using (var scene = ArchiveScene.Started(folder.Path))
        {
            Assert.Empty(scene.Manager.archiveData.musicPack);
            Assert.Equal(0.5f, scene.Manager.archiveData.settings.offset);
            scene.SaveAndWait(Plays.Taps(5), Plays.Chart("s", "w", Hard.Special));
            Assert.Single(Plays.ReadArchive(folder.Archive).musicPack);
        }
    }

    [Fact]
    public void TheDataFolderIsTheConfiguredOneElseTheEnginesAndIsCreated()
    {
        var nested = Path.Combine(folder.Path, "a", "b");

        Assert.Equal(nested + Path.DirectorySeparatorChar, PlatformManager.ChooseDataFolder(nested));
        Assert.True(Directory.Exists(nested));
        Assert.Equal(folder.Path, PlatformManager.ChooseDataFolder(folder.Path));

        Application.SetPersistentDataPath(Path.Combine(folder.Path, "engine"));
        try
        {
            Assert.Equal(Path.Combine(folder.Path, "engine") + Path.DirectorySeparatorChar, PlatformManager.ChooseDataFolder(""));
        }
        finally
        {
            Application.SetPersistentDataPath(null);
        }

        using var scene = new ArchiveScene(nested);
        Assert.Equal(nested + Path.DirectorySeparatorChar + TestKeys.Config.archive, scene.Platform.CurrentArchiveDataPath);
        Assert.Equal(nested + Path.DirectorySeparatorChar + TestKeys.Config.deviceInfo, scene.Platform.CurrentDeviceInfoDataPath);
        Assert.Equal(nested + Path.DirectorySeparatorChar + TestKeys.Config.userInfo, scene.Platform.CurrentUserInfoDataPath);
    }
}

/// <summary>Two runs of the game on one data folder at once, each on a thread of its own (the persistent objects are one per thread).</summary>
[Collection(ArchiveCollection.Name)]
public sealed class TwoRunsOnOneFolderTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>A run on its own thread: every call runs there, in turn, and returns when it is done.</summary>
    private sealed class Run : IDisposable
    {
        private readonly System.Collections.Concurrent.BlockingCollection<Action> work = new();
        private readonly Thread thread;
        private ArchiveScene? scene;

        public Run(string folder, bool developer = false)
        {
            thread = new Thread(() =>
            {
                foreach (var action in work.GetConsumingEnumerable()) action();
            })
            { IsBackground = true };
            thread.Start();
            Do(() => scene = ArchiveScene.Started(folder));
        }

        public void Do(Action action)
        {
            Exception? failure = null;
            using var done = new ManualResetEventSlim();
            work.Add(() =>
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    failure = e;
                }
                done.Set();
            });
            Assert.True(done.Wait(TimeSpan.FromSeconds(60)), "the run did not answer");
            if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }

        public void Save(int perfect, string chart, Hard hard) => Do(() => scene!.SaveAndWait(Plays.Taps(perfect), Plays.Chart(chart, "Writer", hard)));

        public T Get<T>(Func<ArchiveScene, T> read)
        {
            T value = default!;
            Do(() => value = read(scene!));
            return value;
        }

        /// <summary>Closes the run (a save not yet written is written as the game closes).</summary>
        public void Close(Action<ArchiveManager>? last = null)
        {
            Do(() =>
            {
                last?.Invoke(scene!.Manager);
                scene!.Dispose();
            });
        }

        public void Dispose()
        {
            work.CompleteAdding();
            thread.Join(TimeSpan.FromSeconds(10));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoRunsWritingOneFolderInTurnKeepEveryPlayAndTheBestOfEachSlot(bool developer)
    {
        if (developer)
        {
            File.WriteAllText(folder.UserInfo, TestKeys.Config.developerMarker);
        }

        using var first = new Run(folder.Path);
        using var second = new Run(folder.Path);

        first.Save(70, "Song", Hard.Reason);
        second.Save(60, "Other", Hard.Intuition);        // knows nothing of the first's play when it started
        second.Do(() => { });
        first.Save(80, "Song", Hard.Anatomy);
        second.Save(90, "Song", Hard.Reason);             // better than the first's 70 at Reason
        first.Get(s => s.Manager.archiveData.settings.musicVolume = 0.25f);
        first.Save(75, "Song", Hard.Reason);              // its own best was 70; the second's 90 is kept

        var archive = Plays.ReadArchive(folder.Archive, plain: developer);
        int Perfect(string chart, Hard hard) =>
            archive.musicPack.Single(p => p.chartID == chart + "-Writer").musicInfos[(int)hard].grade!.tapPerfect;
        Assert.Equal(90, Perfect("Song", Hard.Reason));
        Assert.Equal(80, Perfect("Song", Hard.Anatomy));
        Assert.Equal(60, Perfect("Other", Hard.Intuition));
        Assert.Equal(0.25f, archive.settings.musicVolume);  // the settings are the last writer's

        // The first run's own archive now holds the second's plays too, and a save as the game closes keeps them.
        Assert.Equal(90, first.Get(s => s.Manager.archiveData.musicPack.Single(p => p.chartID == "Song-Writer").musicInfos[(int)Hard.Reason].grade!.tapPerfect));
        second.Save(95, "Third", Hard.Special);
        first.Close(m =>
        {
            m.archiveData.archiveVersion = 7;
            m.SaveArchiveAsync();
        });
        archive = Plays.ReadArchive(folder.Archive, plain: developer);
        Assert.Equal(7, archive.archiveVersion);
        Assert.Equal(95, archive.musicPack.Single(p => p.chartID == "Third-Writer").musicInfos[(int)Hard.Special].grade!.tapPerfect);
        Assert.Equal(3, archive.musicPack.Count);
        second.Close();
    }

    [Fact]
    public void AFileChangedIntoSomethingUnreadableIsCopiedAsideBeforeTheNextSaveReplacesIt()
    {
        using var run = ArchiveScene.Started(folder.Path);
        run.SaveAndWait(Plays.Taps(50), Plays.Chart("Song", "Writer", Hard.Reason));
        File.WriteAllText(folder.Archive, "written by something else");

        run.SaveAndWait(Plays.Taps(60), Plays.Chart("Song", "Writer", Hard.Reason));

        var backup = Assert.Single(Directory.GetFiles(folder.Path, "*" + ArchiveFile.BackupMarker + "*"));
        Assert.Equal("written by something else", File.ReadAllText(backup));
        Assert.Equal(60, Plays.ReadArchive(folder.Archive).musicPack.Single().musicInfos[(int)Hard.Reason].grade!.tapPerfect);
    }
}
