using System.Globalization;
using System.Runtime.CompilerServices;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Time;

namespace Cadvane.Testing;

/// <summary>
/// A world played in real time given by the test: every update moves a manual clock on, lets a
/// manual device take the buffers that time has brought due, then runs the frame. Rigs of whole
/// scenes build on it and add what they do before each frame.
/// </summary>
public class RealTimeRig
{
    private readonly ManualClock m_Real = new();

    public RealTimeRig(int sampleRate, int bufferFrames, string? settingsFolder = null)
    {
        World = new World(new WorldOptions { Clock = m_Real, RethrowFailures = true, SettingsFolder = settingsFolder });
        Device = new ManualAudioDevice(sampleRate, bufferFrames);
        World.Audio.UseDevice(Device);
    }

    public World World { get; }

    public ManualAudioDevice Device { get; }

    /// <summary>The real time the device has been playing for.</summary>
    public double Played { get; private set; }

    /// <summary>The longest a <see cref="RunUntil"/> waits when the test gives no limit.</summary>
    protected virtual double WaitLimit => 20;

    /// <summary>Said with a wait that timed out: where the rig was.</summary>
    protected virtual string Where => string.Empty;

    /// <summary>One update: real time moves on, the device takes the buffers due, the rig's own steps run, then the frame.</summary>
    public void Tick(double dt = 0.001)
    {
        m_Real.Advance(dt);
        Played += dt;
        OnTime(dt);
        Device.TakeBuffersDue(Played);
        BeforeFrame(dt);
        World.RunFrame();
    }

    public void Run(double seconds, double dt = 0.001) => Updates.Run(seconds, dt, Tick);

    /// <summary>Runs 1 ms updates until <paramref name="done"/> holds; fails once <paramref name="limit"/> seconds pass without it.</summary>
    public void RunUntil(Func<bool> done, double? limit = null, [CallerArgumentExpression(nameof(done))] string condition = "") =>
        Updates.RunUntil(done, limit ?? WaitLimit, 0.001, Tick, () => string.Create(CultureInfo.InvariantCulture, $"real time {Played:0.000} s{(Where.Length > 0 ? ", " + Where : string.Empty)}"), condition);

    /// <summary>True when the device's last buffer carried sound.</summary>
    public bool Audible() => Device.CarriedSound();

    /// <summary>Called as real time moves on, before the device takes its buffers.</summary>
    protected virtual void OnTime(double dt)
    {
    }

    /// <summary>Called after the device took its buffers, just before the frame runs.</summary>
    protected virtual void BeforeFrame(double dt)
    {
    }
}
