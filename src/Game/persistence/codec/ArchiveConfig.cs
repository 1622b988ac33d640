using Framebeat.Engine.Configuration;
using Newtonsoft.Json;

namespace UtilityCode;

/// <summary>
/// The archive's deployment settings, read from "assets/Config/archive.json": the codec's key set, the developer
/// marker and the names of the three files in the data folder. A deployment replaces the packaged file to use its own
/// key set; archive files written under one key set cannot be read under another, so a copy in the data folder's
/// Config/ is ignored (with a warning). The values are secrets: nothing here logs or prints them.
/// </summary>
[Framebeat.Engine.NoWarmUp]
[ConfigSection("archive", Overridable = false, Secret = true,
    Reason = "the archive's key set and file names come only with the game (a save written under one key set cannot be read under another)")]
public sealed class ArchiveConfig
{
    /// <summary>The AES-256 key, Base64 (44 characters).</summary>
    [Pattern("^[A-Za-z0-9+/]{43}=$", "a 256-bit key in Base64")]
    public string aesKey = string.Empty;

    /// <summary>The SM2 public-key text, AES-encrypted under <see cref="aesKey"/> (Base64).</summary>
    [Text(TextRule.NotEmpty)]
    public string eccpuk = string.Empty;

    /// <summary>The SM2 private-key text, AES-encrypted under <see cref="aesKey"/> (Base64).</summary>
    [Text(TextRule.NotEmpty)]
    public string eccprk = string.Empty;

    /// <summary>The 20-character text whose exact presence in the user-info file marks a developer device.</summary>
    [Pattern("^[A-Za-z0-9+/]{20}$", "20 Base64 characters")]
    public string developerMarker = string.Empty;

    /// <summary>File name of the archive file in the data folder.</summary>
    [Text(TextRule.FileName)]
    public string archive = string.Empty;

    /// <summary>File name of the device-info file in the data folder.</summary>
    [Text(TextRule.FileName)]
    public string deviceInfo = string.Empty;

    /// <summary>File name of the user-info file in the data folder.</summary>
    [Text(TextRule.FileName)]
    public string userInfo = string.Empty;

    /// <summary>The run's configuration (the packaged file).</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The archive's key set must come from the packaged file alone, which this class checks itself.")]
    public static ArchiveConfig Load() => Load(Config.Source);

    /// <summary>The key set and names of <paramref name="source"/>; fails with a message that names the missing keys.</summary>
    public static ArchiveConfig Load(ConfigSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var config = source.Load<ArchiveConfig>();
        var missing = config.MissingKeys();
        if (missing.Count > 0)
        {
            throw new InvalidDataException($"Config/archive.json lacks a value for: {string.Join(", ", missing)}.");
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
