namespace Cadvane.App.Tests.Skins;

/// <summary>A skins folder of the test's own, deleted afterwards; skins are written into it by name.</summary>
internal sealed class SkinFolder : IDisposable
{
    /// <summary>The smallest whole PNG: one red pixel.</summary>
    public static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    public string Root { get; } = Directory.CreateTempSubdirectory("cadvane-skins-").FullName;

    /// <summary>Writes skin <paramref name="name"/> with <paramref name="json"/> and the files given (name → bytes).</summary>
    public string Write(string name, string json, params (string File, byte[] Bytes)[] files)
    {
        var folder = Path.Join(Root, name);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Join(folder, "skin.json"), json);
        foreach (var (file, bytes) in files)
        {
            File.WriteAllBytes(Path.Join(folder, file), bytes);
        }

        return folder;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
