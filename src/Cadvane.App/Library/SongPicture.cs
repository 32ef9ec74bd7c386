using Cadvane.App.Library.Index;

namespace Cadvane.App.Library;

/// <summary>
/// Finds the picture a chart names (its background, else its banner) as a file inside its song
/// folder: a name that leads outside the folder, through a broken or looping link, to something
/// that is not a PNG or JPEG file, or to a file too large is refused with the reason.
/// </summary>
public static class SongPicture
{
    /// <summary>The largest picture file read.</summary>
    public const long MaxBytes = 16L << 20;

    private static readonly string[] s_Kinds = { ".png", ".jpg", ".jpeg" };

    /// <summary>The picture's real path; null (with the reason when the chart names one) when there is none to show.</summary>
    public static string? Find(IndexedChart chart, out string? refusal)
    {
        ArgumentNullException.ThrowIfNull(chart);
        refusal = null;
        foreach (var name in new[] { chart.Background, chart.Banner })
        {
            if (string.IsNullOrWhiteSpace(name))
            {
                continue;
            }

            if (Resolve(chart.Folder, name, out refusal) is { } path)
            {
                return path;
            }
        }

        return null;
    }

    private static string? Resolve(string folder, string name, out string? refusal)
    {
        if (!s_Kinds.Contains(Path.GetExtension(name).ToLowerInvariant()))
        {
            refusal = $"picture '{name}': only PNG and JPEG pictures are shown";
            return null;
        }

        var real = SongFiles.Inside(RealPath.Resolve(folder) ?? folder, name, out var why);
        why ??= real is null ? null : SongFiles.FileProblem(real, MaxBytes);
        refusal = why is null ? null : $"picture '{name}': {why}";
        return why is null ? real : null;
    }
}
