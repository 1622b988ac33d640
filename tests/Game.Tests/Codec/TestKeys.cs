using UtilityCode;

namespace Framebeat.Game.Tests.Codec;

/// <summary>Key sets made in memory the way the key tool makes them, shared by the codec tests.</summary>
internal static class TestKeys
{
    private static readonly Lazy<ArchiveConfig> first = new(() => NewKeySet(Ecc.Instance()));
    private static readonly Lazy<Sorvane> codec = new(() => new Sorvane(first.Value));

    public static ArchiveConfig Config => first.Value;

    public static Sorvane Codec => codec.Value;

    public static ArchiveConfig NewKeySet(Ecc pair)
    {
        var aes = Aes.Instance;
        var aesKey = aes.NewKey();
        return new ArchiveConfig
        {
            aesKey = aesKey,
            eccpuk = aes.EncryptWithKey(pair.PublicKey2Str(), aesKey, null),
            eccprk = aes.EncryptWithKey(pair.PrivateKey2Str(), aesKey, null),
            developerMarker = "AAAAAAAAAAAAAAAAAAAA",
            archive = "archive.sav",
            deviceInfo = "deviceInfo.json",
            userInfo = "userInfo.txt",
        };
    }
}
