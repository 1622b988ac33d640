namespace Framebeat.Engine.Audio.Devices;

/// <summary>Opening an output with a silent fallback.</summary>
public static class AudioDevices
{
    /// <summary>
    /// Opens and starts the device <paramref name="open"/> makes; if making or starting it throws (no
    /// audio hardware, no sound server), logs why and starts a <see cref="SilentAudioDevice"/> instead.
    /// Never throws for a missing device.
    /// </summary>
    public static IAudioDevice OpenOrSilent(Func<IAudioDevice> open, AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(open);
        ArgumentNullException.ThrowIfNull(mixer);
        IAudioDevice? device = null;
        try
        {
            device = open();
            device.Start(mixer);
            AudioLog.WriteInfo($"Audio: output is {device.Name}.");
            return device;
        }
        catch (Exception e)
        {
            try
            {
                device?.Dispose();
            }
            catch (Exception)
            {
                // The failed device is dropped either way.
            }
            AudioLog.WriteError($"Audio: the sound device could not be opened: {e.GetType().Name}: {e.Message}");
            var silent = new SilentAudioDevice(e.Message);
            silent.Start(mixer);
            return silent;
        }
    }
}
