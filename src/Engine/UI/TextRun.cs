using System.Numerics;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

/// <summary>One laid-out run of text in a single style, in the text's layout units (origin at the top-left of its rectangle, y down).</summary>
public sealed class TextRun
{
    private char[] chars = new char[16];
    private int length;
    private string? textString = "";

    /// <summary>The run's characters (drawing reads these; they are reused when the text changes).</summary>
    public ReadOnlySpan<char> Chars => chars.AsSpan(0, length);

    /// <summary>The run's characters as a string, made when first read after a change.</summary>
    public string Text => textString ??= new string(chars, 0, length);

    internal void SetChars(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars))
        {
            return;
        }
        if (chars.Length < value.Length)
        {
            chars = new char[Math.Max(value.Length, chars.Length * 2)];
        }
        value.CopyTo(chars);
        length = value.Length;
        textString = null;
    }

    public IFont Font = FixedAdvanceFont.Default;
    public float FontSize;
    public bool Bold;
    /// <summary>Top-left corner of the run's line box, layout units.</summary>
    public float X;
    public float Y;
    public float Width;
    public float Height;
    /// <summary>Colour of the run before group alpha.</summary>
    public Color Color;
    /// <summary>Index into the text's links, or -1.</summary>
    public int LinkIndex = -1;
    /// <summary>Line number, from 0.</summary>
    public int Line;

    internal bool explicitColor;
    internal float lineTop;
    internal float lineHeight;

    public Vector2 Position => new(X, Y);

    public override string ToString() => $"\"{Text}\" @({X:0.#},{Y:0.#}) size {FontSize}";
}
