using System.Text.RegularExpressions;

namespace MergeLanes.Game.Tests.Code;

/// <summary>Test names read as sentences with underscores, the suite's one naming style.</summary>
public sealed partial class TestNameTests
{
    [Fact]
    public void Every_test_in_the_suite_is_named_as_a_sentence_with_underscores()
    {
        var pascal = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(SourceTree.Root, "tests"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(file);
            foreach (Match mark in TestMark().Matches(text))
            {
                var method = MethodName().Match(text, mark.Index);
                if (method.Success && !method.Groups["name"].Value.Contains('_', StringComparison.Ordinal))
                    pascal.Add(Path.GetFileName(file) + ": " + method.Groups["name"].Value);
            }
        }
        Assert.True(pascal.Count == 0, "named without underscores:\n" + string.Join("\n", pascal));
    }

    [GeneratedRegex(@"\[(?:Skippable)?(?:Fact|Theory)\b")]
    private static partial Regex TestMark();

    // The first method after a mark is the test it marks, past any data rows.
    [GeneratedRegex(@"public\s+(?:async\s+)?[\w<>]+\s+(?<name>\w+)\s*\(")]
    private static partial Regex MethodName();
}
