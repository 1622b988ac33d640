using System.Text;
using Org.BouncyCastle.Crypto;
using UtilityCode;

namespace Framebeat.Game.Tests.Codec;

public class SorvaneTests
{
    private const string Document =
        "{\"archiveVersion\":0,\"polt\":{},\"musicPack\":[{\"chartID\":\"夜明けの歌-Ænima ♪\",\"musicInfos\":[null,null,null,null,null]}]}";

    private static Sorvane Codec => TestKeys.Codec;

    [Fact]
    public void EncodingTwiceGivesTwoTextsThatBothDecode()
    {
        var a = Codec.Encode(Document);
        var b = Codec.Encode(Document);

        Assert.NotEqual(a, b);
        Assert.Equal(Document, Codec.Decode(a));
        Assert.Equal(Document, Codec.Decode(b));
    }

    [Theory]
    [InlineData("星の欠片 — Ünïcødé")]
    [InlineData("😀 emoji title")]
    [InlineData("\"quoted\"\n\\ and control \u0001 characters")]
    public void NonAsciiTextComesBackExactly(string title)
    {
        var document = "{\"chartID\":\"" + title + "\"}";
        Assert.Equal(document, Codec.Decode(Codec.Encode(document)));
    }

    [Fact]
    public void AnyChangedByteFailsTheTagCheck()
    {
        var archive = Convert.FromBase64String(Codec.Encode("{\"a\":1}"));
        for (var i = 0; i < archive.Length; i++)
        {
            var changed = (byte[])archive.Clone();
            changed[i] ^= 0x20;
            Assert.Throws<InvalidCipherTextException>(() => Codec.Decode(Convert.ToBase64String(changed)));
        }
    }

    [Fact]
    public void BrokenArchiveTextsFailWithAnException()
    {
        var empty = Assert.Throws<ArgumentException>(() => Codec.Decode(""));
        Assert.Equal("encryptedMessage", empty.ParamName);
        Assert.StartsWith("Encrypted Message Required!", empty.Message, StringComparison.Ordinal);

        Assert.Throws<FormatException>(() => Codec.Decode("not base64!"));
        Assert.Throws<InvalidCipherTextException>(() => Codec.Decode(Convert.ToBase64String(new byte[20])));

        var otherKeys = new Sorvane(TestKeys.NewKeySet(Ecc.Instance()));
        Assert.Throws<InvalidCipherTextException>(() => otherKeys.Decode(Codec.Encode(Document)));
    }

    [Fact]
    public void TheRightAesKeyWithAnotherSm2PairFailsTheSm2Check()
    {
        // Outer layer sealed under the codec's own AES key, inner layer from a foreign pair.
        var inner = Convert.ToBase64String(Ecc.Instance().Encrypt(Encoding.UTF8.GetBytes(Document)));
        var archive = Aes.Instance.EncryptWithKey(inner, TestKeys.Config.aesKey, null);
        Assert.ThrowsAny<Exception>(() => Codec.Decode(archive));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(47)]
    [InlineData(1000)]
    [InlineData(65_537)]
    public void ArchiveTextLengthFollowsTheFormula(int documentBytes)
    {
        var document = new string('x', documentBytes);
        var m = Encoding.UTF8.GetByteCount(document);
        var expected = 4 * Ceiling(32 + (4 * Ceiling(m + 165, 3)), 3);

        var archive = Codec.Encode(document);

        Assert.Equal(expected, archive.Length);
        Assert.Equal(document, Codec.Decode(archive));

        static int Ceiling(int a, int b) => (a + b - 1) / b;
    }

    [Fact]
    public void MultiByteDocumentsAreMeasuredInUtf8Bytes()
    {
        var document = new string('音', 100); // 300 UTF-8 bytes
        var expected = 4 * ((32 + (4 * ((300 + 165 + 2) / 3)) + 2) / 3);
        Assert.Equal(expected, Codec.Encode(document).Length);
    }

    [Fact]
    public void EncodeAndDecodeMayRunOnSeveralThreadsAtOnce()
    {
        var documents = Enumerable.Range(0, 16).Select(i => $"{{\"n\":{i},\"t\":\"曲{i}\"}}").ToArray();
        var results = new string[documents.Length];

        Parallel.For(0, documents.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
            results[i] = Codec.Decode(Codec.Encode(documents[i])));

        Assert.Equal(documents, results);
    }

    [Fact]
    public void KeySetWhosePublicKeyIsNotThePrivateKeysIsRefused()
    {
        var mine = TestKeys.NewKeySet(Ecc.Instance());
        var other = Ecc.Instance();
        var mixed = new ArchiveConfig
        {
            aesKey = mine.aesKey,
            eccpuk = Aes.Instance.EncryptWithKey(other.PublicKey2Str(), mine.aesKey, null),
            eccprk = mine.eccprk,
        };

        var e = Assert.Throws<InvalidDataException>(() => new Sorvane(mixed));
        Assert.Contains("public key does not belong to its private key", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void KeyTextsThatCannotBeUnwrappedFailAtCreation()
    {
        var config = TestKeys.Config;
        var wrongAesKey = Aes.Instance.NewKey();

        Assert.Throws<InvalidCipherTextException>(() => new Sorvane(config.eccpuk, config.eccprk, wrongAesKey));
        Assert.ThrowsAny<Exception>(() => new Sorvane(config.eccprk, config.eccprk, config.aesKey));
        Assert.Throws<ArgumentException>(() => new Sorvane(config.eccpuk, config.eccprk, Convert.ToBase64String(new byte[31])));
    }
}
