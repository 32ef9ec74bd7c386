using Xunit;

namespace Cadvane.Testing;

/// <summary>
/// Places the tests read from, found from the repository: its root is the nearest folder above the
/// test assembly that holds Cadvane.sln, and the shared files sit beside it in ../shared.
/// A place that is missing fails the test that asked for it, with the path it looked at.
/// </summary>
public static class RepoPaths
{
    private const string c_Solution = "Cadvane.sln";

    /// <summary>The repository's root folder.</summary>
    public static string Root
    {
        get
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, c_Solution)))
                {
                    return folder.FullName;
                }
            }

            Assert.Fail($"No {c_Solution} in any folder above {AppContext.BaseDirectory}: the tests run from outside the repository.");
            return string.Empty;
        }
    }

    /// <summary>The shared folder beside the repository (../shared from its root).</summary>
    public static string Shared => Existing(Path.GetFullPath(Path.Combine(Root, "..", "shared")), "the shared folder");

    /// <summary>The shared chart corpus (../shared/corpus from the repository root).</summary>
    public static string SharedCorpus => Existing(Path.GetFullPath(Path.Combine(Root, "..", "shared", "corpus")), "the shared chart corpus");

    /// <summary>A file of the shared chart corpus, by its path inside it; it must be there.</summary>
    public static string InSharedCorpus(params string[] parts)
    {
        var path = Path.Combine([SharedCorpus, .. parts]);
        Assert.True(File.Exists(path), $"The shared chart corpus has no file {path} (looked for from the repository at {Root}).");
        return path;
    }

    private static string Existing(string folder, string what)
    {
        Assert.True(Directory.Exists(folder), $"{char.ToUpperInvariant(what[0])}{what[1..]} is not at {folder} (../shared from the repository root {Root}).");
        return folder;
    }
}
