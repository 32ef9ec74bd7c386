using System.Globalization;
using System.Text.Json;
using Cadvane.Engine.Logging;

namespace Cadvane.Engine.Settings;

/// <summary>
/// Small persistent key/value store (integers and texts) held in one JSON file. Every change is
/// written at once and atomically: a temporary file beside it, then a rename. A file that cannot
/// be read gives defaults and one warning, and is renamed aside so that nothing is lost.
/// Without a folder the store lives in memory only (tests, headless runs).
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> m_Ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_Texts = new(StringComparer.Ordinal);
    private readonly GameLog m_Log;

    // Set when a broken file could not be moved aside: it is then never overwritten.
    private bool m_AsideFailed;

    public StoredSettings(string? folder, GameLog log)
    {
        m_Log = log;
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>The file behind the store, or null when it lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>$XDG_CONFIG_HOME/cadvane, else ~/.config/cadvane.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, "cadvane");
    }

    public bool HasKey(string key) => m_Ints.ContainsKey(key) || m_Texts.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => m_Ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetText(string key, string defaultValue = "") => m_Texts.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        m_Texts.Remove(key);
        if (m_Ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        m_Ints[key] = value;
        Save();
    }

    public void SetText(string key, string value)
    {
        m_Ints.Remove(key);
        if (m_Texts.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        m_Texts[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (m_Ints.Remove(key) | m_Texts.Remove(key))
        {
            Save();
        }
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath))
        {
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the top level is not an object");
            }

            foreach (var property in doc.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.Number when property.Value.TryGetInt32(out var i):
                        m_Ints[property.Name] = i;
                        break;
                    case JsonValueKind.String:
                        m_Texts[property.Name] = property.Value.GetString()!;
                        break;
                    default:
                        throw new FormatException($"the value of \"{property.Name}\" is neither a whole number nor a text");
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            m_Ints.Clear();
            m_Texts.Clear();
            var aside = KeepAside(FilePath);
            var kept = aside is null ? "it could not be renamed and will not be overwritten" : $"it was kept as '{aside}'";
            m_Log.Warning($"Stored settings '{FilePath}' could not be read ({ex.Message}); using defaults, and {kept}.");
            m_AsideFailed = aside is null;
        }
    }

    private static string? KeepAside(string path)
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

    private void Save()
    {
        if (FilePath is null || m_AsideFailed)
        {
            return;
        }

        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = File.Create(temp))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (key, value) in m_Ints.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    writer.WriteNumber(key, value);
                }

                foreach (var (key, value) in m_Texts.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    writer.WriteString(key, value);
                }

                writer.WriteEndObject();
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_Log.Error($"Stored settings '{FilePath}' could not be written: {ex.Message}");
            TryDelete(temp);
        }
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
