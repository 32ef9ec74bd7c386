namespace Cadvane.Engine.Time;

/// <summary>A source of real time in seconds. The engine never reads the wall clock itself.</summary>
public interface IClock
{
    double Now { get; }
}
