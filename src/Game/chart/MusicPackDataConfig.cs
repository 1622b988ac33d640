using Data.ChartData;
using Framebeat.Engine.Configuration;

namespace Persistent;

/// <summary>The configuration of <see cref="MusicPackData"/>: the song catalogue.</summary>
[ConfigSection("MusicPackData")]
public sealed class MusicPackDataConfig
{
    [Count(1, 100)]
    public Chapter[] chapters = [];
}
