using System.Text;

namespace Library.Import;

/// <summary>A source text and how it was read: null <see cref="Encoding"/> means UTF-8.</summary>
public readonly record struct DecodedText(string Text, string? Encoding);
