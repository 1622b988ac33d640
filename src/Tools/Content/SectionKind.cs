namespace Framebeat.Tools.Content;

/// <summary>What a section does in the song; the chart generator reads it too.</summary>
internal enum SectionKind
{
    Intro,
    Verse,
    Build,
    Chorus,
    Break,
    Bridge,
    Outro,
}
