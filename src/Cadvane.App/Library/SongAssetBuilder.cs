using Cadvane.App.Content;
using Cadvane.Engine.Audio;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Library;

/// <summary>
/// Makes the song asset of one chart with the run's note kinds. <paramref name="audio"/> is null
/// when the chart's audio could not be loaded; the song is then listed but cannot be played.
/// </summary>
public delegate CadvaneAsset SongAssetBuilder(SongDefinition song, NoteKit notes, AudioClip? audio);
