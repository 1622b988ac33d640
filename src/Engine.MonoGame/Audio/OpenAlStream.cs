using System.Runtime.InteropServices;

namespace Framebeat.Engine.MonoGame.Audio;

/// <summary>
/// One OpenAL source fed with a ring of 16-bit stereo buffers, through the OpenAL library MonoGame ships
/// and has already opened (its context is current for the whole process). MonoGame reserves every source
/// the device has for its pool, so the source is the one MonoGame gave a streaming sound that is never
/// played through MonoGame (and so never touched by it until it is disposed). Calls may come from any
/// one thread at a time.
/// </summary>
internal sealed unsafe class OpenAlStream : IDisposable
{
    private const int AL_NO_ERROR = 0;
    private const int AL_SOURCE_RELATIVE = 0x202;
    private const int AL_SOURCE_STATE = 0x1010;
    private const int AL_PLAYING = 0x1012;
    private const int AL_BUFFERS_QUEUED = 0x1015;
    private const int AL_BUFFERS_PROCESSED = 0x1016;
    private const int AL_GAIN = 0x100A;
    private const int AL_BUFFER = 0x1009;
    private const int AL_FORMAT_STEREO16 = 0x1103;
    private const int AL_SEC_OFFSET_LATENCY_SOFT = 0x1201;

    private readonly delegate* unmanaged[Cdecl]<int> alGetError;
    private readonly delegate* unmanaged[Cdecl]<int, uint*, void> alGenBuffers;
    private readonly delegate* unmanaged[Cdecl]<int, uint*, void> alDeleteBuffers;
    private readonly delegate* unmanaged[Cdecl]<uint, int, void*, int, int, void> alBufferData;
    private readonly delegate* unmanaged[Cdecl]<uint, int, uint*, void> alSourceQueueBuffers;
    private readonly delegate* unmanaged[Cdecl]<uint, int, uint*, void> alSourceUnqueueBuffers;
    private readonly delegate* unmanaged[Cdecl]<uint, int, int*, void> alGetSourcei;
    private readonly delegate* unmanaged[Cdecl]<uint, int, int, void> alSourcei;
    private readonly delegate* unmanaged[Cdecl]<uint, int, float, void> alSourcef;
    private readonly delegate* unmanaged[Cdecl]<uint, void> alSourcePlay;
    private readonly delegate* unmanaged[Cdecl]<uint, void> alSourceStop;

    // AL_SOFT_source_latency: the play position with the device's own latency; null when OpenAL lacks it.
    private readonly delegate* unmanaged[Cdecl]<uint, int, double*, void> alGetSourcedvSOFT;

    private readonly uint source;
    private readonly uint[] buffers;
    private readonly Stack<uint> free = new();
    private readonly int sampleRate;
    private bool disposed;

