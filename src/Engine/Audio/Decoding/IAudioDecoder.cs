namespace Framebeat.Engine.Audio.Decoding;

/// <summary>A sequential PCM source with random access by frame, used for streamed clips.</summary>
internal interface IAudioDecoder : IDisposable
{
    int Channels { get; }

    int SampleRate { get; }

    /// <summary>Length in frames (one frame holds one sample per channel).</summary>
    long TotalFrames { get; }

    /// <summary>Decodes up to <paramref name="frames"/> interleaved frames into the buffer; returns the frames written (0 at the end).</summary>
    int Read(float[] buffer, int frames);

    /// <summary>Moves the read position to the given frame.</summary>
    void Seek(long frame);
}
