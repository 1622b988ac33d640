using Data.ArchiveData;
using Data.Enumerate;
using Manager;
using Newtonsoft.Json.Linq;

namespace Framebeat.Game.Tests.Archive;

[Collection(ArchiveCollection.Name)]
public class ArchiveDocumentTests
{
    private static readonly string[] GradeKeys =
    [
        "tapPerfect", "holdPerfect", "dragPerfect", "flickPerfect", "fullFlickPerfect", "pointPerfect",
        "tapGood", "holdGood", "pointGood", "tapEarlyGood", "holdEarlyGood", "pointEarlyGood",
        "tapLateGood", "holdLateGood", "pointLateGood", "tapBad", "tapEarlyBad", "tapLateBad",
        "pointBad", "pointEarlyBad", "pointLateBad", "tapMiss", "holdMiss", "dragMiss", "flickMiss",
        "fullFlickMiss", "pointMiss", "combo", "maxCombo", "tapCount", "holdCount", "dragCount",
        "flickCount", "fullFlickCount", "pointCount", "delta",
        "Perfect", "Good", "EarlyGood", "LateGood", "Bad", "EarlyBad", "LateBad", "Miss", "Combo",
        "JudgedTapCount", "JudgedHoldCount", "JudgedDragCount", "JudgedFlickCount", "JudgedFullFlickCount",
        "JudgedPointCount", "NoteCount", "Accuracy", "Delta", "Score",
    ];

    private static readonly string[] SettingsKeys =
    [
        "APFC", "hasOther", "backgroundLuminance", "Effect", "enableHitSound", "hitSoundMode", "musicVolume",
        "hitSoundVolume", "noteSize", "offset", "purePerfect", "strandardHitSoundOffset", "uiSoundVolume", "disableKeyFingers",
        "menuFrameRate", "vSync", "controls", "masterVolume", "language", "chartMix", "lastSong", "lastHard",
    ];

    private static readonly string[] DeviceInfoKeys =
    [
        "deviceModel", "deviceName", "deviceType", "deviceUniqueIdentifier", "operatingSystem",
        "operatingSystemFamily", "processorCount", "processorFrequency", "processorType", "systemMemorySize",
        "supportsVibration", "graphicsDeviceID", "graphicsDeviceName", "graphicsDeviceType",
        "graphicsDeviceVendor", "graphicsDeviceVendorID", "graphicsDeviceVersion", "graphicsMemorySize",
        "graphicsMultiThreaded", "graphicsShaderLevel",
    ];

    private static string[] Keys(JToken token) => ((JObject)token).Properties().Select(p => p.Name).ToArray();

