namespace Cadvane.App.Library;

/// <summary>From <paramref name="Start"/> seconds every distance on the lane is drawn at <paramref name="Ratio"/> times, reached over <paramref name="Ramp"/> seconds.</summary>
public readonly record struct SpeedChange(double Start, double Ratio, double Ramp);
