using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Bench;

/// <summary>
/// "headless": headless plays of the shipped game by the bot, as the desktop program's
/// --headless --autoplay runs them. First the demo song once; then a three-minute song (the demo
/// chart repeated, with its music) and the time its simulation takes; then N plays of the demo
/// song in this one process ("--plays N", 100), checking that each ends with the same result
/// line and printing the managed memory after a forced collection at play 10 and at the last.
/// Exit code 1 when a play is not perfect, the results differ, or the three-minute song takes
/// 1 s or more.
/// </summary>
internal static class HeadlessRun
{
    private const double c_LongSong = 180;
    private const string c_LongName = "Three Minutes";

    public static int Run(string[] args)
    {
        var plays = 100;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--plays" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n >= 10)
            {
                plays = n;
                i++;
            }
            else
            {
                Console.Error.WriteLine($"headless: unknown option '{args[i]}' (options: --plays N, N >= 10)");
                return 2;
            }
        }

        var failed = false;
        var demo = Play(new HeadlessPlay { Autoplay = true }, "demo song", ref failed);

        var longPlay = new HeadlessPlay(InstallWithLongSong) { SongName = c_LongName, Autoplay = true };
        var longResult = Play(longPlay, "three-minute song", ref failed);
        if (longResult is not null && longResult.WallSeconds >= 1)
        {
            Console.WriteLine($"FAIL: the three-minute song took {longResult.WallSeconds:0.000} s (target under 1 s)");
            failed = true;
        }

        long memoryAt10 = 0;
        long memoryAtEnd = 0;
        var first = demo?.ResultLine();
        var differing = 0;
        var slowest = 0.0;
        for (var k = 1; k <= plays; k++)
        {
            var result = new HeadlessPlay { Autoplay = true }.Run();
            if (result?.ResultLine() != first)
            {
                differing++;
                Console.WriteLine($"play {k}: {result?.ResultLine() ?? "no result"}");
            }

            slowest = Math.Max(slowest, result?.WallSeconds ?? 0);
            if (k == 10 || k == plays)
            {
                var bytes = GC.GetTotalMemory(forceFullCollection: true);
                if (k == 10)
                {
                    memoryAt10 = bytes;
                }
                else
                {
                    memoryAtEnd = bytes;
                }
            }
        }

        Console.WriteLine($"{plays} plays of the demo song: {plays - differing} with the first play's result, slowest {slowest:0.000} s");
        Console.WriteLine($"managed memory after a full collection: play 10 {memoryAt10 / 1024.0:0} KiB, play {plays} {memoryAtEnd / 1024.0:0} KiB "
            + $"({(memoryAtEnd - memoryAt10) / 1024.0:+0;-0;0} KiB)");
        failed |= differing > 0;
        return failed ? 1 : 0;
    }

    private static HeadlessResult? Play(HeadlessPlay play, string what, ref bool failed)
    {
        var result = play.Run();
        if (result is null)
        {
            Console.WriteLine($"FAIL: the {what} gave no result: {play.Error}");
            failed = true;
            return null;
        }

        Console.WriteLine($"{what}: {result.SongSeconds:0.0} s of song simulated in {result.WallSeconds:0.000} s ({result.SongSeconds / result.WallSeconds:0} x real time)");
        Console.WriteLine($"  {result.ResultLine()}");
        if (result.Failed || !result.FullChain || result.Rows.Count == 0 || result.Rows[0].Value != result.Notes)
        {
            Console.WriteLine($"FAIL: the {what} was not played perfectly");
            failed = true;
        }

        return result;
    }

    // The shipped game with one more song: the demo chart and music repeated to three minutes.
    private static void InstallWithLongSong(World world)
    {
        var demo = DemoSong.Create(NoteKit.Create(world));
        var content = GameContent.Create(world, new[] { Repeat(demo, c_LongSong) });
        GameContent.RegisterScenes(world, content);
    }

    private static CadvaneAsset Repeat(CadvaneAsset demo, double length)
    {
        var song = new CadvaneAsset { Name = c_LongName };
        AuthoredFields.Set(song, "m_Bpm", demo.Bpm);
        AuthoredFields.Set(song, "m_FullName", c_LongName);
        AuthoredFields.Set(song, "m_AudioClip", demo.AudioClip);
        var period = demo.Duration;
        var times = (int)Math.Ceiling(length / period);
        var music = song.AddTrack<AudioTrack>("Music");
        var lanes = demo.RhythmClips.Select((_, i) => song.AddTrack(new RhythmTrack(i) { Name = $"Lane {i}" })).ToArray();
        for (var k = 0; k < times; k++)
        {
            var offset = k * period;
            music.AddClip(new AudioClipContent(demo.AudioClip!), offset, Math.Min(period, length - offset));
            for (var lane = 0; lane < lanes.Length; lane++)
            {
                foreach (var clip in demo.RhythmClips[lane])
                {
                    if (clip.Content is RhythmClip note && offset + clip.End <= length)
                    {
                        lanes[lane].AddClip(new RhythmClip(note.BehaviourTemplate.NoteDefinition, note.ClipParameters), offset + clip.Start, clip.Duration);
                    }
                }
            }
        }

        return song;
    }
}
