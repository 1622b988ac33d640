namespace Framebeat.Engine.Configuration;

/// <summary>What a configured string must be, beyond a string.</summary>
public enum TextRule
{
    /// <summary>Any text but the empty one.</summary>
    NotEmpty,

    /// <summary>A folder given in full (rooted, from the drive or "/"), or empty for the built-in choice.</summary>
    AbsoluteFolderOrEmpty,

    /// <summary>A plain file name: no folder part, not "." or "..", no character a file name cannot hold.</summary>
    FileName,

    /// <summary>A packaged resource's path below assets/: relative, with no ".." part.</summary>
    ResourcePath,
}
