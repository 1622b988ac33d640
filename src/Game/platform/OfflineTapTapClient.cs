using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using Manager;
using Newtonsoft.Json;

namespace Platform;

/// <summary>
/// TapTap without the client library or a network. Signing in makes a local account named after the device and keeps
/// it in the data folder (<see cref="TapTapConfig.offlineAccountFile"/>), so the next run finds it; signing out removes
/// the file. Every compliance start reports the configured result code on the next update step, and the age check
/// answers the configured age range. Login and the age check can be told to fail or (login) be cancelled, so every
/// branch of the sign-in flow can be tried.
/// </summary>
public sealed class OfflineTapTapClient : ITapTapClient
{
    private readonly TapTapConfig config;
    private readonly string? accountFolder;
    private TapTapAccount? account;
    private bool accountRead;
    private Action<int, string> compliance = static (_, _) => { };

    /// <param name="config">What the offline services answer.</param>
    /// <param name="accountFolder">
    /// Folder of the account file (with a trailing separator); null uses the run's data folder
    /// (<see cref="PlatformManager.currentPlatformDataPath"/>) at the moment the file is needed.
    /// </param>
    public OfflineTapTapClient(TapTapConfig config, string? accountFolder = null)
    {
        this.config = config ?? throw new ArgumentNullException(nameof(config));
        this.accountFolder = accountFolder;
    }

    /// <summary>Where the signed-in account is kept.</summary>
    public string AccountPath
    {
        get
        {
            var folder = accountFolder ?? PlatformManager.Instance?.currentPlatformDataPath ?? Application.persistentDataPath;
            return Path.Combine(folder, config.offlineAccountFile);
        }
    }

    public void Init(TapTapOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Debug.Log($"TapTap: offline client {options.clientId}; sign-in and the age check are answered on this device.");
    }

    public Task<TapTapAccount?> GetCurrentTapAccount()
    {
        if (!accountRead)
        {
            accountRead = true;
            account = ReadAccount();
        }
        return Task.FromResult(account);
    }

    public Task<TapTapAccount> LoginWithScopes(string[] scopes)
    {
        ArgumentNullException.ThrowIfNull(scopes);
        switch (config.offlineLogin)
        {
            case "cancel":
                return Task.FromCanceled<TapTapAccount>(new CancellationToken(canceled: true));
            case "fail":
                return Task.FromException<TapTapAccount>(new InvalidOperationException(config.offlineLoginError));
        }
        var name = string.IsNullOrEmpty(config.offlineAccountName) ? SystemInfo.deviceName : config.offlineAccountName;
        account = new TapTapAccount("offline-" + SystemInfo.deviceUniqueIdentifier, name);
        accountRead = true;
        WriteAccount(account);
        return Task.FromResult(account);
    }

    public void Logout()
    {
        account = null;
        accountRead = true;
        try
        {
            File.Delete(AccountPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"TapTap: the signed-out account could not be removed from {AccountPath}: {e.Message}");
        }
    }

    public void RegisterComplianceCallback(Action<int, string> callback) =>
        compliance = callback ?? throw new ArgumentNullException(nameof(callback));

    /// <summary>Reports the configured result on the next update step, to the handler registered by then.</summary>
    public void Startup(string userId)
    {
        int code = config.offlineComplianceCode;
        Debug.Log($"TapTap: compliance check started for {userId}");
        var context = SynchronizationContext.Current;
        if (context is null)
        {
            compliance(code, string.Empty);
            return;
        }

        context.Post(_ => compliance(code, string.Empty), null);
    }

    public Task<int> GetAgeRange() => string.IsNullOrEmpty(config.offlineAgeRangeError)
        ? Task.FromResult(config.offlineAgeRange)
        : Task.FromException<int>(new InvalidOperationException(config.offlineAgeRangeError));

    private TapTapAccount? ReadAccount()
    {
        var path = AccountPath;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            var read = JsonConvert.DeserializeObject<TapTapAccount>(File.ReadAllText(path));
            if (read is null || string.IsNullOrEmpty(read.unionId))
            {
                Debug.LogError($"TapTap: the account file {path} holds no account; signing in again replaces it.");
                return null;
            }
            return read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogError($"TapTap: the account file {path} cannot be read ({e.Message}); signing in again replaces it.");
            return null;
        }
    }

    private void WriteAccount(TapTapAccount signedIn)
    {
        var path = AccountPath;
        try
        {
            File.WriteAllText(path, JsonConvert.SerializeObject(signedIn));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"TapTap: the account could not be kept in {path} ({e.Message}); the next run asks to sign in again.");
        }
    }
}

/// <summary>Where the game finds its TapTap client: chosen from Config/TapTap.json on first use (one per thread, as the engine is).</summary>
public static class TapTapServices
{
    /// <summary>Name of the configuration section (Config/TapTap.json).</summary>
    public const string ConfigSection = "TapTap";

    [ThreadStatic]
    private static ITapTapClient? client;

    /// <summary>The client of this run; replaceable (tests, other builds).</summary>
    public static ITapTapClient Client
    {
        get => client ??= Create(Config.Get<TapTapConfig>(ConfigSection));
        set => client = value;
    }

    /// <summary>The client a configuration names; "offline" is the only one this build has.</summary>
    public static ITapTapClient Create(TapTapConfig config, string? accountFolder = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (!string.Equals(config.client, "offline", StringComparison.OrdinalIgnoreCase))
        {
            Debug.LogError($"TapTap client \"{config.client}\" is not available in this build; the offline client is used.");
        }

        return new OfflineTapTapClient(config, accountFolder);
    }
}

/// <summary>The configuration of the TapTap client and of the offline client's answers.</summary>
public sealed class TapTapConfig
{
    /// <summary>Which client to use: "offline".</summary>
    public string client = "offline";

    /// <summary>The game's TapTap client identifier (a deployment value).</summary>
    public string clientId = string.Empty;

    /// <summary>The game's TapTap client token (a deployment value).</summary>
    public string clientToken = string.Empty;

    /// <summary>File name of the signed-in account in the data folder.</summary>
    public string offlineAccountFile = "TapTapAccount.json";

    /// <summary>Name of the account a sign-in makes; empty uses the device's name.</summary>
    public string offlineAccountName = string.Empty;

    /// <summary>How sign-in ends: "signIn", "cancel" (the player cancels) or "fail" (with <see cref="offlineLoginError"/>).</summary>
    public string offlineLogin = "signIn";

    /// <summary>The error text of a failed sign-in.</summary>
    public string offlineLoginError = "the TapTap service could not be reached";

    /// <summary>The result code every compliance start reports (500 passes; 1001 asks to switch account; others restrict).</summary>
    public int offlineComplianceCode = TapTapComplianceCodes.LOGIN_SUCCESS;

    /// <summary>The age range the age check reports; above 17 is an adult.</summary>
    public int offlineAgeRange = 18;

    /// <summary>When set, the age check fails with this text instead of answering.</summary>
    public string? offlineAgeRangeError;
}
