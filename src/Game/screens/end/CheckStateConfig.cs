using Framebeat.Engine.Configuration;

namespace Scenes.End;

/// <summary>The seasonal mode's access code (Config/CheckState.json), spelled by the hidden song's results and asked for by its code item.</summary>
[ConfigSection("CheckState")]
public sealed class CheckStateConfig
{
    [Pattern("^[0-9]{8}$", "eight digits")]
    public string? accessCode;
}
