/*
 * Tests AudioSource as a component on a GameObject, from its play calls down to the voices in the
 * mixer. Each test opens a HeadlessHost and puts a fresh mixer in AudioSettings.Mixer before it
 * adds the source, so the counts start from zero. That setting is shared by the whole process,
 * which is why the class joins the serial collection. Time passes only when a manual device is
 * advanced or follows the host's frames.
 */
using Framebeat.Engine.Audio;
using Framebeat.Engine.Audio.Devices;
using Framebeat.Engine.Hosting;
using static Framebeat.Engine.Tests.Audio.AudioTestData;

namespace Framebeat.Engine.Tests.Audio;

[Collection(AudioGlobalsCollection.Name)]
public class AudioSourceTests
{
    [Fact]
    public void SourcePlaysPausesAndSeeksItsClip()
    {
        using var host = new HeadlessHost();
        var mixer = AudioSettings.Mixer = new AudioMixer();
        using var device = new ManualAudioDevice();
        device.Start(mixer);
        var source = new GameObject("music").AddComponent<AudioSource>();

        source.clip = Ramp(96_000);
        // A muted source still moves through its clip, so half a second later it stands at 0.5 s.
        source.volume = 0;
        source.Play();
        Assert.True(source.isPlaying);
        device.Advance(0.5);
        Assert.Equal(0.5f, source.time, 1e-4f);
        Assert.Equal(0.5, AudioSettings.dspTime);

        source.time = 0; // rewind and make audible, as a music player's Play does
        source.volume = 1;
        var start = device.Mix(480);
        // Frame 0 of the ramp is not zero, so an exact 0 proves the gain starts at zero. The block
        // lasts 10 ms, so its last sample is at full volume.
        Assert.Equal(0f, start[0]); // fades in over 5 ms instead of clicking
        Assert.Equal(RampValue(479, 96_000), start[^1]);

        source.pitch = 2;
        device.Advance(0.25);
        // 0.25 s is 12,000 output frames, which at pitch 2 use up 24,000 source frames on top of
        // the 480 already played.
        Assert.Equal(480 + 24_000, source.timeSamples);

        source.Pause();
        device.Advance(1);
        Assert.False(source.isPlaying);
        Assert.Equal(480 + 24_000, source.timeSamples);
        source.UnPause();
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void AManualDeviceFollowingTheFramesKeepsTheSongInStepWithTheClock()
    {
        using var host = new HeadlessHost();
        var mixer = AudioSettings.Mixer = new AudioMixer();
        using var device = new ManualAudioDevice();
        device.Start(mixer);
        device.FollowFrames(host.Runtime);
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.clip = Ramp(480_000);
        source.Play();

        // 120 steps amount to 2 s, or 800 audio frames each. Nothing calls Advance, so the device
        // has to move with the host's frames.
        host.Step(120);

        Assert.Equal(2.0, AudioSettings.dspTime, 9);
        Assert.Equal(96_000, source.timeSamples);
    }

    [Fact]
    public void DeactivatingTheObjectCutsTheSoundAndADisabledSourceCannotPlay()
    {
        using var host = new HeadlessHost();
        var mixer = AudioSettings.Mixer = new AudioMixer();
        var go = new GameObject("hit");
        var source = go.AddComponent<AudioSource>();
        source.clip = Constant(0.3f, 48_000);
        source.Play();
        source.PlayOneShot(Constant(0.1f, 48_000), 0.5f);
        // The clip and the one-shot each hold a voice. Nothing mixes in this test, so voices can
        // only end through the calls below.
        Assert.Equal(2, mixer.ActiveVoiceCount);

        go.SetActive(false);
        Assert.False(source.isPlaying);
        Assert.Equal(0, mixer.ActiveVoiceCount);

        var lines = new List<string>();
        void Capture(LogLevel level, string message) => lines.Add(message);
        // The event is static, so the handler is removed in the finally block to keep it from
        // outliving the test.
        Debug.LogMessageReceived += Capture;
        try
        {
            // Playing on an inactive object must log a message and start no voice, without
            // throwing.
            source.Play();
        }
        finally
        {
            Debug.LogMessageReceived -= Capture;
        }
        Assert.Equal(0, mixer.ActiveVoiceCount);
        Assert.Contains(lines, l => l.Contains("cannot play", StringComparison.Ordinal));

        go.SetActive(true);
        source.Play();
        Assert.True(source.isPlaying);
        // Destroying the object while it plays has to release its voice at once, as deactivating
        // it does.
        Object.DestroyImmediate(go);
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }
}
