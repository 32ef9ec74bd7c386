namespace Cadvane.App.Records;

/// <summary>Where the game keeps what the player made: $XDG_DATA_HOME/cadvane (an absolute path only), else ~/.local/share/cadvane.</summary>
public static class DataFolder
{
    /// <summary>The data folder; null without a home.</summary>
    public static string? Of(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var data = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data) || !Path.IsPathRooted(data))
        {
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home))
            {
                home = environment("USERPROFILE");
            }

            if (string.IsNullOrEmpty(home))
            {
                return null;
            }

            data = Path.Join(home, ".local", "share");
        }

        return Path.Join(data, "cadvane");
    }

    /// <summary>
    /// Where the game keeps what must outlive a data folder it cannot write (results waiting for their
    /// database): $XDG_STATE_HOME/cadvane (an absolute path only), else ~/.local/state/cadvane; null without a home.
    /// </summary>
    public static string? StateOf(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var state = environment("XDG_STATE_HOME");
        if (!string.IsNullOrEmpty(state) && Path.IsPathRooted(state))
        {
            return Path.Join(state, "cadvane");
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = environment("USERPROFILE");
        }

        return string.IsNullOrEmpty(home) ? null : Path.Join(home, ".local", "state", "cadvane");
    }

    /// <summary>The state folder of this process's environment.</summary>
    public static string? UserState() => StateOf(Environment.GetEnvironmentVariable);

    /// <summary>The data folder of this process's environment.</summary>
    public static string? User() => Of(Environment.GetEnvironmentVariable);

    /// <summary>The replays folder inside a data folder.</summary>
    public static string Replays(string dataFolder) => Path.Join(dataFolder, "replays");
}
