using Framebeat.Game.Tests.Codec;

namespace Framebeat.Game.Tests.Archive;

/// <summary>An archive whose settings hold values no screen could have made: each is replaced on reading by the initial one, with a warning.</summary>
[Collection(ArchiveCollection.Name)]
public class ImpossibleSettingsTests
{
    [Theory]
    [InlineData("offset", "\"Infinity\"", 0f)]
    [InlineData("musicVolume", "\"NaN\"", 1f)]
    [InlineData("noteSize", "\"-Infinity\"", 1f)]
    [InlineData("hitSoundVolume", "-0.5", 0.8f)]
    [InlineData("strandardHitSoundOffset", "3600", 0f)]
    public void AnImpossibleSettingIsReplacedByItsInitialValueWithAWarningAndTheOthersStay(string key, string stored, float initial)
    {
        using var folder = new TempFolder();
        var document = $"{{\"archiveVersion\":1,\"settings\":{{\"offset\":0.033,\"musicVolume\":0.77,\"noteSize\":1.5,\"hitSoundVolume\":0.4,\"strandardHitSoundOffset\":0.02,\"{key}\":{stored}}},\"musicPack\":[]}}";
        File.WriteAllText(folder.Archive, TestKeys.Codec.Encode(document));

        using var scene = ArchiveScene.Started(folder.Path);
        var settings = scene.Manager.archiveData.settings;

        var field = typeof(Data.ArchiveData.Settings).GetField(key)!;
        Assert.Equal(initial, (float)field.GetValue(settings)!);
        Assert.Contains(scene.Log, l => l.Level == Framebeat.Engine.LogLevel.Warning && l.Message.Contains($"the setting \"{key}\" ", StringComparison.Ordinal));
        var kept = new Dictionary<string, float> { ["offset"] = 0.033f, ["musicVolume"] = 0.77f, ["noteSize"] = 1.5f, ["hitSoundVolume"] = 0.4f, ["strandardHitSoundOffset"] = 0.02f };
        foreach (var (other, value) in kept.Where(k => k.Key != key))
        {
            Assert.Equal(value, (float)typeof(Data.ArchiveData.Settings).GetField(other)!.GetValue(settings)!);
        }
    }
}
