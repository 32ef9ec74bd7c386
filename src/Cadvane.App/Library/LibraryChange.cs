using Cadvane.App.Library.Index;

namespace Cadvane.App.Library;

/// <summary>
/// One thing the scan found, handed to the main thread: a problem to log, a warning for the
/// player, or a chart file's charts listed (<see cref="Charts"/>, replacing whatever was listed of
/// <see cref="File"/>; none when the file is gone). <see cref="Listed"/> marks the end of what the
/// index held: the list is as the last run left it.
/// </summary>
internal sealed record LibraryChange(SongProblem? Problem = null, string? Warning = null, string? File = null, IReadOnlyList<IndexedChart>? Charts = null, bool Listed = false);
