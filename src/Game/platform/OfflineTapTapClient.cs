using Framebeat.Engine;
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
                if (PathFault.Of(path, folder: false) is { } fault)
                {
                    Debug.LogError($"TapTap: the signed-in account cannot be kept: {fault}; sign-in is asked for on every run until it is removed.");
                }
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
            Debug.LogError($"TapTap: the account could not be kept in {path} ({PathFault.Of(path, folder: false) ?? e.Message}); the next run asks to sign in again.");
        }
    }
}
