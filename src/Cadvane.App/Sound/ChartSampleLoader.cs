using Cadvane.App.Library;
using Cadvane.Engine.Audio;

namespace Cadvane.App.Sound;

/// <summary>
/// Decodes a chart's own sounds from its song folder, on the thread that loads the song's audio:
/// each file once, each at most <see cref="FileLimit"/> bytes, all of them together at most
/// <see cref="DecodedLimit"/> bytes decoded. A file the chart names that is missing, refused,
/// broken or over the budget is one problem line naming it, and its notes sound the default hit
/// sound. Never throws.
/// </summary>
public static class ChartSampleLoader
{
    public const long FileLimit = 16L << 20;

    public const long DecodedLimit = 64L << 20;

    private static readonly string[] s_Extensions = [".wav", ".ogg"];

    /// <summary>The chart's sounds decoded from <paramref name="folder"/> (its real path), or null when it names none.</summary>
    public static ChartSamples? Load(SongDefinition chart, string folder, long decodedLimit = DecodedLimit)
    {
        ArgumentNullException.ThrowIfNull(chart);
        if (chart.Sounds.Count == 0)
        {
            return null;
        }

        var run = new Run(chart.SourceFile.Length > 0 ? chart.SourceFile : chart.Name, folder, decodedLimit);
        var layers = new HitSoundLayer[chart.Sounds.Count][];
        for (var i = 0; i < layers.Length; i++)
        {
            layers[i] = run.Layers(chart.Sounds[i]);
        }

        return new ChartSamples(layers, run.Problems, run.Bytes);
    }

    private sealed class Run(string label, string folder, long limit)
    {
        private readonly Dictionary<string, AudioClip?> m_Decoded = new(StringComparer.Ordinal);
        private readonly HashSet<string> m_Told = new(StringComparer.Ordinal);
        private Dictionary<string, string>? m_Listing;

        public List<string> Problems { get; } = new();

        public long Bytes { get; private set; }

        public HitSoundLayer[] Layers(NoteSound sound)
        {
            var requests = ChartSampleNames.For(sound);
            var layers = new List<HitSoundLayer>(requests.Length);
            foreach (var request in requests)
            {
                var clip = request.Name is null ? null : request.Named ? Named(request.Name) : Lookup(request.Name);
                // An addition the folder lacks stays as a layer: the skin's sound of its kind, if it has one, plays there.
                if (clip is not null || request.FallsBack || request.Kind != HitSoundKind.Normal)
                {
                    layers.Add(new HitSoundLayer(clip, request.Gain, request.Kind));
                }
            }

            return layers.ToArray();
        }

        // A file the chart names: it should be there.
        private AudioClip? Named(string name)
        {
            var real = Find(name, out var refusal);
            if (real is null)
            {
                Tell(name, refusal ?? "the file does not exist");
                return null;
            }

            return Decode(name, real);
        }

        // A sample name most songs do not have: looked up quietly, as ".wav" then ".ogg".
        private AudioClip? Lookup(string name)
        {
            foreach (var extension in s_Extensions)
            {
                if (Find(name + extension, out _) is { } real)
                {
                    return Decode(name + extension, real);
                }
            }

            return null;
        }

        // The real path of an existing file of the folder by that name (its case as written, else any case), or null.
        private string? Find(string name, out string? refusal)
        {
            var real = SongFiles.Inside(folder, name, out var why);
            refusal = why is null ? null : $"refused: {why}";
            if (real is not null && File.Exists(real))
            {
                return real;
            }

            if (why is null && name.IndexOfAny(['/', '\\']) < 0 && Listing().TryGetValue(name, out var written))
            {
                real = SongFiles.Inside(folder, written, out _);
                return real is not null && File.Exists(real) ? real : null;
            }

            return null;
        }

        private Dictionary<string, string> Listing()
        {
            if (m_Listing is null)
            {
                m_Listing = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                try
                {
                    foreach (var file in Directory.EnumerateFiles(folder))
                    {
                        m_Listing.TryAdd(Path.GetFileName(file), Path.GetFileName(file));
                    }
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
                {
                }
            }

            return m_Listing;
        }

        private AudioClip? Decode(string name, string real)
        {
            if (m_Decoded.TryGetValue(real, out var known))
            {
                return known;
            }

            m_Decoded[real] = null;
            var clip = HitSoundFile.Decode(real, FileLimit, out var problem);
            if (clip is null)
            {
                Tell(name, problem!);
                return null;
            }

            var bytes = (long)clip.FrameCount * clip.Channels * sizeof(float);
            if (Bytes + bytes > limit)
            {
                Tell(name, $"the chart's sounds would take more than {(limit >= 1 << 20 ? $"{limit >> 20} MiB" : $"{limit} bytes")} decoded");
                return null;
            }

            Bytes += bytes;
            m_Decoded[real] = clip;
            return clip;
        }

        private void Tell(string name, string problem)
        {
            if (m_Told.Add(name))
            {
                Problems.Add($"{label}: hit sound file '{name}': {problem}; the default hit sound plays instead");
            }
        }
    }
}
