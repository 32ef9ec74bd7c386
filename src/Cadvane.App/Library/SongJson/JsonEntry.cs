namespace Cadvane.App.Library.SongJson;

/// <summary>One key of an object with the byte offset of its name in the file and its value.</summary>
internal readonly record struct JsonEntry(string Key, int Offset, JsonValue Value);
