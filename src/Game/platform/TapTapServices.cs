using Framebeat.Engine;
using Framebeat.Engine.Configuration;

namespace Platform;

/// <summary>Where the game finds its TapTap client: chosen from Config/TapTap.json on first use (one per thread, as the engine is).</summary>
public static class TapTapServices
{
    [ThreadStatic]
    private static ITapTapClient? client;

    /// <summary>The client of this run; replaceable (tests, other builds).</summary>
    public static ITapTapClient Client
    {
        get => client ??= Create(Config.Load<TapTapConfig>());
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
