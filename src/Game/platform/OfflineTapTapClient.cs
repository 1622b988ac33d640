using Framebeat.Engine;
using Framebeat.Engine.Configuration;

namespace Platform;

/// <summary>
/// TapTap without the client library or a network: sign-in gives a local account named after the device,
/// every compliance start reports <see cref="TapTapComplianceCodes.LOGIN_SUCCESS"/> on the next update step,
/// and the age range is the configured one.
/// </summary>
public sealed class OfflineTapTapClient : ITapTapClient
{
    private readonly int ageRange;
    private TapTapAccount? account;
    private Action<int, string> compliance = static (_, _) => { };

    public OfflineTapTapClient(int ageRange) => this.ageRange = ageRange;

    public void Init(TapTapOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Debug.Log("TapTap: offline; sign-in and the age check are answered on this device.");
    }

    public Task<TapTapAccount?> GetCurrentTapAccount() => Task.FromResult(account);

    public Task<TapTapAccount> LoginWithScopes(string[] scopes)
    {
        ArgumentNullException.ThrowIfNull(scopes);
        account = new TapTapAccount("offline-" + SystemInfo.deviceUniqueIdentifier, SystemInfo.deviceName);
        return Task.FromResult(account);
    }

    public void Logout() => account = null;

    public void RegisterComplianceCallback(Action<int, string> callback) =>
        compliance = callback ?? throw new ArgumentNullException(nameof(callback));

    public void Startup(string userId)
    {
        var handler = compliance;
        var context = SynchronizationContext.Current;
        if (context is null)
        {
            handler(TapTapComplianceCodes.LOGIN_SUCCESS, string.Empty);
            return;
        }

        context.Post(_ => handler(TapTapComplianceCodes.LOGIN_SUCCESS, string.Empty), null);
    }

    public Task<int> GetAgeRange() => Task.FromResult(ageRange);
}

/// <summary>Where the game finds its TapTap client: chosen from Config/TapTap.json on first use.</summary>
public static class TapTapServices
{
    /// <summary>Name of the configuration section (Config/TapTap.json).</summary>
    public const string ConfigSection = "TapTap";

    private static ITapTapClient? client;

    /// <summary>The client of this run; replaceable (tests, other builds).</summary>
    public static ITapTapClient Client
    {
        get => client ??= Create(Config.Get<TapTapConfig>(ConfigSection));
        set => client = value;
    }

    /// <summary>The client a configuration names; "offline" is the only one this build has.</summary>
    public static ITapTapClient Create(TapTapConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (!string.Equals(config.client, "offline", StringComparison.OrdinalIgnoreCase))
        {
            Debug.LogError($"TapTap client \"{config.client}\" is not available in this build; the offline client is used.");
        }

        return new OfflineTapTapClient(config.offlineAgeRange);
    }
}

/// <summary>The configuration of the TapTap client.</summary>
public sealed class TapTapConfig
{
    /// <summary>Which client to use: "offline".</summary>
    public string client = "offline";

    /// <summary>The age range the offline client reports.</summary>
    public int offlineAgeRange = 18;
}
