namespace Cadvane.App.Library.SongToml;

/// <summary>What a value in a song file is.</summary>
internal enum TomlKind
{
    Table,
    Array,
    Text,
    Integer,
    Float,
    Boolean,
    Date,
}
