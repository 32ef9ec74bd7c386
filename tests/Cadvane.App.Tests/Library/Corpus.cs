/*
 * Climbs from the test binaries' folder to the nearest one holding Cadvane.sln and steps from
 * there to the corpus beside it, throwing if either is missing.
 */
namespace Cadvane.App.Tests.Library;

/// <summary>The shared folder of real public charts beside the repository (../shared/corpus from its root).</summary>
internal static class Corpus
{
    public static string Folder
    {
        get
        {
            var folder = new DirectoryInfo(AppContext.BaseDirectory);
            while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Cadvane.sln")))
            {
                // Parent is null at the root, which ends the climb.
                folder = folder.Parent;
            }

            var corpus = folder is null ? null : Path.GetFullPath(Path.Combine(folder.FullName, "..", "shared", "corpus"));
            return corpus is not null && Directory.Exists(corpus)
                ? corpus
                : throw new DirectoryNotFoundException("The shared chart corpus (../shared/corpus beside the repository) is not there.");
        }
    }
}
