using Org.BouncyCastle.Crypto;
using UtilityCode;

namespace Framebeat.Game.Tests.Codec;

public class AesTests
{
    private static readonly Aes aes = Aes.Instance;

    [Theory]
    [InlineData(31, "248")]
    [InlineData(33, "264")]
    [InlineData(16, "128")]
    [InlineData(-1, "")]
    public void KeyOfWrongLengthIsRefusedBothWays(int keyBytes, string actualBits)
    {
        var key = keyBytes < 0 ? null : new byte[keyBytes];
        var expected = $"Key needs to be 256 bit! actual:{actualBits}";

        var onEncrypt = Assert.Throws<ArgumentException>(() => aes.EncryptWithKey([1, 2, 3], key!, null));
        var onDecrypt = Assert.Throws<ArgumentException>(() => aes.DecryptWithKey(new byte[40], key!, 0));

        foreach (var e in new[] { onEncrypt, onDecrypt })
        {
            Assert.Equal("key", e.ParamName);
            Assert.StartsWith(expected + " (", e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void EmptyInputsAreRefusedWithTheirMessages()
    {
        var key = aes.NewKey();

        var secret = Assert.Throws<ArgumentException>(() => aes.EncryptWithKey("", key, null));
        Assert.Equal("messageToEncrypt", secret.ParamName);
        Assert.StartsWith("Secret Message Required!", secret.Message, StringComparison.Ordinal);

        foreach (var action in new Action[]
        {
            () => aes.DecryptWithKey("", key, 0),
            () => aes.DecryptWithKey(null!, key, 0),
            () => aes.DecryptWithKey([], Convert.FromBase64String(key), 0),
        })
        {
            var e = Assert.Throws<ArgumentException>(action);
            Assert.Equal("encryptedMessage", e.ParamName);
            Assert.StartsWith("Encrypted Message Required!", e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void LayoutIsPayloadNonceCiphertextTagAndThePayloadIsAuthenticated()
    {
        var key = Convert.FromBase64String(aes.NewKey());
        byte[] payload = [9, 8, 7];
        var message = "hello, 世界"u8.ToArray();

        var sealedBytes = aes.EncryptWithKey(message, key, payload);

        Assert.Equal(payload.Length + 16 + message.Length + 16, sealedBytes.Length);
        Assert.Equal(payload, sealedBytes[..3]);
        Assert.Equal(message, aes.DecryptWithKey(sealedBytes, key, payload.Length));

        var changedPayload = (byte[])sealedBytes.Clone();
        changedPayload[0] ^= 1;
        Assert.Throws<InvalidCipherTextException>(() => aes.DecryptWithKey(changedPayload, key, payload.Length));
        Assert.ThrowsAny<Exception>(() => aes.DecryptWithKey(sealedBytes, Convert.FromBase64String(aes.NewKey()), payload.Length));
    }

    [Fact]
    public void NewKeysAreFreshAesTwoFiftySixKeys()
    {
        var a = aes.NewKey();
        var b = aes.NewKey();
        Assert.Equal(44, a.Length);
        Assert.Equal(32, Convert.FromBase64String(a).Length);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void NoncesOtherThanNinetySixBitsFollowTheGcmStandard()
    {
        // GCM reference test case 6: AES-128 with a 60-byte IV (the IV is hashed into the first counter block).
        var key = Convert.FromHexString("feffe9928665731c6d6a8f9467308308");
        var aad = Convert.FromHexString("feedfacedeadbeeffeedfacedeadbeefabaddad2");
        var iv = Convert.FromHexString(
            "9313225df88406e555909c5aff5269aa6a7a9538534f7da1e4c303d2a318a728c3c0c95156809539fcf0e2429a6b525416aedbf5a0de6a57a637b39b");
        var cipherText = Convert.FromHexString(
            "8ce24998625615b603a033aca13fb894be9112a5c3a211a8ba262a3cca7e2ca701e4a9a4fba43c90ccdcb281d48c7c6fd62875d2aca417034c34aee5");
        var tag = Convert.FromHexString("619cc5aefffe0bfa462af43c1699d050");
        var plainText = Convert.FromHexString(
            "d9313225f88406e5a55909c5aff5269a86a7a9531534f7da2e4c303d8a318a721c3c0c95956809532fcf0e2449a6b525b16aedf5aa0de657ba637b39");

        var gcm = new Aes(128, 128, iv.Length * 8);
        var decrypted = gcm.DecryptWithKey([.. aad, .. iv, .. cipherText, .. tag], key, aad.Length);

        Assert.Equal(plainText, decrypted);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(31)]
    public void TruncatedMessagesFail(int length)
    {
        var key = Convert.FromBase64String(aes.NewKey());
        var sealedBytes = aes.EncryptWithKey(new byte[10], key, null);
        Assert.Throws<InvalidCipherTextException>(() => aes.DecryptWithKey(sealedBytes[..length], key, 0));
    }
}
