using System.Runtime.InteropServices;

namespace Framebeat.Engine;

/// <summary>Facts about the machine, read from the running system.</summary>
[NoWarmUp]
public static class SystemInfo
{
    private static string? uniqueId;

    public static string deviceName => Environment.MachineName;

    public static string deviceModel => $"{RuntimeInformation.OSArchitecture} {RuntimeInformation.OSDescription}".Trim();

    public static string deviceType => "Desktop";

    public static string operatingSystem => RuntimeInformation.OSDescription;

    public static string processorType => RuntimeInformation.ProcessArchitecture.ToString();

    public static int processorCount => Environment.ProcessorCount;

    /// <summary>Physical memory in megabytes.</summary>
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>Set by the render backend (the GPU's name); "Headless" without one.</summary>
    public static string graphicsDeviceName { get; set; } = "Headless";

    /// <summary>A stable identifier of this machine (a hash of the OS machine id, or of the machine name).</summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            if (uniqueId is not null)
            {
                return uniqueId;
            }
            string seed = Environment.MachineName;
            foreach (var f in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
            {
                try
                {
                    if (File.Exists(f))
                    {
                        seed = File.ReadAllText(f).Trim();
                        break;
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // fall back to the machine name
                }
            }
            var hash = Sha256.HashData(System.Text.Encoding.UTF8.GetBytes("Framebeat:" + seed));
            return uniqueId = Convert.ToHexStringLower(hash.AsSpan(0, 20));
        }
    }
}
