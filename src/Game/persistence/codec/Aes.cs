using System.Globalization;
using System.Text;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Crypto.Prng;
using Org.BouncyCastle.Security;

namespace UtilityCode;

/// <summary>
/// AES in GCM mode. The byte layout is payload ‖ nonce ‖ ciphertext ‖ tag, where the payload is
/// authenticated but not encrypted; the text forms are standard Base64 of that layout.
/// One shared instance (<see cref="Instance"/>) uses a 256-bit key, a 128-bit tag and a 16-byte nonce.
/// Safe for use from several threads at once: every call builds its own cipher.
/// </summary>
[Framebeat.Engine.NoWarmUp]
public sealed class Aes
{
    public const int DEFAULT_KEY_BIT_SIZE = 256;
    public const int DEFAULT_MAC_BIT_SIZE = 128;
    public const int DEFAULT_NONCE_BIT_SIZE = 128;

    /// <summary>The shared instance (256-bit key, 128-bit tag, 128-bit nonce), made when the type is first used.</summary>
    public static Aes Instance { get; } = new Aes();

    private readonly int _keySize;
    private readonly int _macSize;
    private readonly int _nonceSize;
    private readonly SecureRandom _random;

    public Aes()
        : this(DEFAULT_KEY_BIT_SIZE, DEFAULT_MAC_BIT_SIZE, DEFAULT_NONCE_BIT_SIZE)
    {
    }

    public Aes(int keyBitSize, int macBitSize, int nonceBitSize)
    {
        _keySize = keyBitSize;
        _macSize = macBitSize;
        _nonceSize = nonceBitSize;
        // Backed by the operating system's generator, which may be used from several threads at once.
        _random = new SecureRandom(new CryptoApiRandomGenerator());
    }

    /// <summary>A new random key of the configured length, as Base64.</summary>
    public string NewKey()
    {
        var key = new byte[_keySize / 8];
        _random.NextBytes(key);
        return Convert.ToBase64String(key);
    }

    /// <summary>Encrypts UTF-8 text under a Base64 key; the result is Base64 of payload ‖ nonce ‖ ciphertext ‖ tag.</summary>
    public string EncryptWithKey(string messageToEncrypt, string key, byte[]? nonSecretPayload = null)
    {
        if (string.IsNullOrEmpty(messageToEncrypt))
        {
            throw new ArgumentException("Secret Message Required!", nameof(messageToEncrypt));
        }

        var cipherText = EncryptWithKey(Encoding.UTF8.GetBytes(messageToEncrypt), Convert.FromBase64String(key), nonSecretPayload);
        return Convert.ToBase64String(cipherText);
    }

    /// <summary>Encrypts bytes; the result is payload ‖ nonce ‖ ciphertext ‖ tag.</summary>
    public byte[] EncryptWithKey(byte[] messageToEncrypt, byte[] key, byte[]? nonSecretPayload = null)
    {
        CheckKey(key);
        nonSecretPayload ??= [];

        var nonce = new byte[_nonceSize / 8];
        _random.NextBytes(nonce);

        var cipher = new GcmBlockCipher(new AesEngine());
        cipher.Init(true, new AeadParameters(new KeyParameter(key), _macSize, nonce, nonSecretPayload));

        // payload ‖ nonce, then ciphertext ‖ tag written straight after them.
        var cipherOffset = nonSecretPayload.Length + nonce.Length;
        var result = new byte[cipherOffset + cipher.GetOutputSize(messageToEncrypt.Length)];
        Buffer.BlockCopy(nonSecretPayload, 0, result, 0, nonSecretPayload.Length);
        Buffer.BlockCopy(nonce, 0, result, nonSecretPayload.Length, nonce.Length);
        var length = cipher.ProcessBytes(messageToEncrypt, 0, messageToEncrypt.Length, result, cipherOffset);
        length += cipher.DoFinal(result, cipherOffset + length);
        return cipherOffset + length == result.Length ? result : result.AsSpan(0, cipherOffset + length).ToArray();
    }

    /// <summary>Decrypts and authenticates Base64 text under a Base64 key and reads the result as UTF-8.</summary>
    public string DecryptWithKey(string encryptedMessage, string key, int nonSecretPayloadLength = 0)
    {
        if (string.IsNullOrEmpty(encryptedMessage))
        {
            throw new ArgumentException("Encrypted Message Required!", nameof(encryptedMessage));
        }

        var plainText = DecryptWithKey(Convert.FromBase64String(encryptedMessage), Convert.FromBase64String(key), nonSecretPayloadLength);
        return Encoding.UTF8.GetString(plainText);
    }

    /// <summary>
    /// Decrypts and authenticates payload ‖ nonce ‖ ciphertext ‖ tag. A wrong key or any changed byte
    /// fails the tag check with <see cref="Org.BouncyCastle.Crypto.InvalidCipherTextException"/>.
    /// </summary>
    public byte[] DecryptWithKey(byte[] encryptedMessage, byte[] key, int nonSecretPayloadLength = 0)
    {
        CheckKey(key);
        if (encryptedMessage == null || encryptedMessage.Length == 0)
        {
            throw new ArgumentException("Encrypted Message Required!", nameof(encryptedMessage));
        }

        var nonceLength = _nonceSize / 8;
        if (nonSecretPayloadLength < 0 || encryptedMessage.Length < nonSecretPayloadLength + nonceLength)
        {
            throw new Org.BouncyCastle.Crypto.InvalidCipherTextException("data too short");
        }

        var payload = encryptedMessage.AsSpan(0, nonSecretPayloadLength).ToArray();
        var nonce = encryptedMessage.AsSpan(nonSecretPayloadLength, nonceLength).ToArray();
        var cipherOffset = nonSecretPayloadLength + nonceLength;
        var cipherLength = encryptedMessage.Length - cipherOffset;

        var cipher = new GcmBlockCipher(new AesEngine());
        cipher.Init(false, new AeadParameters(new KeyParameter(key), _macSize, nonce, payload));

        var plainText = new byte[cipher.GetOutputSize(cipherLength)];
        var length = cipher.ProcessBytes(encryptedMessage, cipherOffset, cipherLength, plainText, 0);
        length += cipher.DoFinal(plainText, length);
        return length == plainText.Length ? plainText : plainText.AsSpan(0, length).ToArray();
    }

    internal void CheckKey(byte[]? key)
    {
        if (key == null || key.Length != _keySize / 8)
        {
            var actual = key == null ? string.Empty : (key.Length * 8).ToString(CultureInfo.InvariantCulture);
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Key needs to be {0} bit! actual:{1}", _keySize, actual), nameof(key));
        }
    }
}
