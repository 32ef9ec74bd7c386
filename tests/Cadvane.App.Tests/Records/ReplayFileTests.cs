using Cadvane.App.Records;

namespace Cadvane.App.Tests.Records;

public sealed class ReplayFileTests : IDisposable
{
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
        Inputs = new[]
        {
            new ReplayInput(1.0000000001, 0, true),
            new ReplayInput(1.1, ReplayInput.SwipeUp, true),
            new ReplayInput(1.1, 0, false),
            new ReplayInput(2.2, 2, true),
        },
    };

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
        Assert.Equal(s_Replay.Inputs, read.Inputs);
        Assert.Equal(s_Replay.LaneKeys, read.LaneKeys);
        Assert.Equal((s_Replay.SongHash, s_Replay.SongName, s_Replay.AudioOffsetMs, s_Replay.Rate, s_Replay.PlayedAt, s_Replay.Score, s_Replay.Rank, s_Replay.Failed),
            (read.SongHash, read.SongName, read.AudioOffsetMs, read.Rate, read.PlayedAt, read.Score, read.Rank, read.Failed));
        Assert.Empty(Directory.GetFiles(m_Folder, "*.tmp"));
    }

    [Theory]
    [InlineData("truncated", "truncated")]
    [InlineData("empty", "truncated")]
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
        Assert.NotEqual(File.ReadAllText(path), text);
        File.WriteAllText(path, text);

        var read = ReplayFile.Read(path, out var problem);

        Assert.Null(read);
        Assert.NotNull(problem);
        Assert.Contains(path, problem, StringComparison.Ordinal);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }
}
