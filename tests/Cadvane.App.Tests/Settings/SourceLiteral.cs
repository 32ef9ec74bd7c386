/*
 * Parses the C# sources under src/ with Roslyn and keeps every piece of string text together with
 * the place it was found. SettingDeclarationsTests searches the list for setting keys and scene
 * names written outside their declarations. The list is read once, when the type is first used,
 * and then shared.
 */
using Cadvane.Testing;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Cadvane.App.Tests.Settings;

/// <summary>One text written in the game's code: its file (from the repository root, with '/'), line and the text's contents.</summary>
internal readonly record struct SourceLiteral(string File, int Line, string Text, string LineText)
{
    public override string ToString() => $"{File}:{Line}: {LineText.Trim()}";

    /// <summary>Every string literal in the C# files under src/ (comments are not code, so not read), in file order.</summary>
    public static IReadOnlyList<SourceLiteral> All { get; } = Read();

    private static List<SourceLiteral> Read()
    {
        var root = RepoPaths.Root;
        var src = Path.Combine(root, "src");
        Assert.True(Directory.Exists(src), $"No source folder at {src}.");
        var found = new List<SourceLiteral>();
        foreach (var path in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Forward slashes on every platform, because callers compare the path with constants
            // written that way.
            var relative = Path.GetRelativePath(root, path).Replace('\\', '/');
            // Build output may hold generated C# that nobody edits by hand.
            if (relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal))
            {
                continue;
            }

            var text = System.IO.File.ReadAllText(path);
            var tree = CSharpSyntaxTree.ParseText(text, path: path);
            var lines = tree.GetText().Lines;
            foreach (var token in tree.GetRoot().DescendantTokens())
            {
                // The fixed parts of an interpolated string are tokens of their own, so
                // $"KEYS_{lanes}" yields the text "KEYS_".
                if (token.Kind() is SyntaxKind.StringLiteralToken or SyntaxKind.Utf8StringLiteralToken
                    or SyntaxKind.SingleLineRawStringLiteralToken or SyntaxKind.MultiLineRawStringLiteralToken
                    or SyntaxKind.InterpolatedStringTextToken)
                {
                    // Roslyn counts lines from 0: the index into lines stays as it is, and the
                    // stored number gets one added. A text over several lines is placed at its
                    // first.
                    var line = token.GetLocation().GetLineSpan().StartLinePosition.Line;
                    found.Add(new SourceLiteral(relative, line + 1, token.ValueText, lines[line].ToString()));
                }
            }
        }

        return found;
    }
}
