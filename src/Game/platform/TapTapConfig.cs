using Framebeat.Engine.Configuration;

namespace Platform;

/// <summary>The configuration of the TapTap client and of the offline client's answers.</summary>
[ConfigSection("TapTap")]
public sealed class TapTapConfig
{
    /// <summary>Which client to use: "offline".</summary>
    [OneOf("offline")]
    public string client = "offline";

    /// <summary>The game's TapTap client identifier (a deployment value).</summary>
    public string clientId = string.Empty;

    /// <summary>The game's TapTap client token (a deployment value).</summary>
    public string clientToken = string.Empty;

    /// <summary>File name of the signed-in account in the data folder.</summary>
    [Text(TextRule.FileName)]
    public string offlineAccountFile = "TapTapAccount.json";

    /// <summary>Name of the account a sign-in makes; empty uses the device's name.</summary>
    public string offlineAccountName = string.Empty;

    /// <summary>How sign-in ends: "signIn", "cancel" (the player cancels) or "fail" (with <see cref="offlineLoginError"/>).</summary>
    [OneOf("signIn", "cancel", "fail")]
    public string offlineLogin = "signIn";

    /// <summary>The error text of a failed sign-in.</summary>
    public string offlineLoginError = "the TapTap service could not be reached";

    /// <summary>The result code every compliance start reports (500 passes; 1001 asks to switch account; others restrict).</summary>
    [Between(0, 99999)]
    public int offlineComplianceCode = TapTapComplianceCodes.LOGIN_SUCCESS;

    /// <summary>The age range the age check reports; above 17 is an adult.</summary>
    [Between(-1, 150)]
    public int offlineAgeRange = 18;

    /// <summary>When set, the age check fails with this text instead of answering.</summary>
    public string? offlineAgeRangeError;
}
