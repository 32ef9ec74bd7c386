namespace Cadvane.Engine.Routines;

/// <summary>What a frame routine waits for before its next step.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds)
    {
        Kind = kind;
        Seconds = seconds;
    }

    public WaitKind Kind { get; }

    public double Seconds { get; }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.Frame, 0);

    /// <summary>Resume once this many seconds of scaled time have passed (at least one frame later).</summary>
    public static Wait ScaledSeconds(double seconds) => new(WaitKind.ScaledSeconds, seconds);

    /// <summary>Resume once this many real seconds have passed, whatever the time scale.</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds);
}
