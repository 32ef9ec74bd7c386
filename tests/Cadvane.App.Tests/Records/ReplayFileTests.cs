/*
 * Checks the replay file format from both sides: what ReplayFile.Write puts down reads back the
 * same, and a damaged file is refused with a reason. Most tests write s_Replay, edit the text or
 * bytes on disk, and read the file again. The edits search for exact pieces of the written JSON,
 * so a change to s_Replay or to the writer's layout has to be followed in the search texts.
 * AssertRefused holds the rules that each refusal keeps.
 */
using Cadvane.App.Records;

namespace Cadvane.App.Tests.Records;

public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// The values are picked to be easy to lose. The name needs its quotes and line break escaped,
    /// 1.0000000001 needs the full precision of a double, two inputs share the time 1.1 so equal
    /// times must be allowed, and one input is a swipe and not a lane. Lane 2 is the last of the
    /// three keys, which lets a test step just past it with 3.
    /// </summary>
    private static readonly Replay s_Replay = new()
    {
        SongHash = new string('a', 64),
        SongName = "Lazy \"River\"\nEncore",
        AudioOffsetMs = -35,
        Rate = 1.25,
        LaneKeys = new[] { "F", "Space", "J" },
        PlayedAt = new DateTime(2026, 12, 23, 20, 1, 2, DateTimeKind.Utc),
        Score = 1234.5f,
        Rank = "A",
        Failed = true,
        OrderedEdges = true,
        Inputs = new[]
        {
            new ReplayInput(1.0000000001, 0, true),
            new ReplayInput(1.1, ReplayInput.SwipeUp, true),
            new ReplayInput(1.1, 0, false),
            new ReplayInput(2.2, 2, true),
        },
    };

    /// <summary>
    /// The test framework makes a new instance for each case, so each has a folder of its own and
    /// the fixed file name "a.replay" can't clash.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-replay-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void A_replay_reads_back_as_written()
    {
        var path = Path.Combine(m_Folder, "a.replay");
        ReplayFile.Write(s_Replay, path);

        var read = ReplayFile.Read(path, out var problem);

        Assert.Null(problem);
        Assert.NotNull(read);
        // The lists are compared apart from the tuple below, because inside a tuple they would be
        // compared by reference.
        Assert.Equal(s_Replay.Inputs, read.Inputs);
        Assert.Equal(s_Replay.LaneKeys, read.LaneKeys);
        Assert.Equal((s_Replay.SongHash, s_Replay.SongName, s_Replay.AudioOffsetMs, s_Replay.Rate, s_Replay.PlayedAt, s_Replay.Score, s_Replay.Rank, s_Replay.Failed),
            (read.SongHash, read.SongName, read.AudioOffsetMs, read.Rate, read.PlayedAt, read.Score, read.Rank, read.Failed));
        Assert.True(read.OrderedEdges);
        // A temporary file left behind would mean that the write had not been completed cleanly.
        Assert.Empty(Directory.GetFiles(m_Folder, "*.tmp"));

        // A replay from before edges were judged in order has no such field, and reads as one of those.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"orderedEdges\":true,", string.Empty, StringComparison.Ordinal));
        Assert.False(ReplayFile.Read(path, out _)!.OrderedEdges);
    }

    [Theory]
    [InlineData("truncated", "truncated")]
    [InlineData("empty", "it is empty (truncated")]
    [InlineData("newer", "newer version")]
    [InlineData("no format", "not a replay")]
    [InlineData("bad hash", "corrupt")]
    [InlineData("lane past the keys", "corrupt")]
    [InlineData("out of order", "corrupt")]
    [InlineData("bad input", "corrupt")]
    public void A_damaged_or_newer_file_is_refused_with_one_message_naming_it(string damage, string reason)
    {
        var path = Path.Combine(m_Folder, "a.replay");
        ReplayFile.Write(s_Replay, path);
        var text = File.ReadAllText(path);
        // Each edit breaks one rule and leaves the rest alone: lane 3 where the three keys allow 0
        // to 2, an input at 0.5 s after one at 1.1 s, or a last value of 7 where only 1 or 0 is
        // allowed. The cut keeps the first two thirds, so the JSON ends too early.
        text = damage switch
        {
            "truncated" => text[..(text.Length * 2 / 3)],
            "empty" => string.Empty,
            "newer" => text.Replace("\"format\":1", "\"format\":2", StringComparison.Ordinal),
            "no format" => text.Replace("\"format\":1,", string.Empty, StringComparison.Ordinal),
            "bad hash" => text.Replace(new string('a', 64), "xyz", StringComparison.Ordinal),
            "lane past the keys" => text.Replace("[2.2,2,1]", "[2.2,3,1]", StringComparison.Ordinal),
            "out of order" => text.Replace("[2.2,2,1]", "[0.5,2,1]", StringComparison.Ordinal),
            _ => text.Replace("[2.2,2,1]", "[2.2,2,7]", StringComparison.Ordinal),
        };
        // Replace does nothing when its text isn't found. This catches an edit that missed, which
        // would otherwise look like a reader that accepts damage.
        Assert.NotEqual(File.ReadAllText(path), text);
        File.WriteAllText(path, text);

        AssertRefused(path, reason);
    }

    // Each: the text replaced in a written replay (empty: the whole file), what replaces it, and the reason given.
    public static TheoryData<string, string, string> WrongShapes => new()
    {
        { string.Empty, "{\"format\":[]}", "it is not a replay file" },
        { "\"format\":1", "\"format\":\"1\"", "it is not a replay file" },
        { string.Empty, "[1,2,3]", "it is not a replay file" },
        { "\"format\":1", "\"format\":0", "it is corrupt: its format 0" },
        { "\"orderedEdges\":true", "\"orderedEdges\":1", "it is corrupt: \"orderedEdges\" is not true or false" },
        { "[2.2,2,1]", "[\"2.2\",2,1]", "it is corrupt: input 4 is not [seconds, key, 1 or 0]" },
        { "[2.2,2,1]", "[2.2,\"2\",1]", "input 4 is not" },
        { "[2.2,2,1]", "[2.2,2,true]", "input 4 is not" },
        { "[2.2,2,1]", "{\"t\":2.2}", "input 4 is not" },
        { "[2.2,2,1]", "[2.2,2,1,0]", "input 4 is not" },
        { "[2.2,2,1]", "[1e400,2,1]", "input 4 has key 2 at Infinity s, out of range" },
        { "[2.2,2,1]", "[1e9,2,1]", "out of range" },
        { "[2.2,2,1]", "[2.2,-5,1]", "out of range" },
        { "[2.2,2,1]", "[2.2,2147483648,1]", "input 4 is not" },
        { "[1.0000000001,0,1]", "[-1,0,1]", "input 1 has key 0 at -1 s, out of range" },
        { "\"song\":\"", "\"song\":7,\"x\":\"", "\"song\" is not the hash of a chart" },
        { new string('a', 64), new string('A', 64), "\"song\" is not the hash of a chart" },
        { "\"name\":\"", "\"name\":null,\"x\":\"", "\"name\" is not the name of a song" },
        { "\"keys\":\"F Space J\"", "\"keys\":[\"F\"]", "\"keys\" is not a list of up to 10 lane keys" },
        { "\"keys\":\"F Space J\"", "\"keys\":\"A B C D E F G H I J K\"", "\"keys\" is not a list" },
        { "\"audioOffsetMs\":-35", "\"audioOffsetMs\":-35.5", "\"audioOffsetMs\" is not a whole number from -500 to 500" },
        { "\"audioOffsetMs\":-35", "\"audioOffsetMs\":9999", "\"audioOffsetMs\" is not" },
        { "\"rate\":1.25", "\"rate\":\"1.25\"", "\"rate\" is not a number from 0.5 to 2" },
        { "\"rate\":1.25", "\"rate\":1e308", "\"rate\" is not a number" },
        { "\"rate\":1.25", "\"rate\":0.1", "\"rate\" is not a number" },
        { "\"played\":\"", "\"played\":5,\"x\":\"", "\"played\" is not a date" },
        { "\"score\":1234.5", "\"score\":\"lots\"", "\"score\" is not a number" },
        { "\"score\":1234.5", "\"score\":1e39", "\"score\" is not a number" },
        { "\"rank\":\"A\"", "\"rank\":[]", "\"rank\" is not a text" },
        { "\"failed\":true", "\"failed\":\"yes\"", "\"failed\" is not true or false" },
        { "\"inputs\":[", "\"inputs\":{\"a\":[", "truncated or not a replay file" },
        { "\"inputs\":[", "\"inputs\":3,\"x\":[", "\"inputs\" is not a list" },
        { "\"rate\":1.25", "\"rate\":1.25,\"rate\":2", "it is corrupt: a name is given twice in one object" },
        { "[2.2,2,1]]}", "[2.2,2,1]],\"x\":{\"a\":1,\"a\":2}}", "it is corrupt: a name is given twice in one object" },
        { "\"rank\":\"A\"", "\"rank\":\"\\ud800\"", "a \\u escape in it is not a character" },
        { "\"rank\":\"A\"", "\"\\udc00\":1,\"\\udc00\":2", "a \\u escape in it is not a character" },
        { "\"rank\":\"A\"", "\"rank\":" + new string('[', 100) + new string(']', 100), "truncated or not a replay file" },
        { "\"rank\":\"A\"", "\"rank\":NaN", "truncated or not a replay file" },
    };

    /// <summary>
    /// Inputs are counted from 1 in the messages, so "[2.2,2,1]" is input 4. The numbers sit at the
    /// edges of their types: 1e400 is too large for a double and reads as Infinity, 2147483648 is
    /// one more than an int holds, and 1e39 is more than a float holds. Where a replacement ends in
    /// "x":, the old value becomes that of an extra name, so the JSON stays well formed and only
    /// the kind of the tested value is wrong.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongShapes))]
    public void A_value_of_the_wrong_kind_or_out_of_range_is_refused_with_one_message_naming_it(string find, string replace, string reason)
    {
        var path = Path.Combine(m_Folder, "a.replay");
        ReplayFile.Write(s_Replay, path);
        var text = File.ReadAllText(path);
        // The search text is the failure message, so a case whose text is no longer in the written
        // file names itself.
        Assert.True(find.Length == 0 || text.Contains(find, StringComparison.Ordinal), find);
        File.WriteAllText(path, find.Length == 0 ? replace : text.Replace(find, replace, StringComparison.Ordinal));

        AssertRefused(path, reason);
    }

    [Theory]
    [InlineData("not UTF-8", "it is not text")]
    [InlineData("a folder", "it is a folder, not a file")]
    [InlineData("too large", "it is larger than 16 MiB")]
    public void A_file_that_is_no_replay_text_is_refused_without_reading_more_than_a_replay_can_hold(string damage, string reason)
    {
        var path = Path.Combine(m_Folder, "a.replay");
        ReplayFile.Write(s_Replay, path);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "not UTF-8":
                // The byte 0xFF occurs nowhere in valid UTF-8, so the place where it lands doesn't
                // matter.
                bytes[bytes.Length / 2] = 0xFF;
                File.WriteAllBytes(path, bytes);
                break;
            case "a folder":
                // The file has to be deleted first, as a folder can't be created under a name a
                // file holds.
                File.Delete(path);
                Directory.CreateDirectory(path);
                break;
            default:
                // Sparse: a huge length costs no disk, and the reader must not read it all.
                using (var file = File.OpenWrite(path))
                {
                    // One byte over the limit is the smallest length to refuse, so a limit that is
                    // off by one shows as well.
                    file.SetLength(ReplayFile.MaxBytes + 1L);
                }

                break;
        }

        AssertRefused(path, reason);
    }

    [Fact]
    public void A_replay_with_a_byte_order_mark_or_without_its_optional_details_still_reads()
    {
        var path = Path.Combine(m_Folder, "a.replay");
        ReplayFile.Write(s_Replay, path);
        var text = File.ReadAllText(path);
        // Each text takes its trailing comma along, so the JSON is still well formed once it is
        // cut out. This relies on another field following each of them in the written file.
        foreach (var optional in new[] { "\"score\":1234.5,", "\"rank\":\"A\",", "\"failed\":true,", "\"played\":\"2026-12-23T20:01:02.0000000Z\"," })
        {
            Assert.Contains(optional, text, StringComparison.Ordinal);
            text = text.Replace(optional, string.Empty, StringComparison.Ordinal);
        }

        // The three bytes in front are the UTF-8 byte order mark, which the reader has to skip
        // before the JSON begins.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(text)]);

        var read = ReplayFile.Read(path, out var problem);

        Assert.True(read is not null, problem);
        Assert.Equal(s_Replay.Inputs, read.Inputs);
        // What a replay without these fields reads as: no score, "-" for the rank, not failed, and
        // the Unix epoch for the date.
        Assert.Equal((0f, "-", false, DateTime.UnixEpoch), (read.Score, read.Rank, read.Failed, read.PlayedAt));
    }

    /// <summary>
    /// A refusal is a null replay and a message, not an exception. The message has to name the file
    /// and the reason and stay on one line, so it can be logged as a single entry.
    /// </summary>
    private static void AssertRefused(string path, string reason)
    {
        var read = ReplayFile.Read(path, out var problem);

        Assert.Null(read);
        Assert.NotNull(problem);
        Assert.Contains(path, problem, StringComparison.Ordinal);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', problem);
    }
}
