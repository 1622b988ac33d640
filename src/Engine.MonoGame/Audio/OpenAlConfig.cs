using System.Runtime.InteropServices;

namespace Framebeat.Engine.MonoGame.Audio;

/// <summary>
/// Points OpenAL Soft at the game's own configuration (a short device period for low output
/// latency) unless the player has set ALSOFT_CONF. OpenAL reads the native environment when it
/// starts, which .NET's Environment.SetEnvironmentVariable does not change on Unix, so libc's
/// setenv is called; this must happen before the first sound object is made.
/// </summary>
public static partial class OpenAlConfig
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    public static void Apply(int periodFrames, int periods)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_CONF"))) return;
        try
        {
            var path = Path.Combine(Path.GetTempPath(), "framebeat-alsoft.conf");
            File.WriteAllText(path, $"[general]\nfrequency = 48000\nperiod_size = {periodFrames}\nperiods = {periods}\n");
            SetEnv("ALSOFT_CONF", path, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.Log($"audio: default OpenAL configuration ({e.Message})");
        }
    }
}