    public OpenAlStream(uint source, int bufferCount, int sampleRate)
    {
        this.source = source;
        this.sampleRate = sampleRate;
        var lib = LoadLibrary();
        alGetError = (delegate* unmanaged[Cdecl]<int>)Export(lib, "alGetError");
        alGenBuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)Export(lib, "alGenBuffers");
        alDeleteBuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)Export(lib, "alDeleteBuffers");
        alBufferData = (delegate* unmanaged[Cdecl]<uint, int, void*, int, int, void>)Export(lib, "alBufferData");
        alSourceQueueBuffers = (delegate* unmanaged[Cdecl]<uint, int, uint*, void>)Export(lib, "alSourceQueueBuffers");
        alSourceUnqueueBuffers = (delegate* unmanaged[Cdecl]<uint, int, uint*, void>)Export(lib, "alSourceUnqueueBuffers");
        alGetSourcei = (delegate* unmanaged[Cdecl]<uint, int, int*, void>)Export(lib, "alGetSourcei");
        alSourcei = (delegate* unmanaged[Cdecl]<uint, int, int, void>)Export(lib, "alSourcei");
        alSourcef = (delegate* unmanaged[Cdecl]<uint, int, float, void>)Export(lib, "alSourcef");
        alSourcePlay = (delegate* unmanaged[Cdecl]<uint, void>)Export(lib, "alSourcePlay");
        alSourceStop = (delegate* unmanaged[Cdecl]<uint, void>)Export(lib, "alSourceStop");
        alGetSourcedvSOFT = (delegate* unmanaged[Cdecl]<uint, int, double*, void>)Extension(lib, "AL_SOFT_source_latency", "alGetSourcedvSOFT");

        alGetError();
        buffers = new uint[bufferCount];
        fixed (uint* b = buffers) alGenBuffers(bufferCount, b);
        if (alGetError() != AL_NO_ERROR)
        {
            throw new InvalidOperationException("OpenAL could not make the stream's buffers");
        }
        foreach (var b in buffers) free.Push(b);
        alSourcei(source, AL_SOURCE_RELATIVE, 1);
        alSourcef(source, AL_GAIN, 1f);
        Check("alSourcei");
    }

    /// <summary>Buffers queued on the source and not yet played, after taking back the played ones.</summary>
    public int Reclaim()
    {
        int processed;
        alGetSourcei(source, AL_BUFFERS_PROCESSED, &processed);
        if (processed > 0)
        {
            var done = stackalloc uint[processed];
            alSourceUnqueueBuffers(source, processed, done);
            for (var i = 0; i < processed; i++) free.Push(done[i]);
        }
        int queued;
        alGetSourcei(source, AL_BUFFERS_QUEUED, &queued);
        Check("alGetSourcei");
        return queued;
    }

    /// <summary>
    /// How far the sound just queued is from the speaker: <paramref name="unplayed"/> is the queued audio
    /// the source has not played yet (from <paramref name="queuedFrames"/>, the frames of the buffers still
    /// queued after <see cref="Reclaim"/>), <paramref name="device"/> what OpenAL itself holds beyond the
    /// source (its mixing buffer and the sound server's), both in seconds. False when OpenAL cannot tell.
    /// </summary>
    public bool TryGetLatency(int queuedFrames, out double unplayed, out double device)
    {
        unplayed = 0;
        device = 0;
        if (alGetSourcedvSOFT == null) return false;
        var values = stackalloc double[2];
        alGetSourcedvSOFT(source, AL_SEC_OFFSET_LATENCY_SOFT, values);
        if (alGetError() != AL_NO_ERROR) return false;
        unplayed = Math.Max(0, queuedFrames / (double)sampleRate - values[0]);
        device = Math.Max(0, values[1]);
        return true;
    }

    /// <summary>Queues <paramref name="count"/> bytes of 16-bit stereo (copied by OpenAL).</summary>
    public void Queue(byte[] pcm, int count)
    {
        if (!free.TryPop(out var buffer)) return;
        fixed (byte* p = pcm) alBufferData(buffer, AL_FORMAT_STEREO16, p, count, sampleRate);
        alSourceQueueBuffers(source, 1, &buffer);
        Check("alSourceQueueBuffers");
    }

    /// <summary>Starts the source if it is not playing (at the start, or after it ran dry); true when it had stopped.</summary>
    public bool EnsurePlaying()
    {
        int state;
        alGetSourcei(source, AL_SOURCE_STATE, &state);
        if (state == AL_PLAYING) return false;
        alSourcePlay(source);
        Check("alSourcePlay");
        return true;
    }

    private void Check(string call)
    {
        var error = alGetError();
        if (error != AL_NO_ERROR) throw new InvalidOperationException($"OpenAL {call} failed (error 0x{error:X})");
    }

    private static IntPtr LoadLibrary()
    {
        var assembly = typeof(OpenAlStream).Assembly;
        foreach (var name in new[] { "openal", "libopenal.so.1", "libopenal.so", "soft_oal.dll", "openal32.dll", "libopenal.dylib", "libopenal.1.dylib" })
        {
            if (NativeLibrary.TryLoad(name, assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var handle))
                return handle;
        }
        throw new DllNotFoundException("the OpenAL library was not found");
    }

    /// <summary>An extension function, or null when the extension is missing.</summary>
    private static IntPtr Extension(IntPtr lib, string extension, string function)
    {
        if (!NativeLibrary.TryGetExport(lib, "alIsExtensionPresent", out var isPresent)) return IntPtr.Zero;
        var name = System.Text.Encoding.ASCII.GetBytes(extension + "\0");
        fixed (byte* n = name)
        {
            if (((delegate* unmanaged[Cdecl]<byte*, byte>)isPresent)(n) == 0) return IntPtr.Zero;
        }
        return NativeLibrary.TryGetExport(lib, function, out var f) ? f : IntPtr.Zero;
    }

    private static IntPtr Export(IntPtr lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var f) ? f : throw new EntryPointNotFoundException($"OpenAL has no {name}");

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        alSourceStop(source);
        int processed;
        alGetSourcei(source, AL_BUFFERS_PROCESSED, &processed);
        if (processed > 0)
        {
            var done = stackalloc uint[processed];
            alSourceUnqueueBuffers(source, processed, done);
        }
        // The source goes back to MonoGame with no buffer attached.
        alSourcei(source, AL_BUFFER, 0);
        fixed (uint* b = buffers) alDeleteBuffers(buffers.Length, b);
        alGetError();
    }
}
