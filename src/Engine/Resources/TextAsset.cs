using System.Text;

namespace Framebeat.Engine;

/// <summary>A packaged text or binary file.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string name { get; } = name;

    public byte[] bytes { get; } = bytes;

    /// <summary>The content as UTF-8 (a byte-order mark is skipped).</summary>
    public string text => Encoding.UTF8.GetString(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes);

    public override string ToString() => text;
}
