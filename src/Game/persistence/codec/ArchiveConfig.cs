using Newtonsoft.Json;

namespace UtilityCode;

/// <summary>
/// The archive's deployment settings, read from "assets/Config/archive.json" beside the executable:
/// the codec's key set, the developer marker and the names of the three files in the data folder.
/// A deployment replaces the file to use its own key set; archive files written under one key set
/// cannot be read under another. The values are secrets: nothing here logs or prints them.
/// </summary>
[Framebeat.Engine.NoWarmUp]
public sealed class ArchiveConfig
{
    /// <summary>Path of the configuration file relative to the application folder.</summary>
    public const string RelativePath = "assets/Config/archive.json";

    /// <summary>The AES-256 key, Base64 (44 characters).</summary>
    public string aesKey = string.Empty;

    /// <summary>The SM2 public-key text, AES-encrypted under <see cref="aesKey"/> (Base64).</summary>
    public string eccpuk = string.Empty;

    /// <summary>The SM2 private-key text, AES-encrypted under <see cref="aesKey"/> (Base64).</summary>
    public string eccprk = string.Empty;

    /// <summary>The 20-character text whose exact presence in the user-info file marks a developer device.</summary>
    public string developerMarker = string.Empty;

    /// <summary>File name of the archive file in the data folder.</summary>
    public string archive = string.Empty;

    /// <summary>File name of the device-info file in the data folder.</summary>
    public string deviceInfo = string.Empty;

    /// <summary>File name of the user-info file in the data folder.</summary>
    public string userInfo = string.Empty;

    /// <summary>The configuration file beside the running executable.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, RelativePath);

    /// <summary>Reads the configuration file beside the running executable.</summary>
    public static ArchiveConfig Load() => Load(DefaultPath);

    /// <summary>Reads and checks a configuration file; fails with a message that names the file and the missing keys.</summary>
    public static ArchiveConfig Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Archive configuration not found: {path}", path);
        }

        return Parse(File.ReadAllText(path), path);
    }

    /// <summary>Reads and checks a configuration document; <paramref name="source"/> names it in error messages.</summary>
    public static ArchiveConfig Parse(string json, string source = "archive configuration")
    {
        ArchiveConfig? config;
        try
        {
            config = JsonConvert.DeserializeObject<ArchiveConfig>(json);
        }
        catch (JsonException e)
        {
            // The reader's message can quote the document, which holds the keys: keep only the position.
            var where = e is JsonReaderException r ? $" (line {r.LineNumber}, position {r.LinePosition})" : string.Empty;
            throw new InvalidDataException($"{source} is not valid JSON{where}.");
        }

        if (config == null)
        {
            throw new InvalidDataException($"{source} is empty.");
        }

        var missing = config.MissingKeys();
        if (missing.Count > 0)
        {
            throw new InvalidDataException($"{source} lacks a value for: {string.Join(", ", missing)}.");
        }

        return config;
    }

    /// <summary>Writes the configuration as indented JSON, the form kept under assets/Config.</summary>
    public string ToJson() => JsonConvert.SerializeObject(this, Formatting.Indented);

    /// <summary>Names of the keys whose values are missing or empty.</summary>
    public IReadOnlyList<string> MissingKeys()
    {
        var missing = new List<string>();
        void Check(string? value, string name)
        {
            if (string.IsNullOrEmpty(value))
            {
                missing.Add(name);
            }
        }

        Check(aesKey, nameof(aesKey));
        Check(eccpuk, nameof(eccpuk));
        Check(eccprk, nameof(eccprk));
        Check(developerMarker, nameof(developerMarker));
        Check(archive, nameof(archive));
        Check(deviceInfo, nameof(deviceInfo));
        Check(userInfo, nameof(userInfo));
        return missing;
    }

    /// <summary>Never shows the secret values.</summary>
    public override string ToString() => $"ArchiveConfig(archive={archive}, deviceInfo={deviceInfo}, userInfo={userInfo})";
}
