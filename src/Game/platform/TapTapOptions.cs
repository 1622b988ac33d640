namespace Platform;

/// <summary>The options handed to TapTap's initialisation.</summary>
public sealed class TapTapOptions
{
    public string clientId = string.Empty;
    public string clientToken = string.Empty;

    /// <summary>Region: CN 0.</summary>
    public int region;

    /// <summary>Preferred language: zh_Hans 1.</summary>
    public int preferredLanguage = 1;

    public bool enableLog = true;

    /// <summary>Compliance option: offer "switch account".</summary>
    public bool showSwitchAccount = true;

    /// <summary>Compliance option: report an age range.</summary>
    public bool useAgeRange = true;
}
