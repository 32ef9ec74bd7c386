using Cadvane.Engine.Logging;
using Cadvane.Engine.Settings;

namespace Cadvane.Engine.Tests.Core;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "cadvane-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
        Assert.Equal(new[] { StoredSettings.FileName }, Directory.GetFiles(m_Folder).Select(Path.GetFileName));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"DIFFY\": 1.5}")]
    public void ACorruptFileGivesDefaultsOneWarningAndIsKeptAside(string content)
    {
        Directory.CreateDirectory(m_Folder);
        var path = Path.Combine(m_Folder, StoredSettings.FileName);
        File.WriteAllText(path, content);
        var log = new GameLog();

        var settings = new StoredSettings(m_Folder, log);

        Assert.Equal(1, settings.GetInt("DIFFY", 1));
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Message, StringComparison.Ordinal);
        settings.SetInt("DIFFY", 0);
        var aside = Assert.Single(Directory.GetFiles(m_Folder, "*.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(0, new StoredSettings(m_Folder, log).GetInt("DIFFY", 1));
    }

    [Fact]
    public void DefaultFolderFollowsXdgConfigHome()
    {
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
