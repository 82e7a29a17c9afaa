using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Code;

/// <summary>
/// A destroyed object counts as absent, so presence is tested with IsPresent() alone: `?.` and `??` on a
/// component or an object would still reach a destroyed one, a null test would call it present, and `!` would
/// insist on it. One form everywhere, even where the value was filtered already, so that no reader has to know which.
/// </summary>
public sealed class PresenceRuleTests
{
    [Fact]
    public void The_game_tests_components_and_objects_for_presence_only_with_IsPresent()
    {
        var found = PresenceRule.Scan(Path.Combine(SourceTree.Root, "src", "Game"));
        Assert.True(found.Count == 0, "presence tested past IsPresent():\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_game_never_insists_that_a_manager_or_the_stage_is_there()
    {
        // A missing manager or stage is logged and the step returns its neutral value; `!` would throw instead.
        var insisting = new System.Text.RegularExpressions.Regex(@"\bInstance!|\bm_stage!|\bStage!");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(SourceTree.Root, "src", "Game"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (insisting.IsMatch(lines[i])) found.Add($"{Path.GetFileName(file)}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.True(found.Count == 0, "asserted present with `!`:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_scan_finds_each_form_that_would_reach_a_destroyed_component()
    {
        var dir = Directory.CreateTempSubdirectory("presence-").FullName;
        File.WriteAllText(Path.Combine(dir, "Sample.cs"), """
            using MergeLanes.Engine;
            class Sample : Behaviour
            {
                Transform? m_a;
                string? m_text;
                int? m_count;
                void Use()
                {
                    m_a?.SetParent(null, false);
                    var b = m_a ?? Transform;
                    if (m_a is null) return;
                    if (m_a != null) return;
                    var local = m_a.OrNull();
                    if (local is not null) return;
                    if (Transform.Parent == null) return;
                    if (local is { } found) found.SetParent(null, false);
                    m_a!.SetParent(null, false);
                    if (m_a.IsPresent()) m_a.SetParent(null, false);
                    var length = m_text?.Length ?? m_count ?? 0;
                    if (m_text is null || m_text! == "" || m_count is { } n) return;
                }
            }
            """);
        // Scene wiring may insist on what it has just built.
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "scenes", "Wiring.cs"), """
            using MergeLanes.Engine;
            static class Wiring
            {
                static void Build(Transform root) => root.Find("Text")!.SetParent(null, false);
            }
            """);

        var found = PresenceRule.Scan(dir);

        Assert.Equal(
            new[] { 9, 10, 11, 12, 14, 15, 16, 17 },
            found.Select(f => int.Parse(f.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.All(found, f => Assert.StartsWith("Sample.cs", f));
    }
}

/// <summary>Finds `?.`, `?[`, `??`, null tests and `!` on component- or object-typed values.</summary>
internal static class PresenceRule
{
    public static List<string> Scan(string directory)
    {
        var trees = Directory.EnumerateFiles(directory, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), new CSharpParseOptions(LanguageVersion.Preview), f))
            .ToList();
        // The game's own compiled assembly is among the test's; the sources stand in for it.
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => !Path.GetFileName(p).StartsWith("MergeLanes.", StringComparison.Ordinal));
        var references = platform.Append(typeof(Component).Assembly.Location).Select(p => MetadataReference.CreateFromFile(p));
        // The project's implicit usings: without them every List<> or Action would have no type, and pass unseen.
        var usings = CSharpSyntaxTree.ParseText(
            "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; " +
            "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;",
            new CSharpParseOptions(LanguageVersion.Preview));
        var compilation = CSharpCompilation.Create("PresenceScan", trees.Append(usings), references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var component = compilation.GetTypeByMetadataName(typeof(Component).FullName!)!;
        var gameObject = compilation.GetTypeByMetadataName(typeof(GameObject).FullName!)!;

        // A type the scan cannot resolve would hide what is done with it.
        var found = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error)
            .Select(d => "does not compile for the scan: " + d).ToList();
        foreach (var tree in trees)
        {
            var model = compilation.GetSemanticModel(tree);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                ExpressionSyntax? tested = node switch
                {
                    ConditionalAccessExpressionSyntax access => access.Expression,
                    BinaryExpressionSyntax { RawKind: (int)SyntaxKind.CoalesceExpression } coalesce => coalesce.Left,
                    BinaryExpressionSyntax { RawKind: (int)SyntaxKind.EqualsExpression or (int)SyntaxKind.NotEqualsExpression } eq
                        when eq.Right.IsKind(SyntaxKind.NullLiteralExpression) => eq.Left,
                    IsPatternExpressionSyntax { Pattern: ConstantPatternSyntax { Expression: LiteralExpressionSyntax lit } } pattern
                        when lit.IsKind(SyntaxKind.NullLiteralExpression) => pattern.Expression,
                    IsPatternExpressionSyntax { Pattern: UnaryPatternSyntax { Pattern: ConstantPatternSyntax { Expression: LiteralExpressionSyntax lit } } } pattern
                        when lit.IsKind(SyntaxKind.NullLiteralExpression) => pattern.Expression,
                    // `is { } x` is a null test too.
                    IsPatternExpressionSyntax { Pattern: RecursivePatternSyntax { Type: null, PositionalPatternClause: null, PropertyPatternClause.Subpatterns.Count: 0 } } pattern
                        => pattern.Expression,
                    // The scenes and generated content are wired once at build time from templates they made themselves.
                    PostfixUnaryExpressionSyntax { RawKind: (int)SyntaxKind.SuppressNullableWarningExpression } bang
                        when !IsBuildTime(directory, tree.FilePath) => bang.Operand,
                    _ => null,
                };
                if (tested is null) continue;
                var type = model.GetTypeInfo(tested).Type;
                if (!IsSceneType(type, component, gameObject)) continue;
                var line = tree.GetLineSpan(node.Span).StartLinePosition.Line + 1;
                found.Add($"{Path.GetRelativePath(directory, tree.FilePath)}:{line}: {node.ToString().Split('\n')[0].Trim()}");
            }
        }
        return found;
    }

    private static bool IsBuildTime(string directory, string file)
    {
        var top = Path.GetRelativePath(directory, file).Split(Path.DirectorySeparatorChar)[0];
        return top is "scenes" or "content";
    }

    private static bool IsSceneType(ITypeSymbol? type, INamedTypeSymbol component, INamedTypeSymbol gameObject)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, component) || SymbolEqualityComparer.Default.Equals(t, gameObject)) return true;
        return false;
    }
}

/// <summary>The repository's root, found from the test's output directory.</summary>
internal static class SourceTree
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "MergeLanes.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("MergeLanes.slnx not found above " + AppContext.BaseDirectory);
    }
}
