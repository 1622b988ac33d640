using Framebeat.Engine.Rendering;

namespace Persistent;

/// <summary>The configuration of <see cref="GlobalData"/>: resource paths of the rank pictures, difficulty colours, first back-jump scene.</summary>
public sealed class GlobalDataConfig
{
    public string? AP;
    public string? FC;
    public string? S;
    public string? A;
    public string? B;
    public string? C;
    public string? F;
    public List<Color> hardColor = new();
    public string return2Where = "SelectMusic";
}
