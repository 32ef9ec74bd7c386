namespace Cadvane.App.Library.SongJson;

/// <summary>What a value in a song file is.</summary>
internal enum JsonKind
{
    Object,
    Array,
    Text,
    Integer,
    Float,
    Boolean,
    Null,
}
