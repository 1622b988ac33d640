namespace Framebeat.Tools.Content;

/// <summary>One difficulty a song offers: its folder name, its level text and its density.</summary>
internal sealed record ChartSpec(int Hard, string Level);
