using System.Text;
using UtilityCode;

namespace Framebeat.Tools.Commands;

/// <summary>
/// "keys generate": makes a new archive key set (AES key, the two wrapped SM2 key texts and a developer
/// marker) together with the default file names, as the archive configuration document.
/// </summary>
internal sealed class KeysGenerateCommand : ICommand
{
    public const string DefaultArchiveFile = "archive.sav";
    public const string DefaultDeviceInfoFile = "deviceInfo.json";
    public const string DefaultUserInfoFile = "userInfo.txt";

    public string Name => "keys generate";

    public string Summary => "make a new archive key set and developer marker";

    public string Help =>
        """
        usage: framebeat-tools keys generate [--out PATH] [--force]

        Makes a new archive configuration: a random AES-256 key, a new SM2 key pair over secp521r1
        whose two key texts are stored AES-encrypted under that key, a new 20-character developer
        marker, and the default names of the archive, device-info and user-info files.

          --out PATH   write the configuration to PATH (for example assets/Config/archive.json)
                       instead of printing it
          --force      replace an existing file at PATH

        Archive files written under one key set cannot be read under another: replacing the key set
        of a deployment makes its players' existing archives unreadable. The values are secrets;
        keep the file out of logs and public places.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        string? outPath = null;
        var force = false;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Count:
                    outPath = args[++i];
                    break;
                case "--force":
                    force = true;
                    break;
                default:
                    error.WriteLine($"keys generate: unexpected argument '{args[i]}'. See 'framebeat-tools keys generate --help'.");
                    return 2;
            }
        }

        if (outPath != null && File.Exists(outPath) && !force)
        {
            error.WriteLine($"keys generate: {outPath} exists; its key set may have written archives that only it can read. Use --force to replace it.");
            return 1;
        }

        var config = GenerateKeySet();
        var json = config.ToJson() + "\n";
        if (outPath == null)
        {
            output.Write(json);
            return 0;
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(outPath));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllText(outPath, json, new UTF8Encoding(false));
        output.WriteLine($"Wrote a new archive key set to {outPath}.");
        return 0;
    }

    /// <summary>
    /// A fresh key set with the default file names. The pair is drawn again until both key forms have
    /// their full length (133 and 66 bytes), so every key set has the same text lengths; the set is
    /// checked by a round trip through the codec before it is returned.
    /// </summary>
    public static ArchiveConfig GenerateKeySet()
    {
        var aes = Aes.Instance;
        var aesKey = aes.NewKey();

        Ecc ecc;
        do
        {
            ecc = Ecc.Instance();
        }
        while (ecc.PublicKey2Bytes().Length != 133 || ecc.PrivateKey2Bytes().Length != 66);

        var markerBytes = new byte[15];
        System.Security.Cryptography.RandomNumberGenerator.Fill(markerBytes);

        var config = new ArchiveConfig
        {
            aesKey = aesKey,
            eccpuk = aes.EncryptWithKey(ecc.PublicKey2Str(), aesKey, null),
            eccprk = aes.EncryptWithKey(ecc.PrivateKey2Str(), aesKey, null),
            developerMarker = Convert.ToBase64String(markerBytes),
            archive = DefaultArchiveFile,
            deviceInfo = DefaultDeviceInfoFile,
            userInfo = DefaultUserInfoFile,
        };

        const string probe = "{\"archiveVersion\":0}";
        var codec = new Sorvane(config);
        if (codec.Decode(codec.Encode(probe)) != probe)
        {
            throw new InvalidOperationException("The new key set does not round-trip.");
        }

        return config;
    }
}
