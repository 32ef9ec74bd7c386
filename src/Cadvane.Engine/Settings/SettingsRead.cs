namespace Cadvane.Engine.Settings;

/// <summary>What reading the settings file gave.</summary>
internal sealed class SettingsRead
{
    private SettingsRead(SettingsReadState state, SettingsValues values, IReadOnlyList<string> dropped, string? problem)
    {
        State = state;
        Values = values;
        Dropped = dropped;
        Problem = problem;
    }

    public SettingsReadState State { get; }

    /// <summary>The valid keys (empty unless the state is <see cref="SettingsReadState.Read"/>).</summary>
    public SettingsValues Values { get; }

    /// <summary>Keys that were left out, each with why ("\"KEY\" is ...").</summary>
    public IReadOnlyList<string> Dropped { get; }

    /// <summary>Why the file as a whole is malformed or unreadable.</summary>
    public string? Problem { get; }

    public static SettingsRead Missing() => new(SettingsReadState.Missing, new SettingsValues(), [], null);

    public static SettingsRead Read(SettingsValues values, IReadOnlyList<string> dropped) => new(SettingsReadState.Read, values, dropped, null);

    public static SettingsRead Malformed(string problem) => new(SettingsReadState.Malformed, new SettingsValues(), [], problem);

    public static SettingsRead Unreadable(string problem) => new(SettingsReadState.Unreadable, new SettingsValues(), [], problem);
}
