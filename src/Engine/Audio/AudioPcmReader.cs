using Framebeat.Engine.Audio.Decoding;

namespace Framebeat.Engine.Audio;

/// <summary>
/// Reads a WAV, OGG Vorbis or MP3 file as interleaved float PCM from start to end, a block at a time, with the same
/// decoders clips play through (imports measure and mix music with it). OGG Vorbis is read through a decoder that
/// keeps to the file's granule positions, so that frames NVorbis loses reading straight through are put back here.
/// </summary>
public sealed class AudioPcmReader : IDisposable
{
    private readonly IAudioDecoder decoder;

    private AudioPcmReader(IAudioDecoder decoder) => this.decoder = decoder;

    /// <summary>Opens <paramref name="path"/>, told apart by its content.</summary>
    /// <exception cref="InvalidDataException">Not a WAV, OGG Vorbis or MP3 file that can be read.</exception>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    public static AudioPcmReader Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return new AudioPcmReader(AudioClip.OpenFileDecoder(path, verified: true));
    }

    /// <summary>
    /// How often the reading had to be mended so far: an OGG Vorbis file on which NVorbis, reading straight through,
    /// loses frames (as many are put back where they went missing, so this reader's output keeps the file's timeline).
    /// </summary>
    public int Corrections => decoder is TimelineOggDecoder timeline ? timeline.Corrections : 0;

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels => decoder.Channels;

    public int SampleRate => decoder.SampleRate;

    /// <summary>Length in frames as the file's headers tell it.</summary>
    public long TotalFrames => decoder.TotalFrames;

    public double LengthSeconds => (double)decoder.TotalFrames / decoder.SampleRate;

    /// <summary>Decodes up to <paramref name="frames"/> frames into <paramref name="buffer"/>; 0 at the end.</summary>
    public int Read(float[] buffer, int frames)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        return decoder.Read(buffer, Math.Min(frames, buffer.Length / Math.Max(1, decoder.Channels)));
    }

    public void Dispose() => decoder.Dispose();
}
