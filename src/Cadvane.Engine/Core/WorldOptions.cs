using Cadvane.Engine.Time;

namespace Cadvane.Engine.Core;

/// <summary>How a world is set up: its clock, where stored settings live, how failures surface.</summary>
public sealed class WorldOptions
{
    /// <summary>The clock frames read; a manual clock when none is given.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Folder of the stored settings file; null keeps settings in memory only.</summary>
    public string? SettingsFolder { get; init; }

    /// <summary>Tests set this so that a failing component step fails the test instead of being logged.</summary>
    public bool RethrowFailures { get; init; }
}
