using Org.BouncyCastle.Asn1.X9;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Digests;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Generators;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Crypto.Prng;
using Org.BouncyCastle.Math;
using Org.BouncyCastle.Security;

namespace UtilityCode;

/// <summary>
/// An elliptic-curve key pair over secp521r1: SM2 public-key encryption (SM3 digest, ciphertext
/// C1 ‖ C2 ‖ C3), ECDSA signatures with SHA-256, and the key text forms.
/// <para>Key forms (both as standard Base64): the private key is d as a minimal big-endian
/// two's-complement integer; the public key is one byte L, then the affine x coordinate in L bytes,
/// then the affine y coordinate, each in the same integer form.</para>
/// Safe for use from several threads at once: every call builds its own engine.
/// </summary>
[Framebeat.Engine.NoWarmUp]
public sealed class Ecc
{
    public const string SIGN_ALGORITHM = "SHA256withECDSA";

    /// <summary>The curve every key of this class lies on.</summary>
    public const string CURVE_NAME = "secp521r1";

    // Backed by the operating system's generator, which may be used from several threads at once.
    private static readonly SecureRandom random = new(new CryptoApiRandomGenerator());

    private static readonly ECDomainParameters domainParameters = CreateDomainParameters();

    private readonly ECPrivateKeyParameters privateKey;
    private readonly ECPublicKeyParameters publicKey;

    private Ecc(ECPrivateKeyParameters privateKey, ECPublicKeyParameters publicKey)
    {
        this.privateKey = privateKey;
        this.publicKey = publicKey;
    }

    /// <summary>The parameters of secp521r1.</summary>
    public static ECDomainParameters DomainParameters => domainParameters;

    /// <summary>Wraps an existing key pair (public key Q, private key d over secp521r1).</summary>
    public static Ecc Instance(AsymmetricCipherKeyPair keyPair)
    {
        ArgumentNullException.ThrowIfNull(keyPair);
        if (keyPair.Private is not ECPrivateKeyParameters priv || keyPair.Public is not ECPublicKeyParameters pub)
        {
            throw new ArgumentException("An elliptic-curve key pair is required", nameof(keyPair));
        }

        return new Ecc(priv, pub);
    }

    /// <summary>Wraps a newly generated key pair.</summary>
    public static Ecc Instance() => Instance(GenKeyPair());

    /// <summary>A random key pair over secp521r1.</summary>
    public static AsymmetricCipherKeyPair GenKeyPair()
    {
        var generator = new ECKeyPairGenerator();
        generator.Init(new ECKeyGenerationParameters(domainParameters, random));
        return generator.GenerateKeyPair();
    }

    /// <summary>True when the public key is the private key's point d·G, so that what is encrypted can be decrypted.</summary>
    public bool IsMatchingPair()
    {
        var expected = domainParameters.G.Multiply(privateKey.D).Normalize();
        return expected.Equals(publicKey.Q.Normalize());
    }

    /// <summary>SM2 encryption with the public key: C1 (133 bytes) ‖ C2 (message length) ‖ C3 (32 bytes).</summary>
    public byte[] Encrypt(byte[] plainText)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        var engine = new SM2Engine(new SM3Digest(), SM2Engine.Mode.C1C2C3);
        engine.Init(true, new ParametersWithRandom(publicKey, random));
        return engine.ProcessBlock(plainText, 0, plainText.Length);
    }

    /// <summary>SM2 decryption with the private key; fails when the check value C3 does not match or C1 is not a point of the curve.</summary>
    public byte[] Decrypt(byte[] cipherText)
    {
        ArgumentNullException.ThrowIfNull(cipherText);
        var engine = new SM2Engine(new SM3Digest(), SM2Engine.Mode.C1C2C3);
        engine.Init(false, privateKey);
        return engine.ProcessBlock(cipherText, 0, cipherText.Length);
    }

    /// <summary>An ECDSA signature over SHA-256 of the content, DER encoded.</summary>
    public byte[] Sign(byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var signer = SignerUtilities.GetSigner(SIGN_ALGORITHM);
        signer.Init(true, new ParametersWithRandom(privateKey, random));
        signer.BlockUpdate(content, 0, content.Length);
        return signer.GenerateSignature();
    }

    /// <summary>Whether the signature is a valid ECDSA/SHA-256 signature of the content under the public key.</summary>
    public bool Verify(byte[] content, byte[] signature)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(signature);
        var signer = SignerUtilities.GetSigner(SIGN_ALGORITHM);
        signer.Init(false, publicKey);
        signer.BlockUpdate(content, 0, content.Length);
        return signer.VerifySignature(signature);
    }

    public byte[] PrivateKey2Bytes() => privateKey.D.ToByteArray();

    public string PrivateKey2Str() => Convert.ToBase64String(PrivateKey2Bytes());

    public byte[] PublicKey2Bytes()
    {
        var q = publicKey.Q.Normalize();
        var x = q.AffineXCoord.ToBigInteger().ToByteArray();
        var y = q.AffineYCoord.ToBigInteger().ToByteArray();
        var result = new byte[1 + x.Length + y.Length];
        result[0] = checked((byte)x.Length);
        Buffer.BlockCopy(x, 0, result, 1, x.Length);
        Buffer.BlockCopy(y, 0, result, 1 + x.Length, y.Length);
        return result;
    }

    public string PublicKey2Str() => Convert.ToBase64String(PublicKey2Bytes());

    /// <summary>The private key whose scalar is the bytes read as an unsigned big-endian integer.</summary>
    public static ECPrivateKeyParameters Bytes2PrivateKey(byte[] keyBytes)
    {
        ArgumentNullException.ThrowIfNull(keyBytes);
        return new ECPrivateKeyParameters(new BigInteger(1, keyBytes), domainParameters);
    }

    public static ECPrivateKeyParameters Str2PrivateKey(string key) => Bytes2PrivateKey(Convert.FromBase64String(key));

    /// <summary>The public key of the form L ‖ X ‖ Y; the point must lie on the curve.</summary>
    public static ECPublicKeyParameters Bytes2PublicKey(byte[] keyBytes)
    {
        ArgumentNullException.ThrowIfNull(keyBytes);
        if (keyBytes.Length == 0)
        {
            throw new ArgumentException("Invalid key data");
        }

        int xLength = keyBytes[0];
        if (xLength >= keyBytes.Length)
        {
            throw new ArgumentException("Invalid key data");
        }

        var x = new BigInteger(1, keyBytes, 1, xLength);
        var y = new BigInteger(1, keyBytes, 1 + xLength, keyBytes.Length - 1 - xLength);
        var point = domainParameters.Curve.ValidatePoint(x, y);
        return new ECPublicKeyParameters(point, domainParameters);
    }

    public static ECPublicKeyParameters Str2PublicKey(string key) => Bytes2PublicKey(Convert.FromBase64String(key));

    private static ECDomainParameters CreateDomainParameters()
    {
        X9ECParameters curve = ECNamedCurveTable.GetByName(CURVE_NAME);
        return new ECDomainParameters(curve.Curve, curve.G, curve.N, curve.H, curve.GetSeed());
    }
}
