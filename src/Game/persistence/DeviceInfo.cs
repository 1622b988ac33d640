using System.Globalization;
using Framebeat.Engine;

namespace Data.ArchiveData;

/// <summary>
/// A description of the device, written once to the device-info file. Every member is a read-only
/// property that reports what the system says at the moment it is read; the JSON document therefore
/// holds these twenty keys in this order. Codes follow the usual game-engine numbering:
/// device type Unknown 0, Handheld 1, Console 2, Desktop 3; operating-system family Other 0, MacOSX 1,
/// Windows 2, Linux 3; graphics interface Null 4 (no renderer), OpenGLCore 17. Memory sizes are in
/// megabytes and the processor frequency in megahertz; 0 or empty text means the system does not say.
/// </summary>
public class DeviceInfo
{
    public string deviceModel => SystemInfo.deviceModel;

    public string deviceName => SystemInfo.deviceName;

    public int deviceType => SystemInfo.deviceType switch
    {
        "Handheld" => 1,
        "Console" => 2,
        "Desktop" => 3,
        _ => 0,
    };

    public string deviceUniqueIdentifier => SystemInfo.deviceUniqueIdentifier;

    public string operatingSystem => SystemInfo.operatingSystem;

    public int operatingSystemFamily =>
        OperatingSystem.IsMacOS() ? 1 : OperatingSystem.IsWindows() ? 2 : OperatingSystem.IsLinux() ? 3 : 0;

    public int processorCount => SystemInfo.processorCount;

    public int processorFrequency => DeviceFacts.ProcessorFrequencyMHz();

    public string processorType => DeviceFacts.ProcessorName() ?? SystemInfo.processorType;

    public int systemMemorySize => SystemInfo.systemMemorySize;

    public bool supportsVibration => false;

    public int graphicsDeviceID => DeviceFacts.Gpu().DeviceId;

    public string graphicsDeviceName => SystemInfo.graphicsDeviceName;

    public int graphicsDeviceType => DeviceFacts.HasRenderer ? 17 : 4;

    public string graphicsDeviceVendor => DeviceFacts.VendorName(DeviceFacts.Gpu().VendorId);

    public int graphicsDeviceVendorID => DeviceFacts.Gpu().VendorId;

    public string graphicsDeviceVersion => DeviceFacts.HasRenderer ? "OpenGL" : "Null";

    public int graphicsMemorySize => DeviceFacts.Gpu().MemoryMB;

    public bool graphicsMultiThreaded => false;

    public int graphicsShaderLevel => DeviceFacts.HasRenderer ? 30 : 0;
}

/// <summary>Facts about the machine that the engine does not report, read from the system where it exposes them.</summary>
internal static class DeviceFacts
{
    /// <summary>The first display adapter the system lists.</summary>
    internal readonly record struct GpuFacts(int VendorId, int DeviceId, int MemoryMB);

    /// <summary>True when a real renderer reported its adapter to the engine.</summary>
    public static bool HasRenderer =>
        !string.IsNullOrEmpty(SystemInfo.graphicsDeviceName) && SystemInfo.graphicsDeviceName != "Headless";

    /// <summary>The processor's model name (Linux: "model name" of /proc/cpuinfo), or null.</summary>
    public static string? ProcessorName()
    {
        var value = CpuInfoValue("model name") ?? CpuInfoValue("Hardware") ?? CpuInfoValue("Processor");
        return string.IsNullOrWhiteSpace(value) ? null : value;
    }

    /// <summary>The processor's highest frequency in MHz (Linux cpufreq, else /proc/cpuinfo), or 0.</summary>
    public static int ProcessorFrequencyMHz()
    {
        var khz = ReadText("/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq");
        if (long.TryParse(khz, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) && k > 0)
        {
            return (int)(k / 1000);
        }

        var mhz = CpuInfoValue("cpu MHz");
        return double.TryParse(mhz, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0
            ? (int)Math.Round(m)
            : 0;
    }

    /// <summary>PCI identifiers and video memory of the first display adapter under /sys/class/drm; zeros elsewhere.</summary>
    public static GpuFacts Gpu()
    {
        const string drm = "/sys/class/drm";
        try
        {
            if (!Directory.Exists(drm))
            {
                return default;
            }

            foreach (var card in Directory.EnumerateDirectories(drm, "card*").Order(StringComparer.Ordinal))
            {
                var device = Path.Combine(card, "device");
                var vendor = ParseHex(ReadText(Path.Combine(device, "vendor")));
                if (vendor == 0)
                {
                    continue;
                }

                var id = ParseHex(ReadText(Path.Combine(device, "device")));
                var vram = ReadText(Path.Combine(device, "mem_info_vram_total"));
                var memory = long.TryParse(vram, NumberStyles.Integer, CultureInfo.InvariantCulture, out var bytes)
                    ? (int)(bytes / (1024 * 1024))
                    : 0;
                return new GpuFacts(vendor, id, memory);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The system does not say.
        }

        return default;
    }

    /// <summary>The common name of a PCI display vendor.</summary>
    public static string VendorName(int vendorId) => vendorId switch
    {
        0x1002 => "ATI Technologies Inc.",
        0x10DE => "NVIDIA Corporation",
        0x8086 => "Intel",
        0x106B => "Apple",
        0x13B5 => "ARM",
        0x5143 => "Qualcomm",
        0x15AD => "VMware",
        0x1AF4 => "Red Hat (virtio)",
        0x1234 => "QEMU",
        0x80EE => "VirtualBox",
        0x1414 => "Microsoft",
        0 => string.Empty,
        _ => "0x" + vendorId.ToString("X4", CultureInfo.InvariantCulture),
    };

    private static string? CpuInfoValue(string key)
    {
        var text = ReadText("/proc/cpuinfo");
        if (text is null)
        {
            return null;
        }

        foreach (var line in text.Split('\n'))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0 && line[..colon].Trim().Equals(key, StringComparison.Ordinal))
            {
                return line[(colon + 1)..].Trim();
            }
        }

        return null;
    }

    private static int ParseHex(string? text)
    {
        if (text is null)
        {
            return 0;
        }

        var s = text.Trim();
        if (s.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
        {
            s = s[2..];
        }

        return int.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    private static string? ReadText(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
