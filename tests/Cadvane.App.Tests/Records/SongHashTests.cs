/*
 * Checks that a song's hash follows the chart as it is played and not how it was built. Hash turns
 * lanes of clips into song assets in a fresh world on each call, so equal results cannot come from
 * shared objects. One test expects the same value for repeated and noisy input, and the other
 * edits a copy of the shared lanes and expects a different value.
 */
using Cadvane.App.Content;
using Cadvane.App.Library;
using Cadvane.App.Records;

namespace Cadvane.App.Tests.Records;

public class SongHashTests
{
    private static readonly SongClip[][] s_Lanes =
    {
        new[] { new SongClip(1.0, 0, ClipKind.Tap), new SongClip(2.5, 1.0, ClipKind.Hold) },
        new[] { new SongClip(1.5, 0, ClipKind.SwipeLeft), new SongClip(3.0, 0.5, ClipKind.Counter, 4) },
    };

    [Fact]
    public void The_same_chart_hashes_the_same_built_twice_in_other_worlds_with_reader_noise()
    {
        var first = Hash(s_Lanes);
        // Shifts each start by a nanosecond and reverses the order inside each lane, while the
        // lanes keep their places, so neither tiny rounding nor clip order may reach the hash.
        var noisy = s_Lanes.Select(l => l.Select(c => c with { Start = c.Start + 1e-9 }).Reverse().ToArray()).ToArray();

        Assert.Matches("^[0-9a-f]{64}$", first);
        Assert.Equal(first, Hash(s_Lanes));
        Assert.Equal(first, Hash(noisy));
    }

    [Theory]
    [InlineData("start")]
    [InlineData("duration")]
    [InlineData("kind")]
    [InlineData("count")]
    [InlineData("lane")]
    [InlineData("bpm")]
    [InlineData("dropped note")]
    public void Any_change_a_player_would_feel_changes_the_hash(string change)
    {
        // Copies the inner arrays too, because the cases below write into their elements and
        // s_Lanes is static.
        var lanes = s_Lanes.Select(l => l.ToArray()).ToArray();
        var bpm = 120f;
        switch (change)
        {
            case "start": lanes[0][0] = lanes[0][0] with { Start = 1.01 }; break;
            case "duration": lanes[0][1] = lanes[0][1] with { Duration = 1.25 }; break;
            case "kind": lanes[1][0] = lanes[1][0] with { Kind = ClipKind.SwipeRight }; break;
            case "count": lanes[1][1] = lanes[1][1] with { Count = 5 }; break;
            case "lane": lanes = new[] { lanes[1], lanes[0] }; break;
            case "bpm": bpm = 121; break;
            case "dropped note": lanes[0] = lanes[0][..1]; break;
        }

        Assert.NotEqual(Hash(s_Lanes), Hash(lanes, bpm));
    }

    private static string Hash(SongClip[][] lanes, float bpm = 120)
    {
        var (world, _) = TestWorld.Create();
        var song = new SongDefinition { Title = "Hash Test", AudioFile = "none.ogg", Bpm = bpm, Lanes = lanes };
        return SongHash.Of(SongAssets.Build(song, NoteKit.Create(world), audio: null));
    }
}
