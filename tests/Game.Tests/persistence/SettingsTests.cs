using Data.ArchiveData;
using Data.Enumerate;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Framebeat.Game.Tests.Persistence;

public class SettingsTests
{
    [Fact]
    public void ANewRecordHasPlaySpeedOneAndEverythingElseOff()
    {
        var settings = new Settings();
        var fields = typeof(Settings).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
        foreach (var field in fields)
        {
            if (field.Name is nameof(Settings.controls))
            {
                // The chosen keys start as the game's own (no finger keys of the player's).
                Assert.Null(settings.controls.fingers);
                continue;
            }
            object? expected = field.Name is nameof(Settings.playSpeed) or nameof(Settings.masterVolume) or nameof(Settings.chartMix) ? 1f
                : field.Name is nameof(Settings.language) or nameof(Settings.lastSong) ? ""
                : field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null;
            Assert.True(Equals(expected, field.GetValue(settings)), $"{field.Name} is {field.GetValue(settings)}, expected {expected}");
        }
        Assert.Equal(HitSoundMode.AtOnce, settings.hitSoundMode);
    }

    [Fact]
    public void RoundTripKeepsTheStoredMembersInOrderAndDropsTheRest()
    {
        var settings = new Settings
        {
            APFC = true, hasOther = true, backgroundLuminance = 0.4f, Effect = true, enableHitSound = true,
            hitSoundMode = HitSoundMode.Mixed, musicVolume = 0.8f, hitSoundVolume = 0.6f, noteSize = 1.2f,
            offset = -0.05f, purePerfect = true, strandardHitSoundOffset = 0.02f, uiSoundVolume = 0.3f, disableKeyFingers = true,
            menuFrameRate = 144, vSync = true, language = "en", autoPlay = true, easyJudge = true, playSpeed = 1.5f, screenJudge = true, verticalJudge = true,
        };
        string json = JsonConvert.SerializeObject(settings);
        Assert.Equal(
            ["APFC", "hasOther", "backgroundLuminance", "Effect", "enableHitSound", "hitSoundMode", "musicVolume",
             "hitSoundVolume", "noteSize", "offset", "purePerfect", "strandardHitSoundOffset", "uiSoundVolume", "disableKeyFingers",
             "menuFrameRate", "vSync", "controls", "masterVolume", "language", "chartMix", "lastSong", "lastHard"],
            JObject.Parse(json).Properties().Select(p => p.Name));
        Assert.Contains("\"hitSoundMode\":2", json, StringComparison.Ordinal);

        var back = JsonConvert.DeserializeObject<Settings>(
            json.Replace("\"uiSoundVolume\"", "\"autoPlay\":true,\"playSpeed\":3.0,\"uiSoundVolume\"", StringComparison.Ordinal))!;
        Assert.Equal(json, JsonConvert.SerializeObject(back));
        Assert.Equal(-0.05f, back.offset);
        Assert.False(back.autoPlay);
        Assert.Equal(1f, back.playSpeed);
        Assert.False(back.verticalJudge);
    }

    [Fact]
    public void TheChosenKeysAndTheVolumeAreKeptAndAnOlderRecordReadsWithTheDefaults()
    {
        var settings = new Settings { masterVolume = 0.35f, controls = new ControlKeys { back = "Q", fingers = ["F", "J", "Space"] } };
        var back = JsonConvert.DeserializeObject<Settings>(JsonConvert.SerializeObject(settings))!;
        Assert.Equal(0.35f, back.masterVolume);
        Assert.Equal(("Q", "Up"), (back.controls.back, back.controls.up));
        Assert.Equal(["F", "J", "Space"], back.controls.fingers!);

        // A record written before the keys and the volume were stored.
        var older = JsonConvert.DeserializeObject<Settings>("{\"musicVolume\":0.5,\"disableKeyFingers\":true}")!;
        Assert.Equal((null, "Up", "Escape"), (older.controls.fingers, older.controls.up, older.controls.back));
        Assert.Equal(1f, older.masterVolume);
        Assert.Equal(1f, older.chartMix);
        // A record whose keys name no key keeps the defaults for those.
        var odd = JsonConvert.DeserializeObject<Settings>("{\"controls\":{\"up\":\"NoSuchKey\",\"fingers\":[\"Nope\"]}}")!;
        Assert.Equal(Framebeat.Engine.Input.Key.Up, Scenes.PublicScripts.MenuInput.KeyNamed(odd.controls.up, new ControlKeys().up));
        Assert.Equal([Framebeat.Engine.Input.Key.A], ControlKeys.Fingers(odd.controls, [Framebeat.Engine.Input.Key.A]));
    }

    [Fact]
    public void AMissingKeyKeepsItsDefault()
    {
        var back = JsonConvert.DeserializeObject<Settings>("{\"musicVolume\":0.5}")!;
        Assert.Equal(0.5f, back.musicVolume);
        Assert.Equal(0f, back.hitSoundVolume);
        Assert.Equal(1f, back.playSpeed);
        // An archive written before the frame settings existed: the menus' automatic limit, no vertical sync.
        Assert.Equal((0, false), (back.menuFrameRate, back.vSync));
        // One written before the language was stored: none chosen, the system's locale decides.
        Assert.Equal("", back.language);
    }
}
