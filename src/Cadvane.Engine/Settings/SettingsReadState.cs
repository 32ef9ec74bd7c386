namespace Cadvane.Engine.Settings;

internal enum SettingsReadState
{
    /// <summary>There is no file: every key has its default.</summary>
    Missing,

    /// <summary>The file was read (some keys may have been dropped).</summary>
    Read,

    /// <summary>The file is not a settings file at all (bad encoding, not JSON, not an object).</summary>
    Malformed,

    /// <summary>The file exists but could not be read, even after waiting a little.</summary>
    Unreadable,
}
