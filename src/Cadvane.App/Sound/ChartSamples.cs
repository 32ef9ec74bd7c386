namespace Cadvane.App.Sound;

/// <summary>
/// A chart's own sounds, decoded: for each of its note sounds (as a note's clip indexes them) the
/// layers a press on such a note sounds. Read on every judged press without allocating.
/// </summary>
public sealed class ChartSamples
{
    private readonly HitSoundLayer[][] m_Layers;

    public ChartSamples(HitSoundLayer[][] layers, IReadOnlyList<string> problems, long decodedBytes)
    {
        m_Layers = layers ?? throw new ArgumentNullException(nameof(layers));
        Problems = problems ?? Array.Empty<string>();
        DecodedBytes = decodedBytes;
    }

    /// <summary>How many note sounds the chart names.</summary>
    public int Count => m_Layers.Length;

    /// <summary>One line per sample file that could not be had (missing, refused, broken, over the budget), naming it.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>The memory the decoded samples hold, each file counted once.</summary>
    public long DecodedBytes { get; }

    /// <summary>The layers of note sound <paramref name="sound"/>; none (the default hit sound) for an index the chart does not name.</summary>
    public ReadOnlySpan<HitSoundLayer> For(int sound) => (uint)sound < (uint)m_Layers.Length ? m_Layers[sound] : default;
}
