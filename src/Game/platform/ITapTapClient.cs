namespace Platform;

/// <summary>A signed-in TapTap account.</summary>
public sealed record TapTapAccount(string unionId, string name);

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

/// <summary>Result codes of TapTap's compliance check, as the library numbers them.</summary>
public static class TapTapComplianceCodes
{
    public const int LOGIN_SUCCESS = 500;
    public const int EXITED = 1000;
    public const int SWITCH_ACCOUNT = 1001;
    public const int PERIOD_RESTRICT = 1030;
    public const int DURATION_LIMIT = 1050;
    public const int AGE_LIMIT = 1100;
    public const int INVALID_CLIENT_OR_NETWORK_ERROR = 1200;
    public const int REAL_NAME_STOP = 9002;
}

/// <summary>
/// The calls the game makes into the TapTap client library: initialisation, sign-in and the age-compliance
/// service. Awaitable results complete on the caller's synchronization context; the compliance callback is
/// raised on the main thread.
/// </summary>
public interface ITapTapClient
{
    /// <summary>Initialises the services; returns at once.</summary>
    void Init(TapTapOptions options);

    /// <summary>The signed-in account, or null.</summary>
    Task<TapTapAccount?> GetCurrentTapAccount();

    /// <summary>Signs in; ends cancelled when the player cancels, or with an error.</summary>
    Task<TapTapAccount> LoginWithScopes(string[] scopes);

    /// <summary>Signs the account out.</summary>
    void Logout();

    /// <summary>Sets the handler that receives a result code after each compliance start.</summary>
    void RegisterComplianceCallback(Action<int, string> callback);

    /// <summary>Starts the compliance check of an account; the registered handler is called later.</summary>
    void Startup(string userId);

    /// <summary>The signed-in player's age range; a value above 17 is an adult.</summary>
    Task<int> GetAgeRange();
}
