namespace Manager;

/// <summary>Why a finished play did not reach the archive file.</summary>
public enum SaveFailure
{
    /// <summary>The archive could not be encoded or written (a full or read-only data folder, missing keys).</summary>
    WriteFailed = 0,

    /// <summary>The result cannot be stored: a difficulty outside the five, or a score above the full score.</summary>
    InvalidResult = 1,
}
