using System.Globalization;
using System.Text;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Content;

/// <summary>
/// One information line in the log each time the end panel opens after a play: the song, its score,
/// the count of every judgement, the longest chain and the accuracy in percent, so a play can be
/// checked from the log alone.
/// </summary>
public sealed class PlayResultLine : Component
{
    [Authored]
    public RhythmDirector? director;

    protected override void OnActivated()
    {
        var scores = ScoreManager.Instance;
        var song = IsLive(director) ? director.SongAsset : null;
        if (scores?.ScoreSettings is not { } settings || song is null)
        {
            return;
        }

        var data = scores.GetScoreData();
        var table = settings.OrderedAccuracyTable;
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"Play of '{song.FullName ?? song.Name}' ended: score {data.FullScore:0}");
        for (var i = 0; i < table.Count; i++)
        {
            var count = i < data.NoteAccuracyIDCounts.Count ? data.NoteAccuracyIDCounts[i] : 0;
            line.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? "; " : ", ")}{table[i].name} {count}");
        }

        line.Append(CultureInfo.InvariantCulture, $"; longest chain {data.MaxChain}; accuracy={PlayAccuracy.Text(PlayAccuracy.Percent(data.NoteAccuracyIDCounts, settings))}.");
        Log.Info(line.ToString(), this);
    }
}
