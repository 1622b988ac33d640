using Framebeat.Engine.Configuration;
using UtilityCode;

namespace Framebeat.Tools.Charts;

/// <summary>
/// The game's configuration files that the chart tools follow: the gameplay tuning values
/// (ValueManager.json, for the scroll-curve integration) and the gameplay scene (Gameplay.json,
/// for the number of judge lines of the box template).
/// </summary>
internal static class ToolConfig
{
    public const string TuningFile = "ValueManager.json";
    public const string SceneFile = "Gameplay.json";

    /// <summary>
    /// The shipped configuration file <paramref name="name"/>: assets/Config/ under the current folder
    /// (the repository root), else the copy beside the tool.
    /// </summary>
    public static string Shipped(string name)
    {
        var local = Path.Combine("assets", "Config", name);
        if (File.Exists(local))
        {
            return local;
        }

        var packaged = Path.Combine(AppContext.BaseDirectory, "assets", "Config", name);
        return File.Exists(packaged) ? packaged : local;
    }

    /// <summary>"calculatedAreaRange" and "reservedBits" of a gameplay tuning file (over the shipped one, key by key).</summary>
    /// <exception cref="ToolException">The file cannot be read, or one of its values is not one the game would take.</exception>
    public static TuningValues LoadCurveTuning(string path)
    {
        var tuning = Load<Manager.ValueManager>(Path.GetFileNameWithoutExtension(TuningFile), path);
        return new TuningValues { CalculatedAreaRange = tuning.calculatedAreaRange, ReservedBits = tuning.reservedBits };
    }

    /// <summary>"linesPerBox" of a gameplay scene file (over the shipped one, key by key).</summary>
    /// <exception cref="ToolException">The file cannot be read, or one of its values is not one the game would take.</exception>
    public static int LoadTemplateLines(string path) => Load<Scenes.Gameplay.GameplayConfig>(Path.GetFileNameWithoutExtension(SceneFile), path).linesPerBox;

    /// <summary>
    /// The section read as the game reads it, with <paramref name="path"/> over the shipped file; where the game would
    /// report a value and keep the shipped one, the tool refuses the file with the same report.
    /// </summary>
    private static T Load<T>(string section, string path) where T : new()
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ToolException($"{path}: cannot read the configuration ({e.Message})", e);
        }

        var shipped = Path.GetDirectoryName(Path.GetFullPath(Shipped(section + ".json")))!;
        var source = new ConfigSource(shipped, null).WithOverride(section, text, path);
        var before = source.Problems.Count;
        var values = source.Load<T>();
        var problems = source.Problems.Skip(before).ToList();
        if (problems.Count > 0)
        {
            throw new ToolException(string.Join("; ", problems));
        }

        return values;
    }
}
