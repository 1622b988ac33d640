using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Framebeat.Game.Tests.Architecture;

/// <summary>The top-level types one source file declares, read from its syntax.</summary>
internal sealed record SourceFile(string Path, string Project, IReadOnlyList<SourceFile.TypeDecl> Types, IReadOnlySet<string> Identifiers)
{
    /// <summary>A top-level type: its name without generic arity, and whether it is public.</summary>
    public sealed record TypeDecl(string Name, bool IsPublic);

    /// <summary>The file's name up to its first dot: "Algorithm.ChartRecords.cs" is a part of <c>Algorithm</c>.</summary>
    public string Stem => System.IO.Path.GetFileName(Path).Split('.')[0];

    public static SourceFile Parse(string path, string project, string text)
    {
        var root = CSharpSyntaxTree.ParseText(text, path: path).GetCompilationUnitRoot();
        var members = root.Members.SelectMany(m => m is BaseNamespaceDeclarationSyntax ns ? ns.Members : [m]);
        var types = new List<TypeDecl>();
        foreach (var member in members)
        {
            var name = member switch
            {
                BaseTypeDeclarationSyntax t => t.Identifier.ValueText,
                DelegateDeclarationSyntax d => d.Identifier.ValueText,
                _ => null,
            };
            if (name != null)
                types.Add(new TypeDecl(name, member.Modifiers.Any(SyntaxKind.PublicKeyword)));
        }
        var identifiers = root.DescendantTokens().Where(t => t.IsKind(SyntaxKind.IdentifierToken)).Select(t => t.ValueText).ToHashSet();
        return new SourceFile(path, project, types, identifiers);
    }

    /// <summary>Every C# file of the shipped projects under src/, outside the build folders.</summary>
    public static IReadOnlyList<SourceFile> All()
    {
        var src = System.IO.Path.Combine(RepositoryRoot(), "src");
        var files = new List<SourceFile>();
        foreach (var project in Directory.GetDirectories(src))
        {
            foreach (var file in Directory.EnumerateFiles(project, "*.cs", SearchOption.AllDirectories))
            {
                var relative = System.IO.Path.GetRelativePath(project, file);
                if (relative.StartsWith("bin" + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal)
                    || relative.StartsWith("obj" + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    continue;
                files.Add(Parse(System.IO.Path.GetRelativePath(src, file), System.IO.Path.GetFileName(project), File.ReadAllText(file)));
            }
        }
        return files;
    }

    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(System.IO.Path.Combine(dir.FullName, "Framebeat.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository (Framebeat.slnx) is not above the test's folder.");
    }
}
