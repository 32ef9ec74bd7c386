using BenchmarkDotNet.Running;

namespace Cadvane.Bench;

public static class Program
{
    /// <summary>
    /// "alloc" runs the quick allocation check, "clock" the judgement precision probe, "song" plays
    /// a whole song, "headless" plays the shipped game headless, "parse" times the chart readers,
    /// "library" loads a made-up song library in the background, "stretch" times the time stretch; anything else goes to the benchmark runner.
    /// </summary>
    public static int Main(string[] args)
    {
        // "replay": the recorder's and the replay driver's cost per update while a song plays.
        if (args.Length > 0 && args[0] == "replay")
        {
            return ReplayRun.Run();
        }

        // "replay-fuzz": damaged replays read, matched and played as the game does.
        if (args.Length > 0 && args[0] == "replay-fuzz")
        {
            return Fuzz.ReplayFuzzRun.Run(args);
        }

        // "draw": the managed cost of drawing a dense ten-lane chart at 1920x1080, per frame.
        if (args.Length > 0 && args[0] == "draw")
        {
            return DrawRun.Run(args);
        }

        if (args.Length > 0 && args[0] == "alloc")
        {
            return AllocationCheck.Run();
        }

        if (args.Length > 0 && args[0] == "clock")
        {
            return ClockProbe.Run();
        }

        if (args.Length > 0 && args[0] == "song")
        {
            return SongRun.Run(args);
        }

        if (args.Length > 0 && args[0] == "collection")
        {
            return CollectionRun.Run(args);
        }

        if (args.Length > 0 && args[0] == "library")
        {
            return LibraryRun.Run(args);
        }

        if (args.Length > 0 && args[0] == "headless")
        {
            return HeadlessRun.Run(args);
        }

        // The pitch-keeping time stretch of plays at a rate.
        if (args.Length > 0 && args[0] == "stretch")
        {
            return StretchRun.Run();
        }

        // "hitsound": the hit sound's way from a press into the output stream.
        if (args.Length > 0 && args[0] == "hitsound")
        {
            return HitSoundRun.Run();
        }

        // Mutated charts of every format read in this process: no reader throws, none is slow or greedy.
        if (args.Length > 0 && args[0] == "fuzz")
        {
            return FuzzRun.Run(args);
        }

        if (args.Length > 0 && args[0] == "parse")
        {
            return ParseRun.Run(args);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
