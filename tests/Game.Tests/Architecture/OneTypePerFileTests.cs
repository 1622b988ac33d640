namespace Framebeat.Game.Tests.Architecture;

/// <summary>
/// The rule of the source tree: a file declares one public type and is named after it ("Prefab.cs" holds
/// <c>Prefab&lt;T&gt;</c>; the generic and plain forms of one name count as one type; a part of a partial type may be
/// "Type.Part.cs"). Beside it a file may keep non-public helper types that no other file of its project names.
/// Nested types travel with their type and are not counted. Files that declare no type (global usings) are free.
/// </summary>
public class OneTypePerFileTests
{
    /// <summary>What is wrong with one file, or null when it keeps the rule.</summary>
    internal static string? Fault(SourceFile file, IEnumerable<SourceFile> project)
    {
        if (file.Types.Count == 0) return null;
        var names = file.Types.Select(t => t.Name).Distinct().ToList();
        var publicNames = file.Types.Where(t => t.IsPublic).Select(t => t.Name).Distinct().ToList();
        if (publicNames.Count > 1)
            return $"{file.Path} holds {publicNames.Count} public types ({string.Join(", ", publicNames)}): give each its own file";
        var main = publicNames.Count == 1 ? publicNames[0] : names.Contains(file.Stem) ? file.Stem : null;
        if (main == null || main != file.Stem)
            return $"{file.Path} is named after none of its main types ({string.Join(", ", publicNames.Count == 1 ? publicNames : names)})";
        var others = project.Where(f => f.Path != file.Path).ToList();
        foreach (var helper in names.Where(n => n != main))
        {
            var user = others.FirstOrDefault(f => f.Identifiers.Contains(helper));
            if (user != null)
                return $"{file.Path} keeps the helper {helper}, which {user.Path} uses too: give it its own file";
        }
        return null;
    }

    [Fact]
    public void EverySourceFileHoldsOnePublicTypeNamedAfterIt()
    {
        var files = SourceFile.All();
        Assert.True(files.Count > 300, $"only {files.Count} source files found under src/");
        var faults = files.GroupBy(f => f.Project)
            .SelectMany(project => project.Select(f => Fault(f, project)))
            .OfType<string>()
            .ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    public static TheoryData<string, string, string?> Cases => new()
    {
        { "Button.cs", "public class Button {}", null },
        { "Prefab.cs", "public sealed class Prefab<T> {} public static class Prefab {}", null },
        { "Algorithm.ChartRecords.cs", "public static partial class Algorithm {}", null },
        { "WavDecoder.cs", "public sealed class WavDecoder {} internal readonly struct WavFormat {}", null },
        { "Usings.cs", "global using Object = Framebeat.Engine.Object;", null },
        { "Slider.cs", "public class Slider {} public class Scrollbar {}", "holds 2 public types (Slider, Scrollbar)" },
        { "Font.cs", "public interface IFont {}", "is named after none of its main types (IFont)" },
        { "Tone.cs", "internal sealed class Synth {}", "is named after none of its main types (Synth)" },
        { "Chart.cs", "public class Chart {} internal class Box {}", "keeps the helper Box, which Other.cs uses too" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheRuleNamesWhatAFileDoesWrong(string name, string text, string? fault)
    {
        var file = SourceFile.Parse(name, "P", "namespace N;\n" + text);
        var other = SourceFile.Parse("Other.cs", "P", "namespace N; internal static class Other { static Box? box; }");
        var found = Fault(file, [file, other]);
        if (fault == null) Assert.Null(found);
        else Assert.Contains(fault, found);
    }
}
