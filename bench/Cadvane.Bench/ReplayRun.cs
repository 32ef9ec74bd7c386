using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Records;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Bench;

/// <summary>
/// "replay": the hard built-in song played headless by the bot with the recorder on, then its
/// replay played back; prints the bytes the recorder and the replay driver allocate per update
/// while the song plays (after a short warm-up, until its end panel) and their time per update.
/// Exit code 1 when either allocates in steady state or the playback's result differs.
/// </summary>
internal static class ReplayRun
{
    private const int WarmUpdates = 200;

    public static int Run()
    {
        var recorder = new PlayRecorder();
        var recording = new Meter();
        var made = new HeadlessPlay
        {
            SongName = BuiltInSongs.Hard,
            Autoplay = true,
            BeforeUpdate = world => recording.Measure(world, () => recorder.BeforeUpdate(world)),
            AfterUpdate = recorder.AfterUpdate,
        }.Run();

        if (made is null || recorder.Last is not { } play)
        {
            Console.WriteLine("the recorded play did not finish");
            return 1;
        }

        var driver = new ReplayDriver(play.Replay, "bench");
        var playback = new Meter();
        var watched = new HeadlessPlay
        {
            SongName = BuiltInSongs.Hard,
            BeforeUpdate = world => playback.Measure(world, () => driver.BeforeUpdate(world)),
        }.Run();

        recording.Print($"recorder ({play.Replay.Inputs.Count} inputs)");
        playback.Print("replay driver");
        var same = watched?.ResultLine() == made.ResultLine();
        Console.WriteLine(same ? $"playback: {watched!.ResultLine()}" : $"playback differs: {watched?.ResultLine()} against {made.ResultLine()}");
        return recording.Bytes > 0 || playback.Bytes > 0 || !same ? 1 : 0;
    }

    /// <summary>Bytes and time of one hook's calls while a song plays, past its first updates.</summary>
    private sealed class Meter
    {
        private RhythmDirector? m_Director;
        private int m_Playing;

        public long Bytes { get; private set; }

        public TimeSpan Elapsed { get; private set; }

        public int Updates { get; private set; }

        public void Measure(World world, Action hook)
        {
            m_Director ??= world.FindFirst<RhythmDirector>();
            var steady = m_Director is { IsPlaying: true } && ++m_Playing > WarmUpdates;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            hook();
            if (steady && m_Director!.IsPlaying)
            {
                Elapsed += System.Diagnostics.Stopwatch.GetElapsedTime(start);
                Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                Updates++;
            }
        }

        public void Print(string what) =>
            Console.WriteLine($"{what,-32} {Bytes / (double)Math.Max(1, Updates),10:0.##} B/update {Elapsed.TotalNanoseconds / Math.Max(1, Updates),8:0} ns/update over {Updates} updates");
    }
}
