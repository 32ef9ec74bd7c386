using Cadvane.Engine.Audio;

namespace Cadvane.App.Library;

/// <summary>
/// One chart read and its audio decoded, waiting for its song asset to be built on the main
/// thread. <see cref="AudioError"/> says why a chart has no audio; it is then listed but not playable.
/// A chart that names no audio at all gets silence (<see cref="Silent"/>) and plays.
/// </summary>
internal sealed record LibraryChart(SongDefinition Song, AudioClip? Audio, string? AudioError, bool LastOfFile, bool Silent = false);
