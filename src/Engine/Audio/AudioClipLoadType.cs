namespace Framebeat.Engine.Audio;

/// <summary>How a clip keeps its samples.</summary>
public enum AudioClipLoadType
{
    /// <summary>Stream clips at least <see cref="AudioClip.StreamingThresholdSeconds"/> long, decode shorter ones whole.</summary>
    Auto = 0,

    /// <summary>Decode the whole clip into memory at load (hit sounds, short effects).</summary>
    DecompressOnLoad = 1,

    /// <summary>Decode in small blocks while playing and seek through the decoder (songs).</summary>
    Streaming = 2,
}
