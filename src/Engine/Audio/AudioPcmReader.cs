using Framebeat.Engine.Audio.Decoding;

namespace Framebeat.Engine.Audio;

/// <summary>
/// Reads a WAV, OGG Vorbis or MP3 file as interleaved float PCM from start to end, a block at a time, with the same
/// decoders clips play through (imports measure and mix music with it).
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
        return new AudioPcmReader(AudioClip.OpenFileDecoder(path));
    }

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
