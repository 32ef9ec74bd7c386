namespace Cadvane.App.Library.SongToml;

/// <summary>One key of a table with the place it is written (1-based line and column) and its value.</summary>
internal readonly record struct TomlEntry(string Key, int Line, int Column, TomlValue Value);
