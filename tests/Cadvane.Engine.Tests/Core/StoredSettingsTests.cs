/*
 * Exercises the settings store against real files: round trips, damaged files, values of the wrong
 * type, concurrent writers and the default folder. xUnit makes a new instance of the class for
 * each test, so each gets a folder name of its own, and Dispose removes the folder afterwards. A
 * reload is a second store constructed on the same folder. Sharing one log between the stores lets
 * a test count the warnings of the whole sequence.
 */
using Cadvane.Engine.Logging;
using Cadvane.Engine.Settings;

namespace Cadvane.Engine.Tests.Core;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "cadvane-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a missing folder throws, and the default folder test, for one, never creates
        // it.
        if (Directory.Exists(m_Folder))
        {
            Directory.Delete(m_Folder, recursive: true);
        }
    }

    [Fact]
    public void ValuesSurviveAReloadAndNoTemporaryFileIsLeft()
    {
        var log = new GameLog();
        var settings = new StoredSettings(m_Folder, log);
        Assert.Equal(1, settings.GetInt("DIFFY", 1));
        settings.SetInt("DIFFY", 2);
        settings.SetText("name", "ünï");

        var again = new StoredSettings(m_Folder, log);
        Assert.Equal(2, again.GetInt("DIFFY", 1));
        Assert.Equal("ünï", again.GetText("name"));
        // Directory.GetFiles promises no order, so the names are sorted; a leftover file would
        // make the lists differ.
        Assert.Equal(new[] { StoredSettings.FileName, StoredSettings.LockFileName }, Directory.GetFiles(m_Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Several cases hold a well-formed DIFFY of 2 ahead of the damage, so a store that kept what
    /// it had read so far would return 2 instead of the default 1. The raw bytes are spliced in
    /// because a u8 literal can't hold invalid UTF-8.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedFiles => new()
    {
        { "not JSON", "{ not json"u8.ToArray() },
        { "not an object", "[1, 2]"u8.ToArray() },
        { "cut short", "{\"DIFFY\": 2, \"name\": \"ab"u8.ToArray() },
        { "an invalid UTF-8 byte", [.. "{\"DIFFY\": 2, \"name\": \"a"u8, 0xFF, .. "\"}"u8] },
        { "an invalid UTF-8 byte in a key", [.. "{\"DIFFY\": 2, \"a"u8, 0xC3, .. "\": 1}"u8] },
        { "half a character escaped in a text", "{\"DIFFY\": 2, \"name\": \"\\uD800\"}"u8.ToArray() },
        { "half a character escaped in a key", "{\"DIFFY\": 2, \"\\uD800\": 1}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void AMalformedFileGivesDefaultsOneWarningAndIsKeptAside(string what, byte[] content)
    {
        _ = what;
        Directory.CreateDirectory(m_Folder);
        var path = Path.Combine(m_Folder, StoredSettings.FileName);
        File.WriteAllBytes(path, content);
        var log = new GameLog();

        var settings = new StoredSettings(m_Folder, log);

        Assert.Equal(1, settings.GetInt("DIFFY", 1));
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Message, StringComparison.Ordinal);
        settings.SetInt("DIFFY", 0);
        var aside = Assert.Single(Directory.GetFiles(m_Folder, "*.corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The saved 0 differs from the default 1, so this proves that the write reached a readable
        // file.
        Assert.Equal(0, new StoredSettings(m_Folder, log).GetInt("DIFFY", 1));
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// Two cases are whole numbers beyond the int range: 4294967296 is 2^32 and -2147483649 is one
    /// below the smallest int. 2.0 is refused too, although its value is whole. The second argument
    /// is what the warning must contain: numbers, true and null appear as written, while a list, an
    /// object or a text is named by its kind.
    /// </summary>
    [Theory]
    [InlineData("1.5", "1.5")]
    [InlineData("2.0", "2.0")]
    [InlineData("4294967296", "4294967296")]
    [InlineData("-2147483649", "-2147483649")]
    [InlineData("true", "true")]
    [InlineData("null", "null")]
    [InlineData("[2]", "a list")]
    [InlineData("{\"x\": 2}", "an object")]
    [InlineData("\"2\"", "a text")]
    public void AValueOfTheWrongTypeCostsOnlyItsOwnKeyWithOneWarning(string value, string described)
    {
        // The difficulty is a whole number; a hand-edited file got it wrong, but the rest is fine.
        Directory.CreateDirectory(m_Folder);
        var path = Path.Combine(m_Folder, StoredSettings.FileName);
        File.WriteAllText(path, $"{{\"PASSED\": 1, \"DIFFY\": {value}, \"name\": \"Ada\"}}");
        var log = new GameLog();

        var settings = new StoredSettings(m_Folder, log);

        Assert.Equal(1, settings.GetInt("DIFFY", 1));
        Assert.Equal(1, settings.GetInt("PASSED"));
        Assert.Equal("Ada", settings.GetText("name"));
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Message, StringComparison.Ordinal);
        Assert.Contains("\"DIFFY\"", warning.Message, StringComparison.Ordinal);
        Assert.Contains(described, warning.Message, StringComparison.Ordinal);
        // The file as a whole is valid JSON, so it isn't set aside.
        Assert.Empty(Directory.GetFiles(m_Folder, "*.corrupt-*"));

        // Writing the key replaces the bad value, so the reload adds no second warning, and the
        // neighbouring keys survive the rewrite.
        settings.SetInt("DIFFY", 2);
        var again = new StoredSettings(m_Folder, log);
        Assert.Equal(2, again.GetInt("DIFFY", 1));
        Assert.Equal(1, again.GetInt("PASSED"));
        Assert.Equal("Ada", again.GetText("name"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void AByteOrderMarkBeforeValidJsonIsValid()
    {
        Directory.CreateDirectory(m_Folder);
        File.WriteAllBytes(Path.Combine(m_Folder, StoredSettings.FileName), [0xEF, 0xBB, 0xBF, .. "{\"DIFFY\": 2}"u8]);
        var log = new GameLog();

        Assert.Equal(2, new StoredSettings(m_Folder, log).GetInt("DIFFY", 1));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void TwoGamesWritingAtOnceKeepEveryWriteAndAReaderNeverSetsTheFileAside()
    {
        // Two games (separate stores on one folder) each save their own keys over and over while a
        // third keeps starting up and reading; afterwards every last write of each is in the file.
        const int c_Writes = 150;
        var logs = new[] { new GameLog(), new GameLog(), new GameLog() };
        var last = new int[2, 3];
        using var stop = new CancellationTokenSource();
        var writers = Enumerable.Range(0, 2).Select(w => Task.Run(() =>
        {
            var settings = new StoredSettings(m_Folder, logs[w]);
            for (var i = 1; i <= c_Writes; i++)
            {
                var key = i % 3;
                settings.SetInt($"W{w}K{key}", i);
                if (!logs[w].Lines.Any(l => l.Level == LogLevel.Error))
                {
                    // Each writer fills only its own row, so the tasks share no cell. With 150
                    // writes the last values are 150 for key 0, 148 for key 1 and 149 for key 2.
                    last[w, key] = i;
                }
            }
        })).ToArray();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                _ = new StoredSettings(m_Folder, logs[2]);
            }
        });

        Task.WaitAll(writers);
        // The reader loops until cancelled, so it keeps competing with the writers to their end.
        // Waiting on it also brings out an exception it threw.
        stop.Cancel();
        reader.Wait();

        Assert.All(logs, log => Assert.Empty(log.Lines));
        var fresh = new StoredSettings(m_Folder, new GameLog());
        for (var w = 0; w < 2; w++)
        {
            for (var key = 0; key < 3; key++)
            {
                Assert.Equal(last[w, key], fresh.GetInt($"W{w}K{key}"));
            }
        }

        Assert.Equal(new[] { StoredSettings.FileName, StoredSettings.LockFileName }, Directory.GetFiles(m_Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void DefaultFolderFollowsXdgConfigHome()
    {
        // The variable belongs to the whole process, so the finally block puts it back even if an
        // assertion fails. Setting it to null removes it, which leads to the fallback under
        // .config.
        var old = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/tmp/xdg-test");
            Assert.Equal("/tmp/xdg-test/cadvane", StoredSettings.DefaultFolder());
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", null);
            Assert.EndsWith("/.config/cadvane", StoredSettings.DefaultFolder(), StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", old);
        }
    }
}
