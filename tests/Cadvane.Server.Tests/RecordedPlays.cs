/*
 * Runs built-in songs headless on autoplay with a recorder attached, and packs each run into a
 * RecordedPlay ready to submit. Make calls Record for each play, and a run that fails or leaves no
 * replay throws, so tests never get an incomplete set.
 */
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Records;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Server.Tests;

/// <summary>The plays the tests submit: the bot on the easy song, at the normal rate and faster and under J4's rules, and on the hard song.</summary>
public sealed class RecordedPlays
{
    public required RecordedPlay Easy { get; init; }

    public required RecordedPlay EasyFaster { get; init; }

    public required RecordedPlay Hard { get; init; }

    public required RecordedPlay EasyJ4 { get; init; }

    public static RecordedPlays Make() => new()
    {
        Easy = Record(BuiltInSongs.Easy, 1),
        EasyFaster = Record(BuiltInSongs.Easy, 1.5f),
        Hard = Record(BuiltInSongs.Hard, 1),
        EasyJ4 = Record(BuiltInSongs.Easy, 1, "j4"),
    };

    private static RecordedPlay Record(string song, float rate, string? rules = null)
    {
        var recorder = new PlayRecorder();
        var play = new HeadlessPlay
        {
            SongName = song,
            Autoplay = true,
            Options = new PlayOptions { Rate = rate, Rules = rules },
            BeforeUpdate = recorder.BeforeUpdate,
            AfterUpdate = recorder.AfterUpdate,
        };
        // The run must finish before the recorder is read, since its two callbacks are what feed
        // it during the run.
        var result = play.Run() ?? throw new InvalidOperationException(play.Error);
        var replay = recorder.Last?.Replay ?? throw new InvalidOperationException("the recorder kept no play");
        var asset = SongLauncher.Find(play.Songs, song)!;
        var canonical = SongHash.Text(asset);
        // The chart's id is the hash of the same canonical text that is stored beside it, so the
        // pair agrees when uploaded.
        return new RecordedPlay(SongHash.OfText(canonical), canonical, replay, RecordedPlay.TextOf(replay), result, Cadvane.App.Online.OnlineRuleSet.Of(rules)!);
    }
}