    [Fact]
    public void ArchiveIsWrittenCompactWithItsKeysInDeclarationOrder()
    {
        var archive = new ArchiveData
        {
            archiveVersion = 3,
            polt = new Polt(),
            settings = new Settings { autoPlay = true, easyJudge = true, playSpeed = 1.5f, screenJudge = true, verticalJudge = true },
            musicPack = [new MusicPack { chartID = "歌-作者", musicInfos = [new(), new(), new() { grade = Plays.Taps(100), metaData = Plays.Chart("歌", "作者", Hard.Reason) }, new(), new()] }],
        };

        var document = ArchiveManager.ToDocument(archive);

        Assert.StartsWith("{\"archiveVersion\":3,\"polt\":{},\"settings\":{\"APFC\":false,", document, StringComparison.Ordinal);
        Assert.DoesNotContain(" ", document, StringComparison.Ordinal);
        var root = JObject.Parse(document);
        Assert.Equal(["archiveVersion", "polt", "settings", "musicPack"], Keys(root));
        Assert.Equal(SettingsKeys, Keys(root["settings"]!));
        Assert.Equal(["chartID", "musicInfos"], Keys(root["musicPack"]![0]!));
        var slots = (JArray)root["musicPack"]![0]!["musicInfos"]!;
        Assert.Equal(5, slots.Count);
        Assert.Equal("{\"metaData\":null,\"grade\":null}", slots[0].ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal(GradeKeys, Keys(slots[2]["grade"]!));
        Assert.Equal(1000000f, slots[2]["grade"]!["Score"]!.Value<float>(), 0.5f);
        Assert.Contains("\"musicLength\":0.0,", document, StringComparison.Ordinal);
        Assert.Contains("\"musicName\":\"歌\"", document, StringComparison.Ordinal);
        Assert.Equal(
            ["musicName", "musicWriter", "musicBpmText", "artWriter", "description", "chartWriter", "chartLevel", "hard", "offset", "musicLength",
             "noteCount", "trueNoteCount", "trueTapCount", "trueHoldCount", "trueDragCount", "trueFlickCount", "trueFullFlickCount", "truePointCount",
             "fakeNoteCount", "fakeTapCount", "fakeHoldCount", "fakeDragCount", "fakeFlickCount", "fakeFullFlickCount", "fakePointCount"],
            Keys(slots[2]["metaData"]!));
    }

    [Fact]
    public void DeviceInfoHoldsTheTwentyKeysFilledFromTheSystem()
    {
        var info = JObject.Parse(ArchiveManager.ToDocument(new DeviceInfo()));

        Assert.Equal(DeviceInfoKeys, Keys(info));
        Assert.Equal(Environment.ProcessorCount, info["processorCount"]!.Value<int>());
        Assert.Equal(Environment.MachineName, info["deviceName"]!.Value<string>());
        Assert.Equal(3, info["deviceType"]!.Value<int>());
        Assert.Equal(OperatingSystem.IsLinux() ? 3 : OperatingSystem.IsWindows() ? 2 : 1, info["operatingSystemFamily"]!.Value<int>());
        Assert.True(info["systemMemorySize"]!.Value<int>() > 0);
        Assert.False(string.IsNullOrWhiteSpace(info["processorType"]!.Value<string>()));
        Assert.False(string.IsNullOrWhiteSpace(info["deviceUniqueIdentifier"]!.Value<string>()));
        Assert.Equal(JTokenType.Boolean, info["supportsVibration"]!.Type);
    }

    [Fact]
    public void ReadingIgnoresKeyOrderMissingMembersAndDerivedValuesExceptCombo()
    {
        const string reordered =
            "{\"musicPack\":[{\"musicInfos\":[null,{\"grade\":{\"Score\":5.0,\"Perfect\":99,\"maxCombo\":10,\"combo\":3,\"Combo\":12,\"delta\":2.5,\"Delta\":9.0,\"tapPerfect\":7},\"metaData\":{\"hard\":1,\"musicName\":\"m\"}},{},{},{}],\"chartID\":\"m-\"}]," +
            "\"settings\":{\"offset\":0.25,\"autoPlay\":true,\"playSpeed\":3.0,\"musicVolume\":0.5},\"unknown\":[1,2]}";

        var archive = ArchiveManager.FromDocument(reordered)!;

        Assert.Equal(0, archive.archiveVersion);
        Assert.Null(archive.polt);
        Assert.Equal(0.25f, archive.settings.offset);
        Assert.Equal(0.5f, archive.settings.musicVolume);
        Assert.False(archive.settings.autoPlay);
        Assert.Equal(1f, archive.settings.playSpeed);
        Assert.True(archive.TryFindMusicArchiveDataByChartID("m-", out var pack));
        var grade = pack.musicInfos[1].grade!;
        Assert.Equal((7, 12, 12, 2.5f), (grade.tapPerfect, grade.combo, grade.maxCombo, grade.delta));
        Assert.Equal(Hard.Anatomy, pack.musicInfos[1].metaData!.hard);
        Assert.False(archive.TryFindMusicArchiveDataByChartID("M-", out var none));
        Assert.Null(none);
    }

    [Fact]
    public void TrailingOrTruncatedTextIsNotAnArchive()
    {
        var document = ArchiveManager.ToDocument(new ArchiveData { settings = new Settings(), musicPack = [] });

        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => ArchiveManager.FromDocument(document[..^3]));
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => ArchiveManager.FromDocument(document + "{}"));
    }
}
