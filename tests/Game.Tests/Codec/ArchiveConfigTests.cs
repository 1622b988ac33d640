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
    [InlineData("{\"aesKey\":\"k\",\"eccpuk\":\"p\",\"eccprk\":\"q\",\"developerMarker\":\"m\",\"archive\":\"a\",\"deviceInfo\":\"\"}", "deviceInfo, userInfo")]
    public void MissingValuesAreNamed(string json, string missing)
    {
        var e = Assert.Throws<InvalidDataException>(() => ArchiveConfig.Parse(json, "test.json"));
        Assert.Equal($"test.json lacks a value for: {missing}.", e.Message);
    }

    [Fact]
    public void BrokenDocumentsFailWithoutQuotingTheirContent()
    {
        const string secret = "c2VjcmV0c2VjcmV0c2VjcmV0c2VjcmV0c2VjcmV0MTI=";
        var e = Assert.Throws<InvalidDataException>(() => ArchiveConfig.Parse("{\"aesKey\":\"" + secret + "\",", "test.json"));
        Assert.DoesNotContain(secret, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("test.json is not valid JSON", e.Message, StringComparison.Ordinal);

        Assert.Throws<InvalidDataException>(() => ArchiveConfig.Parse("null"));
        Assert.Throws<FileNotFoundException>(() => ArchiveConfig.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "archive.json")));
    }

    [Fact]
    public void ConfigurationRoundTripsThroughItsDocumentAndHidesSecretsInText()
    {
        var config = TestKeys.Config;
        var read = ArchiveConfig.Parse(config.ToJson());

        Assert.Equal(config.aesKey, read.aesKey);
        Assert.Equal(config.eccpuk, read.eccpuk);
        Assert.Equal(config.eccprk, read.eccprk);
        Assert.Equal(config.developerMarker, read.developerMarker);
        Assert.DoesNotContain(config.aesKey, config.ToString(), StringComparison.Ordinal);
    }
}
