using Data.ChartData;

namespace Persistent;

/// <summary>The configuration of <see cref="MusicPackData"/>: the song catalogue.</summary>
public sealed class MusicPackDataConfig
{
    public Chapter[]? chapters;
}
