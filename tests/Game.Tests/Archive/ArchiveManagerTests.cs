/*
 * Follows the archive through normal use: first start, storing plays, developer devices and
 * loading again. A test prepares files in its temporary folder, starts a scene, saves plays
 * through the Manager, and checks the file or the archive in memory. Plays are found by chart ID,
 * which joins name and writer with a hyphen, and then by difficulty as an index into five slots.
 * The marker in the user info file decides whether the archive is plain JSON or encoded, so it
 * must be written before the scene starts.
 */
using Data.ArchiveData;
using Data.Enumerate;
using Framebeat.Game.Tests.Codec;
using Manager;
using Newtonsoft.Json.Linq;

namespace Framebeat.Game.Tests.Archive;

[Collection(ArchiveCollection.Name)]
public sealed class ArchiveManagerTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void FirstRunWritesDeviceInfoThenTheFirstPlayCreatesAnArchiveWithOnePack()
    {
        // Created without Started, because the state before the agreement is checked first; Agree
        // then leads to the device info file.
        using var scene = new ArchiveScene(folder.Path);
        Assert.False(File.Exists(folder.DeviceInfo));

        scene.Agree();

        Assert.True(File.Exists(folder.DeviceInfo));
        Assert.Equal(20, JObject.Parse(File.ReadAllText(folder.DeviceInfo)).Count);
        // There was no archive to load, so the flag stays false, and no file appears until a play
        // is stored.
        Assert.False(scene.Manager.isLoaded);
        Assert.False(scene.Global.isDeveloper);
        Assert.False(File.Exists(folder.Archive));

        scene.SaveAndWait(Plays.Taps(90), Plays.Chart("Song", "Writer", Hard.Reason));

        var slots = (JArray)JObject.Parse(Plays.ReadDocument(folder.Archive))["musicPack"]!.Single()["musicInfos"]!;
        Assert.Equal(5, slots.Count);
        for (var i = 0; i < 5; i++)
        {
            // Reason is index 2. The other four slots are written with nulls instead of being left
            // out.
            Assert.Equal(i == 2 ? JTokenType.Object : JTokenType.Null, slots[i]["grade"]!.Type);
            Assert.Equal(i == 2 ? JTokenType.Object : JTokenType.Null, slots[i]["metaData"]!.Type);
        }

        Assert.Equal("Song-Writer", JObject.Parse(Plays.ReadDocument(folder.Archive))["musicPack"]![0]!["chartID"]!.Value<string>());
    }

    [Fact]
    public void AnExistingDeviceInfoFileIsNeverRewritten()
    {
        // Not JSON on purpose: the start must accept the mere presence of the file, and any
        // rewrite would change this text.
        File.WriteAllText(folder.DeviceInfo, "agreed earlier");

        using var scene = ArchiveScene.Started(folder.Path);

        Assert.Equal("agreed earlier", File.ReadAllText(folder.DeviceInfo));
    }

    [Theory]
    [InlineData(80, 80, true)]
    [InlineData(80, 95, true)]
    [InlineData(80, 79, false)]
    public void ASecondPlayReplacesTheStoredOneUnlessItScoresLower(int first, int second, bool replaced)
    {
        using var scene = ArchiveScene.Started(folder.Path);
        // The description tells the two plays apart, which the count of Perfects cannot do in the
        // 80 against 80 case.
        scene.SaveAndWait(Plays.Taps(first), Plays.Chart("Song", "Writer", Hard.Anatomy, "first"));
        var before = File.ReadAllBytes(folder.Archive);
        var firstSave = scene.Manager.LastSave;

        // Rides along with the next save. If the play is refused, no save starts, and this change
        // must not reach the file either.
        scene.Manager.archiveData.settings.musicVolume = 0.125f;
        scene.SaveAndWait(Plays.Taps(second), Plays.Chart("Song", "Writer", Hard.Anatomy, "second"));

        var slot = Plays.ReadArchive(folder.Archive).musicPack.Single().musicInfos[1];
        Assert.Equal(replaced ? "second" : "first", slot.metaData!.description);
        Assert.Equal(replaced ? second : first, slot.grade!.tapPerfect);
        if (!replaced)
        {
            // The same task object as before shows that no new save was begun, which equal bytes
            // alone would not prove.
            Assert.Same(firstSave, scene.Manager.LastSave);
            Assert.Equal(before, File.ReadAllBytes(folder.Archive));
        }
        else
        {
            Assert.Equal(0.125f, Plays.ReadArchive(folder.Archive).settings.musicVolume);
        }
    }

    [Fact]
    public void ThePlayIsCopiedSoLaterChangesToTheLiveRecordDoNotReachTheArchive()
    {
        using var scene = ArchiveScene.Started(folder.Path);
        var live = Plays.Taps(50);
        var meta = Plays.Chart("Song", "Writer", Hard.Intuition);

        scene.SaveAndWait(live, meta);
        // Both live objects are changed after the save, so a stored reference would show the reset
        // count or the new name.
        live.Reset();
        meta.musicName = "changed";

        var slot = scene.Manager.archiveData.musicPack.Single().musicInfos[0];
        Assert.Equal(50, slot.grade!.tapPerfect);
        Assert.Equal("Song", slot.metaData!.musicName);
    }

    [Fact]
    public void AnotherDifficultyFillsItsSlotAndChartsWithTheSameJoinedIDShareAnEntry()
    {
        using var scene = ArchiveScene.Started(folder.Path);
        // "a-b" with "c" and "a" with "b-c" both join to "a-b-c", so these two different charts
        // land in one pack.
        scene.SaveAndWait(Plays.Taps(90), Plays.Chart("a-b", "c", Hard.Intuition));
        scene.SaveAndWait(Plays.Taps(10), Plays.Chart("a", "b-c", Hard.Special));
        // An empty writer still leaves the hyphen, which gives the ID "other-".
        scene.SaveAndWait(Plays.Taps(20), Plays.Chart("other", "", Hard.Schizoid));

        var archive = Plays.ReadArchive(folder.Archive);
        Assert.Equal(["a-b-c", "other-"], archive.musicPack.Select(p => p.chartID));
        var shared = archive.musicPack[0].musicInfos;
        // Each slot keeps the details of its own chart, so the names differ inside the shared
        // pack: index 0 is Intuition, index 4 Special.
        Assert.Equal((90, 10), (shared[0].grade!.tapPerfect, shared[4].grade!.tapPerfect));
        Assert.Equal(("a-b", "a"), (shared[0].metaData!.musicName, shared[4].metaData!.musicName));
        Assert.All(new[] { 1, 2, 3 }, i => Assert.Null(shared[i].grade));
    }

    [Fact]
    public void APlayWithoutAScoreIsNotStoredAndAStoredNonNumberIsReplaced()
    {
        using var scene = ArchiveScene.Started(folder.Path);
        // Nothing is counted in this grade. It is refused before a pack is made for its chart, so
        // the list stays empty.
        scene.Manager.Save(new Grade(), Plays.Chart("Empty", "Chart", Hard.Intuition));
        Assert.Empty(scene.Manager.archiveData.musicPack);

        // Put straight into the list, because Save would refuse such a grade.
        var broken = new MusicPack { chartID = "Song-Writer", musicInfos = [new() { grade = new Grade() }, new(), new(), new(), new()] };
        scene.Manager.archiveData.musicPack.Add(broken);
        // A single Perfect is enough: the stored grade without a score must not block any real
        // play.
        scene.SaveAndWait(Plays.Taps(1), Plays.Chart("Song", "Writer", Hard.Intuition));

        Assert.Equal(1, Plays.ReadArchive(folder.Archive).musicPack.Single(p => p.chartID == "Song-Writer").musicInfos[0].grade!.tapPerfect);
    }

    [Fact]
    public void ADifficultyOutsideTheFiveSlotsChangesAndWritesNothing()
    {
        using var scene = ArchiveScene.Started(folder.Path);

        // The slots run from 0 to 4, so 5 is the first value outside. It has to be caught before a
        // pack is added, or an empty pack would remain.
        scene.Manager.Save(Plays.Taps(90), Plays.Chart("Song", "Writer", (Hard)5));

        Assert.Empty(scene.Manager.archiveData.musicPack);
        Assert.False(File.Exists(folder.Archive));
        Assert.Contains(scene.Log, l => l.Message.Contains("difficulty 5", StringComparison.Ordinal));
    }

    /// <summary>
    /// The marker is known only at run time and attributes take constants, so the placeholders are
    /// filled in by the test. The cases show that the comparison is exact: a line break, a space on
    /// either side or lower case is enough to fail it.
    /// </summary>
    [Theory]
    [InlineData("{marker}", true)]
    [InlineData("{marker}\n", false)]
    [InlineData("{marker}\r\n", false)]
    [InlineData("{marker} ", false)]
    [InlineData(" {marker}", false)]
    [InlineData("{lower}", false)]
    [InlineData("", false)]
    public void OnlyTheExactMarkerMakesADeveloperDevice(string content, bool developer)
    {
        var marker = TestKeys.Config.developerMarker;
        File.WriteAllText(folder.UserInfo, content.Replace("{marker}", marker, StringComparison.Ordinal).Replace("{lower}", marker.ToLowerInvariant(), StringComparison.Ordinal));

        using var scene = ArchiveScene.Started(folder.Path);
        scene.SaveAndWait(Plays.Taps(90), Plays.Chart("Song", "Writer", Hard.Reason));

        Assert.Equal(developer, scene.Global.isDeveloper);
        var text = File.ReadAllText(folder.Archive);
        // The opening of the plain document tells the two forms apart without decoding anything.
        Assert.Equal(developer, text.StartsWith("{\"archiveVersion\":", StringComparison.Ordinal));
        Assert.Equal("Song-Writer", Plays.ReadArchive(folder.Archive, plain: developer).musicPack.Single().chartID);
    }

    [Fact]
    public void AMarkerWithAByteOrderMarkStillCounts()
    {
        // Puts the bytes EF BB BF before the marker, as some editors do. Unlike a space or a line
        // break, they do not count as part of the text.
        File.WriteAllText(folder.UserInfo, TestKeys.Config.developerMarker, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        using var scene = ArchiveScene.Started(folder.Path);

        Assert.True(scene.Manager.UserIsDeveloper());
        Assert.True(scene.Global.isDeveloper);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALoadedArchiveReplacesTheInitialOneAndTheUnstoredSettingsReturnToTheirDefaults(bool developer)
    {
        if (developer)
        {
            File.WriteAllText(folder.UserInfo, TestKeys.Config.developerMarker);
        }

        // The first scene is closed before the second starts on the same folder, so the second
        // gets its values from the file.
        using (var first = ArchiveScene.Started(folder.Path))
        {
            var settings = first.Manager.archiveData.settings;
            (settings.autoPlay, settings.easyJudge, settings.playSpeed, settings.screenJudge, settings.verticalJudge) = (true, true, 2.5f, true, true);
            // Offset and hitSoundMode are part of the document and have to return; the five values
            // set above them are not.
            settings.offset = -0.04f;
            settings.hitSoundMode = HitSoundMode.Mixed;
            first.SaveAndWait(Plays.Taps(70), Plays.Chart("曲", "作者", Hard.Schizoid));
        }

        using var second = ArchiveScene.Started(folder.Path);

        Assert.True(second.Manager.isLoaded);
        var loaded = second.Manager.archiveData.settings;
        // The expected values are the defaults, although each of the five was changed before the
        // save.
        Assert.Equal((false, false, 1f, false, false), (loaded.autoPlay, loaded.easyJudge, loaded.playSpeed, loaded.screenJudge, loaded.verticalJudge));
        Assert.Equal((-0.04f, HitSoundMode.Mixed), (loaded.offset, loaded.hitSoundMode));
        Assert.Equal(70, second.Manager.archiveData.musicPack.Single().musicInfos[3].grade!.tapPerfect);
    }

    [Fact]
    public void AnArchiveWithKeysInAnotherOrderAndWithoutPoltOrVersionLoadsTheSame()
    {
        // Both texts carry the same values. The second one leaves out archiveVersion and polt,
        // which must read as the 0 and null that the first one spells out.
        const string inOrder = "{\"archiveVersion\":0,\"polt\":null,\"settings\":{\"musicVolume\":0.5,\"offset\":0.1},\"musicPack\":[{\"chartID\":\"s-w\",\"musicInfos\":[{\"metaData\":null,\"grade\":{\"tapPerfect\":3,\"tapCount\":3,\"maxCombo\":3}},{},{},{},{}]}]}";
        const string shuffled = "{\"musicPack\":[{\"musicInfos\":[{\"grade\":{\"maxCombo\":3,\"tapCount\":3,\"tapPerfect\":3},\"metaData\":null},{},{},{},{}],\"chartID\":\"s-w\"}],\"settings\":{\"offset\":0.1,\"musicVolume\":0.5}}";
        var documents = new List<string>();
        foreach (var document in new[] { inOrder, shuffled })
        {
            File.WriteAllText(folder.Archive, TestKeys.Codec.Encode(document));
            // Disposed at the end of each round, before the next document overwrites the file.
            using var scene = ArchiveScene.Started(folder.Path);
            Assert.True(scene.Manager.isLoaded);
            documents.Add(ArchiveManager.ToDocument(scene.Manager.archiveData));
        }

        Assert.Equal(documents[0], documents[1]);
    }

    [Fact]
    public void OnADeveloperDeviceAnEncodedArchiveCannotBeReadAndIsKeptAside()
    {
        // A sound archive, just in the form for ordinary devices; the marker written below makes
        // the manager expect plain JSON.
        File.WriteAllText(folder.Archive, TestKeys.Codec.Encode("{\"archiveVersion\":7,\"settings\":{},\"musicPack\":[]}"));
        var encoded = File.ReadAllText(folder.Archive);
        File.WriteAllText(folder.UserInfo, TestKeys.Config.developerMarker);

        using var scene = ArchiveScene.Started(folder.Path);
        Assert.False(scene.Manager.isLoaded);
        // Version 1 belongs to the initial archive. A 7 here would mean that the encoded file had
        // been read after all.
        Assert.Equal(1, scene.Manager.archiveData.archiveVersion);

        scene.SaveAndWait(Plays.Taps(10), Plays.Chart("Song", "Writer", Hard.Intuition));

        var backup = Assert.Single(Directory.GetFiles(folder.Path, "*" + ArchiveFile.BackupMarker + "*"));
        // The backup keeps the encoded text, so the archive can still be read once the device is
        // no longer a developer one.
        Assert.Equal(encoded, File.ReadAllText(backup));
        Assert.Equal("Song-Writer", Plays.ReadArchive(folder.Archive, plain: true).musicPack.Single().chartID);
        Assert.Contains(scene.Log, l => l.Message.Contains(backup, StringComparison.Ordinal));
    }
}
