using System.Text;
using Org.BouncyCastle.Crypto;

namespace UtilityCode;

/// <summary>
/// The archive codec: archive document text ⇄ archive text.
/// <para>Encoding is Base64( nonce(16) ‖ AES-256-GCM( ASCII( Base64( SM2(UTF-8 document) ) ) ) ‖ tag(16) ),
/// with the SM2 layer over secp521r1 (SM3, C1 ‖ C2 ‖ C3) and a fresh ephemeral key and nonce every time,
/// so a document of m UTF-8 bytes gives 4·⌈(32 + 4·⌈(m + 165)/3⌉)/3⌉ characters.</para>
/// <para>Every failure (bad Base64, a failed tag or check value, bad key material) is an exception to the
/// caller. <see cref="Encode"/> and <see cref="Decode"/> change no state and may run on several threads at once.</para>
/// </summary>
[Framebeat.Engine.NoWarmUp]
public sealed class Sorvane
{
    private static readonly object creationLock = new();
    private static Sorvane? instance;

    private readonly string eccpuk;
    private readonly string eccprk;
    private readonly string aesKey;
    private readonly Ecc ecc;

    /// <summary>A codec for the key set of the shipped configuration file.</summary>
    public Sorvane()
        : this(ArchiveConfig.Load())
    {
    }

    /// <summary>A codec for the key set of a configuration.</summary>
    public Sorvane(ArchiveConfig config)
        : this((config ?? throw new ArgumentNullException(nameof(config))).eccpuk, config.eccprk, config.aesKey)
    {
    }

    /// <summary>
    /// A codec for a key set: the AES key as Base64 and the two SM2 key texts AES-encrypted under it.
    /// Fails at once when the key texts cannot be unwrapped or read, or when the public key is not the
    /// private key's, since every archive written under such a pair would be unreadable.
    /// </summary>
    public Sorvane(string eccpuk, string eccprk, string aesKey)
    {
        this.eccpuk = eccpuk;
        this.eccprk = eccprk;
        this.aesKey = aesKey;

        var aes = Aes.Instance;
        var publicKey = Ecc.Str2PublicKey(aes.DecryptWithKey(this.eccpuk, this.aesKey, 0));
        var privateKey = Ecc.Str2PrivateKey(aes.DecryptWithKey(this.eccprk, this.aesKey, 0));
        ecc = Ecc.Instance(new AsymmetricCipherKeyPair(publicKey, privateKey));
        if (!ecc.IsMatchingPair())
        {
            throw new InvalidDataException("The archive key set is inconsistent: its public key does not belong to its private key.");
        }
    }

    /// <summary>
    /// The shared codec, created from the configuration on the first call. A failed creation registers
    /// nothing, so the failure is reported again, with its own message, at the next call.
    /// </summary>
    public static Sorvane GetSorvane()
    {
        lock (creationLock)
        {
            return instance ??= new Sorvane();
        }
    }

    /// <summary>Archive document text → archive text.</summary>
    public string Encode(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var sm2 = ecc.Encrypt(Encoding.UTF8.GetBytes(content));
        return Aes.Instance.EncryptWithKey(Convert.ToBase64String(sm2), aesKey, null);
    }

    /// <summary>Archive text → archive document text.</summary>
    public string Decode(string content)
    {
        var sm2Text = Aes.Instance.DecryptWithKey(content, aesKey, 0);
        var document = ecc.Decrypt(Convert.FromBase64String(sm2Text));
        return Encoding.UTF8.GetString(document);
    }

    /// <summary>Runs <see cref="Encode"/> on the worker-thread pool; resumes on the caller's synchronization context.</summary>
    public async Task<string> EncodeAsync(string content) => await Task.Run(() => Encode(content));

    /// <summary>Runs <see cref="Decode"/> on the worker-thread pool; resumes on the caller's synchronization context.</summary>
    public async Task<string> DecodeAsync(string content) => await Task.Run(() => Decode(content));

    /// <summary>Never shows the key material.</summary>
    public override string ToString() => nameof(Sorvane);
}
