using System.Text;
using Org.BouncyCastle.Crypto.Digests;
using Org.BouncyCastle.Math;
using UtilityCode;

namespace Framebeat.Game.Tests.Codec;

public class EccTests
{
    private static readonly Ecc pair = Ecc.Instance();

    private static byte[] Sm3(params byte[][] parts)
    {
        var digest = new SM3Digest();
        foreach (var p in parts)
        {
            digest.BlockUpdate(p, 0, p.Length);
        }

        var result = new byte[32];
        digest.DoFinal(result, 0);
        return result;
    }

    [Fact]
    public void Sm3OfAbcIsTheStandardValue()
    {
        Assert.Equal(
            "66c7f0f462eeedd9d1f2d46bdc10e4e24167c4875cf2f7a2297da02b8f4ba8e0",
            Convert.ToHexStringLower(Sm3("abc"u8.ToArray())));
    }

    [Fact]
    public void Sm2CiphertextIsC1ThenC2ThenC3()
    {
        // 40 bytes: the key derivation needs two SM3 blocks (counter 1 and 2).
        var message = Encoding.UTF8.GetBytes("forty bytes of message for the KDF test!");
        Assert.Equal(40, message.Length);

        var c = pair.Encrypt(message);
        Assert.Equal(message.Length + 165, c.Length);
        Assert.Equal(0x04, c[0]);

        // Recompute with the private key: (x2, y2) = d·C1.
        var domain = Ecc.DomainParameters;
        var c1 = domain.Curve.DecodePoint(c[..133]);
        var d = new BigInteger(1, pair.PrivateKey2Bytes());
        var shared = c1.Multiply(d).Normalize();
        var x2 = shared.AffineXCoord.GetEncoded();
        var y2 = shared.AffineYCoord.GetEncoded();
        Assert.Equal(66, x2.Length);

        var t = Sm3(x2, y2, [0, 0, 0, 1]).Concat(Sm3(x2, y2, [0, 0, 0, 2])).ToArray();
        var c2 = c[133..^32];
        var unmasked = c2.Select((b, i) => (byte)(b ^ t[i])).ToArray();
        Assert.Equal(message, unmasked);
        Assert.Equal(Sm3(x2, message, y2), c[^32..]);

        Assert.Equal(message, pair.Decrypt(c));
    }

    [Fact]
    public void Sm2DecryptionFailsOnAChangedCheckValueOrPoint()
    {
        var c = pair.Encrypt([1, 2, 3]);
        foreach (var index in new[] { 1, 133, c.Length - 1 })
        {
            var changed = (byte[])c.Clone();
            changed[index] ^= 0x01;
            Assert.ThrowsAny<Exception>(() => pair.Decrypt(changed));
        }

        Assert.ThrowsAny<Exception>(() => Ecc.Instance().Decrypt(c));
    }

    [Fact]
    public void KeyTextsRoundTripAndKeepTheirForms()
    {
        var publicBytes = pair.PublicKey2Bytes();
        int xLength = publicBytes[0];
        Assert.InRange(xLength, 1, 66);
        Assert.InRange(publicBytes.Length, 3, 133);

        var publicKey = Ecc.Str2PublicKey(pair.PublicKey2Str());
        var privateKey = Ecc.Str2PrivateKey(pair.PrivateKey2Str());
        var rebuilt = Ecc.Instance(new(publicKey, privateKey));

        Assert.Equal(pair.PublicKey2Str(), rebuilt.PublicKey2Str());
        Assert.Equal(pair.PrivateKey2Str(), rebuilt.PrivateKey2Str());
        Assert.True(rebuilt.IsMatchingPair());
        Assert.Equal("round trip"u8.ToArray(), rebuilt.Decrypt(pair.Encrypt("round trip"u8.ToArray())));
    }

    [Fact]
    public void PrivateKeyFormIsMinimalTwosComplementAndReadsUnsigned()
    {
        // Top bit set: a zero byte goes in front; reading it back, or without it, gives the same scalar.
        byte[] raw = [0x80, 0x01, 0x02];
        var key = Ecc.Bytes2PrivateKey(raw);
        Assert.Equal(new BigInteger(1, raw), key.D);
        Assert.Equal([0x00, 0x80, 0x01, 0x02], key.D.ToByteArray());
        Assert.Equal(key.D, Ecc.Bytes2PrivateKey([0x00, 0x80, 0x01, 0x02]).D);
    }

    [Theory]
    [InlineData(0)] // L = whole length
    [InlineData(1)] // L beyond the end
    [InlineData(200)] // L far beyond, read unsigned
    public void PublicKeyFormWithTooLargeLengthByteIsInvalid(int beyond)
    {
        var form = pair.PublicKey2Bytes();
        form[0] = (byte)Math.Min(255, form.Length + beyond);
        var e = Assert.Throws<ArgumentException>(() => Ecc.Bytes2PublicKey(form));
        Assert.Equal("Invalid key data", e.Message);
        Assert.Null(e.ParamName);
    }

    [Fact]
    public void PublicKeyOffTheCurveOrWithoutYIsRefused()
    {
        var offCurve = pair.PublicKey2Bytes();
        offCurve[^1] ^= 0x01;
        Assert.ThrowsAny<ArgumentException>(() => Ecc.Bytes2PublicKey(offCurve));

        var noY = pair.PublicKey2Bytes()[..(1 + pair.PublicKey2Bytes()[0])];
        Assert.ThrowsAny<ArgumentException>(() => Ecc.Bytes2PublicKey(noY));
        Assert.ThrowsAny<Exception>(() => Ecc.Bytes2PublicKey([]));
    }

    [Fact]
    public void SignaturesVerifyOnlyForTheirContentAndKey()
    {
        var content = "chart"u8.ToArray();
        var signature = pair.Sign(content);

        Assert.Equal(0x30, signature[0]); // DER SEQUENCE
        Assert.True(pair.Verify(content, signature));
        Assert.False(pair.Verify("chars"u8.ToArray(), signature));
        Assert.False(Ecc.Instance().Verify(content, signature));
    }
}
