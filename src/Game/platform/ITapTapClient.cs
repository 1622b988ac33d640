namespace Platform;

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
