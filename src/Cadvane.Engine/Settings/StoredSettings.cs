using Cadvane.Engine.Logging;

namespace Cadvane.Engine.Settings;

/// <summary>
/// Small persistent key/value store (integers and texts) held in one JSON file. Every change is
/// written at once and atomically. Several games may share the file: each write takes a lock
/// file, re-reads the file and changes only its own keys in it, so no game's keys are lost.
/// A file that cannot be read gives defaults and one warning the player is shown, and is renamed
/// aside so that nothing is lost; a single bad value costs only its own key. Without a folder the store lives
/// in memory only (tests, headless runs).
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";

    /// <summary>The lock file beside the settings file that games take while they read or write it.</summary>
    public const string LockFileName = FileName + ".lock";

    // Bad keys named in the one warning about them; the rest are counted.
    private const int c_ListedKeys = 3;

    private static readonly TimeSpan s_LockPatience = TimeSpan.FromSeconds(2);

    private readonly SettingsValues m_Values = new();

    // Changes not yet in the file (a write that failed is retried with the next one).
    private readonly Dictionary<string, SettingsChange> m_Unwritten = new(StringComparer.Ordinal);

    // Keys already warned about for being read as the wrong type.
    private readonly HashSet<string> m_WarnedKeys = new(StringComparer.Ordinal);
    private readonly GameLog m_Log;

    // Set when a broken file could not be moved aside: it is then never overwritten.
    private bool m_Untouchable;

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

    public bool HasKey(string key) => m_Values.Ints.ContainsKey(key) || m_Values.Texts.ContainsKey(key);

    /// <summary>The whole number under the key; the default when it is absent or holds a text (with one warning).</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (m_Values.Ints.TryGetValue(key, out var v))
        {
            return v;
        }

        WarnIfOtherType(key, m_Values.Texts.ContainsKey(key), "a text, not a whole number");
        return defaultValue;
    }

    /// <summary>The text under the key; the default when it is absent or holds a whole number (with one warning).</summary>
    public string GetText(string key, string defaultValue = "")
    {
        if (m_Values.Texts.TryGetValue(key, out var v))
        {
            return v;
        }

        WarnIfOtherType(key, m_Values.Ints.ContainsKey(key), "a whole number, not a text");
        return defaultValue;
    }

    public void SetInt(string key, int value) => Change(key, new SettingsChange(value, null));

    public void SetText(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Change(key, new SettingsChange(null, value));
    }

    public void DeleteKey(string key) => Change(key, SettingsChange.Delete);

    private void Change(string key, SettingsChange change)
    {
        ArgumentNullException.ThrowIfNull(key);
        m_Values.Apply(key, change);
        m_WarnedKeys.Remove(key);
        if (FilePath is null)
        {
            return;
        }

        m_Unwritten[key] = change;
        Save(FilePath);
    }

    private void WarnIfOtherType(string key, bool holdsOtherType, string what)
    {
        if (holdsOtherType && m_WarnedKeys.Add(key))
        {
            m_Log.Warning($"Stored settings '{FilePath ?? "(memory)"}': {SettingsFile.Quote(key)} holds {what}; using the default.");
        }
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath))
        {
            return;
        }

        // Read under the lock when it can be had, so that a broken file is never confused with one
        // being written; without it (a read-only folder) the file is read as it is.
        using var held = SettingsFileLock.TryTake(Path.Combine(Path.GetDirectoryName(FilePath)!, LockFileName), s_LockPatience, out _);
        var read = ReadOrSetAside(FilePath, quiet: false);
        if (read?.State == SettingsReadState.Unreadable)
        {
            // Not corrupt, only out of reach: each write tries to merge with it again.
            m_Log.PlayerWarning($"Stored settings '{FilePath}' could not be read ({read.Problem}); using defaults for now.");
        }
        else if (read is not null)
        {
            m_Values.CopyFrom(read.Values);
        }
    }

    /// <summary>
    /// The file as read (a malformed one has been set aside and holds no values); null when it was
    /// malformed and could not be set aside (it is then left alone for good).
    /// </summary>
    private SettingsRead? ReadOrSetAside(string path, bool quiet)
    {
        var read = SettingsFile.Read(path);
        switch (read.State)
        {
            case SettingsReadState.Read:
                if (!quiet && read.Dropped.Count > 0)
                {
                    var listed = string.Join("; ", read.Dropped.Take(c_ListedKeys));
                    var more = read.Dropped.Count > c_ListedKeys ? $" (and {read.Dropped.Count - c_ListedKeys} more)" : "";
                    m_Log.PlayerWarning($"Stored settings '{path}': {listed}{more}; {(read.Dropped.Count == 1 ? "that key was" : "those keys were")} left out and the others kept.");
                }

                return read;
            case SettingsReadState.Malformed:
                var aside = SettingsFile.KeepAside(path);
                var kept = aside is null ? "it could not be renamed and will not be overwritten" : $"it was kept as '{aside}'";
                m_Log.PlayerWarning($"Stored settings '{path}' could not be read ({read.Problem}); using defaults, and {kept}.");
                m_Untouchable |= aside is null;
                return aside is null ? null : read;
            default:
                return read;
        }
    }

    private void Save(string path)
    {
        if (m_Untouchable)
        {
            return;
        }

        try
        {
            var folder = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(folder);
            using var held = SettingsFileLock.TryTake(Path.Combine(folder, LockFileName), s_LockPatience, out var problem);
            if (held is null)
            {
                m_Log.PlayerError($"Stored settings '{path}' could not be written: {problem}.");
                return;
            }

            // Merge into what is in the file now: other games' keys stay as they wrote them.
            var current = ReadOrSetAside(path, quiet: true);
            if (current is null)
            {
                return;
            }

            if (current.State == SettingsReadState.Unreadable)
            {
                m_Log.PlayerError($"Stored settings '{path}' could not be written: the file in place cannot be read to merge with ({current.Problem}).");
                return;
            }

            // A file another game left broken has just been set aside: this game's values replace it.
            var merged = current.Values;
            var changed = current.Dropped.Count > 0;
            if (current.State == SettingsReadState.Malformed)
            {
                merged.CopyFrom(m_Values);
                changed = true;
            }

            foreach (var (key, change) in m_Unwritten)
            {
                changed |= merged.Apply(key, change);
            }

            if (changed)
            {
                SettingsFile.DeleteLeftTemporaries(path);
                SettingsFile.Write(path, merged);
            }

            m_Unwritten.Clear();
            m_Values.CopyFrom(merged);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_Log.PlayerError($"Stored settings '{path}' could not be written: {ex.Message}");
        }
    }
}
