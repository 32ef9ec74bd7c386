namespace Cadvane.App.Library.Search;

/// <summary>The orders the chooser can list songs in.</summary>
public enum SongSort
{
    /// <summary>As found: the built-in songs, then the library's.</summary>
    Found,
    Title,
    Artist,
    Creator,
    Bpm,
    Length,
    Difficulty,
    DateAdded,
    BestRank,

    /// <summary>By pack, then title: a pack's songs, and a song's charts, side by side.</summary>
    Pack,
}
