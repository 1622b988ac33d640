using Framebeat.Engine.Configuration;
using Framebeat.Game.Tests.Archive;
using UtilityCode;

namespace Framebeat.Game.Tests.Codec;

public class ArchiveConfigTests
{
    [Fact]
    public void ShippedConfigurationHoldsAWorkingKeySet()
    {
        var config = ArchiveConfig.Load();

        Assert.Equal(32, Convert.FromBase64String(config.aesKey).Length);
        Assert.Equal(20, config.developerMarker.Length);
        Assert.Equal(15, Convert.FromBase64String(config.developerMarker).Length);
        Assert.Empty(config.MissingKeys());
        Assert.Equal(3, new[] { config.archive, config.deviceInfo, config.userInfo }.Distinct().Count());

        var codec = Sorvane.GetSorvane();
        Assert.Same(codec, Sorvane.GetSorvane());
        const string document = "{\"archiveVersion\":0,\"settings\":{\"offset\":0.0}}";
        Assert.Equal(document, codec.Decode(codec.Encode(document)));
    }

    [Theory]
    [InlineData("{}", "aesKey, eccpuk, eccprk, developerMarker, archive, deviceInfo, userInfo")]
    [InlineData("{\"aesKey\":\"AzkyVKx1ktuEyDU+IYC+uXUTDrY83QJdczClrgXoGwo=\",\"eccpuk\":\"p\",\"eccprk\":\"q\",\"developerMarker\":\"cvRtVoF/qHvlXTmoR6vq\",\"archive\":\"a\",\"deviceInfo\":\"\"}", "deviceInfo, userInfo")]
    public void MissingValuesAreNamed(string json, string missing)
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "archive.json"), json);
        var e = Assert.Throws<InvalidDataException>(() => ArchiveConfig.Load(new ConfigSource(folder.Path, null)));
        Assert.Equal($"Config/archive.json lacks a value for: {missing}.", e.Message);
    }

    [Fact]
    public void BrokenOrUnsafeValuesAreReportedWithoutQuotingThemAndADataFolderCopyIsIgnored()
    {
        const string secret = "c2VjcmV0c2VjcmV0c2VjcmV0c2VjcmV0c2VjcmV0MTI=";
        using var broken = new TempFolder();
        File.WriteAllText(Path.Combine(broken.Path, "archive.json"), "{\"aesKey\":\"" + secret + "\",");
        var unreadable = new ConfigSource(broken.Path, null);
        Assert.Throws<InvalidDataException>(() => ArchiveConfig.Load(unreadable));
        Assert.Contains(unreadable.Problems, p => p.Contains("is not valid JSON", StringComparison.Ordinal));

        using var data = new TempFolder();
        File.WriteAllText(Path.Combine(data.Path, "archive.json"), "{\"aesKey\":\"" + secret + "\",\"archive\":\"../elsewhere.sav\"}");
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "Config");
        var overridden = new ConfigSource(shipped, data.Path);
        Assert.Equal(ArchiveConfig.Load().aesKey, ArchiveConfig.Load(overridden).aesKey);
        Assert.Equal("archive.sav", ArchiveConfig.Load(overridden).archive);
        Assert.Contains(overridden.Problems, p => p.StartsWith(Path.Combine(data.Path, "archive.json") + " is ignored", StringComparison.Ordinal));

        // A deployment's own file with a path for a file name is refused key by key, and the key is not quoted.
        using var deployment = new TempFolder();
        File.WriteAllText(Path.Combine(deployment.Path, "archive.json"), File.ReadAllText(Path.Combine(shipped, "archive.json")).Replace("\"archive.sav\"", "\"../elsewhere.sav\"", StringComparison.Ordinal));
        var risky = new ConfigSource(deployment.Path, null);
        Assert.Throws<InvalidDataException>(() => ArchiveConfig.Load(risky));
        Assert.Contains(risky.Problems, p => p.Contains("\"archive\" is the text, not a plain file name", StringComparison.Ordinal));
        Assert.DoesNotContain(risky.Problems, p => p.Contains(secret, StringComparison.Ordinal) || p.Contains(ArchiveConfig.Load().aesKey, StringComparison.Ordinal));
    }

    [Fact]
    public void ConfigurationRoundTripsThroughItsDocumentAndHidesSecretsInText()
    {
        var config = TestKeys.Config;
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "archive.json"), config.ToJson());
        var read = ArchiveConfig.Load(new ConfigSource(folder.Path, null));

        Assert.Equal(config.aesKey, read.aesKey);
        Assert.Equal(config.eccpuk, read.eccpuk);
        Assert.Equal(config.eccprk, read.eccprk);
        Assert.Equal(config.developerMarker, read.developerMarker);
        Assert.DoesNotContain(config.aesKey, config.ToString(), StringComparison.Ordinal);
    }
}
