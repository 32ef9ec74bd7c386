using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;

namespace Cadvane.Engine.Settings;

/// <summary>
/// Reading, writing and setting aside the settings file. A write goes to a temporary file of its
/// own beside the target, then replaces the target by a rename, so a reader sees the old file or
/// the new one and never half of either.
/// </summary>
internal static class SettingsFile
{
    private const int c_ReadAttempts = 10;
    private const string c_TempSuffix = ".tmp";

    public static SettingsRead Read(string path)
    {
        // A file being replaced by another game can be briefly locked or missing: wait for it
        // rather than take it for absent or corrupt.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return Parse(ReadAllBytes(path));
            }
            catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
            {
                if (attempt >= c_ReadAttempts || !File.Exists(path))
                {
                    return SettingsRead.Missing();
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (attempt >= c_ReadAttempts)
                {
                    return SettingsRead.Unreadable(ex.Message);
                }
            }

            Thread.Sleep(attempt * 5);
        }
    }

    public static SettingsRead Parse(ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Span.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        if (!Utf8.IsValid(bytes.Span))
        {
            return SettingsRead.Malformed("it is not valid UTF-8 text");
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return SettingsRead.Malformed("the top level is not an object");
            }

            var values = new SettingsValues();
            var dropped = new List<string>();
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var key = property.Name;
                var value = property.Value;
                switch (value.ValueKind)
                {
                    case JsonValueKind.Number when value.TryGetInt32(out var i):
                        values.Apply(key, new SettingsChange(i, null));
                        break;
                    case JsonValueKind.String:
                        values.Apply(key, new SettingsChange(null, value.GetString()!));
                        break;
                    case JsonValueKind.Number:
                        values.Apply(key, SettingsChange.Delete);
                        dropped.Add($"{Quote(key)} is {Shorten(value.GetRawText())}, not a whole number of 32 bits");
                        break;
                    default:
                        values.Apply(key, SettingsChange.Delete);
                        dropped.Add($"{Quote(key)} is {Describe(value.ValueKind)}, neither a whole number nor a text");
                        break;
                }
            }

            return SettingsRead.Read(values, dropped);
        }
        catch (JsonException ex)
        {
            return SettingsRead.Malformed(ex.Message);
        }
        catch (InvalidOperationException ex)
        {
            // A key or text holding a \u escape of half a character.
            return SettingsRead.Malformed(ex.Message);
        }
    }

    /// <summary>Writes the values in place of the file; throws IOException or UnauthorizedAccessException on failure.</summary>
    public static void Write(string path, SettingsValues values)
    {
        var temp = $"{path}.{Guid.NewGuid():N}{c_TempSuffix}";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (key, value) in values.Ints.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    writer.WriteNumber(key, value);
                }

                foreach (var (key, value) in values.Texts.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    writer.WriteString(key, value);
                }

                writer.WriteEndObject();
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Temporary files left by a game that stopped mid-write. Only called under the lock, when no
    /// write of any game is under way.
    /// </summary>
    public static void DeleteLeftTemporaries(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        foreach (var temp in Directory.EnumerateFiles(folder, Path.GetFileName(path) + ".*" + c_TempSuffix))
        {
            TryDelete(temp);
        }
    }

    /// <summary>Renames the file aside so that nothing is lost; the new name, or null when it could not be moved.</summary>
    public static string? KeepAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n}";
        }

        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A key as it can stand in a one-line message: quoted, escaped, and cut when long.</summary>
    public static string Quote(string key) => $"\"{Shorten(JsonEncodedText.Encode(key).ToString())}\"";

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => kind.ToString().ToLowerInvariant(),
    };

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    private static byte[] ReadAllBytes(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _ = ex;
        }
    }
}
