namespace Framebeat.Tools.Content;

/// <summary>Colours of a song's pictures, as RGB triples 0..255.</summary>
internal sealed record Palette((int R, int G, int B) Dark, (int R, int G, int B) Mid, (int R, int G, int B) Light, (int R, int G, int B) Accent);
