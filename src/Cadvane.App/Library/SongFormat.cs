namespace Cadvane.App.Library;

/// <summary>A chart format: the extension of its files (with its dot) and its reader.</summary>
public readonly record struct SongFormat(string Extension, SongReader Read);
