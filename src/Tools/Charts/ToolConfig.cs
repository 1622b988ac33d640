using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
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

    /// <summary>"calculatedAreaRange" and "reservedBits" from a gameplay tuning file.</summary>
    /// <exception cref="ToolException">The file is missing, is not JSON, or lacks a usable value.</exception>
    public static TuningValues LoadCurveTuning(string path)
    {
        var root = Load(path);
        var step = Number(root, path, "calculatedAreaRange");
        if (!(step > 0) || !double.IsFinite(step))
        {
            throw new ToolException(string.Create(CultureInfo.InvariantCulture, $"{path}: \"calculatedAreaRange\" is {step}; the integration step must be a positive number of seconds"));
        }

        var bits = Number(root, path, "reservedBits");
        if (bits != Math.Floor(bits) || bits is < 0 or > 15)
        {
            throw new ToolException(string.Create(CultureInfo.InvariantCulture, $"{path}: \"reservedBits\" is {bits}; it must be a whole number of decimals from 0 to 15"));
        }

        return new TuningValues { CalculatedAreaRange = (float)step, ReservedBits = (int)bits };
    }

    /// <summary>"linesPerBox" (at least 1) from a gameplay scene file.</summary>
    /// <exception cref="ToolException">The file is missing, is not JSON, or lacks a usable value.</exception>
    public static int LoadTemplateLines(string path)
    {
        var lines = Number(Load(path), path, "linesPerBox");
        if (lines != Math.Floor(lines) || lines < 1)
        {
            throw new ToolException(string.Create(CultureInfo.InvariantCulture, $"{path}: \"linesPerBox\" is {lines}; it must be a whole number of at least 1"));
        }

        return (int)lines;
    }

    private static JObject Load(string path)
    {
        try
        {
            return JObject.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ToolException($"{path}: cannot read the configuration ({e.Message})", e);
        }
        catch (JsonException e)
        {
            throw new ToolException($"{path}: not a JSON object ({e.Message})", e);
        }
    }

    /// <summary>A numeric value by key, matched exactly first and then without regard to case, as the game reads it.</summary>
    private static double Number(JObject root, string path, string key)
    {
        var token = root.GetValue(key, StringComparison.Ordinal) ?? root.GetValue(key, StringComparison.OrdinalIgnoreCase);
        if (token is null || token.Type is not (JTokenType.Integer or JTokenType.Float))
        {
            throw new ToolException($"{path}: \"{key}\" is missing or not a number");
        }

        return token.Value<double>();
    }
}
