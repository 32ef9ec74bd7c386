namespace Cadvane.App.Sound;

/// <summary>A song that carries its chart's own sounds, once they are decoded; null while none are.</summary>
public interface IChartSampleSource
{
    ChartSamples? Samples { get; }
}
