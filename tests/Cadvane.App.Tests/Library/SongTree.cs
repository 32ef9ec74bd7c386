using System.Collections.Concurrent;
using System.Text;
using Cadvane.App.Content;
using Cadvane.App.Library;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Timeline;
using Cadvane.Testing;

namespace Cadvane.App.Tests.Library;

/// <summary>
/// A temporary folder of song folders, read with a small fake chart format ".chart" (and ".sm",
/// ".ssc" read the same way) whose lines are "title: T", "audio: file", "chart: name" (one chart
/// each; none means one unnamed chart), "warn: reason" and "error: reason" (no charts). Every chart
/// is one tap at 1 s on one lane. Deleted when disposed.
/// </summary>
internal sealed class SongTree : IDisposable
{
    public SongTree()
    {
        Root = Path.Combine(Path.GetTempPath(), "cadvane-songs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>The texts the reader was handed, by file name.</summary>
    public ConcurrentDictionary<string, string> Read { get; } = new();

    /// <summary>Blocks every read until it is set; set from the start.</summary>
    public ManualResetEventSlim ReadGate { get; } = new(initialState: true);

    /// <summary>Set once a read has begun (and may be waiting at the gate).</summary>
    public ManualResetEventSlim Reading { get; } = new();

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Writes a text file (parent folders made) and returns its path.</summary>
    public string Write(string relative, string text) => WriteBytes(relative, Encoding.UTF8.GetBytes(text));

    public string WriteBytes(string relative, byte[] bytes)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A chart file of the fake format naming its title and audio, with the given extra lines ("taps: 0.5 2" puts taps at those seconds instead of one at 1 s).</summary>
    public string Chart(string relative, string title, string audio, params string[] lines) =>
        Write(relative, string.Join('\n', new[] { $"title: {title}", $"audio: {audio}" }.Concat(lines)) + "\n");

    /// <summary>A mono 16-bit WAV of <paramref name="seconds"/> of a quiet tone at 8 kHz.</summary>
    public string Wav(string relative, double seconds = 2) => WriteBytes(relative, TestWav.Tone(8000, (int)(seconds * 8000)));

    public void Link(string relative, string target)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.CreateSymbolicLink(path, target);
    }

    /// <summary>Library options reading only <paramref name="folders"/> (this tree's root when none), with the fake reader and builder.</summary>
    public SongLibraryOptions Options(bool inBackground = false, params string[] folders) => new()
    {
        Folders = folders.Length == 0 ? new[] { Root } : folders,
        InBackground = inBackground,
        Environment = _ => null,
        Formats = new SongFormats().Add(".chart", ReadChart).Add(".sm", ReadChart).Add(".ssc", ReadChart),
        BuildAsset = Build,
    };

    public void Dispose()
    {
        ReadGate.Set();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A playable song of the chart: its audio (when loaded) on a music track, one tap clip per chart clip.</summary>
    public static CadvaneAsset Build(SongDefinition song, NoteKit notes, AudioClip? audio)
    {
        var asset = new CadvaneAsset { Name = song.Name };
        AuthoredFields.Set(asset, "m_FullName", song.Name);
        AuthoredFields.Set(asset, "m_Authour", song.Artist);
        AuthoredFields.Set(asset, "m_Description", song.Description);
        AuthoredFields.Set(asset, "m_Bpm", song.Bpm);
        AuthoredFields.Set(asset, "m_AudioClip", audio);
        if (audio is not null)
        {
            asset.AddTrack<AudioTrack>("Music").AddClip(new AudioClipContent(audio), 0, audio.Length);
        }

        for (var i = 0; i < song.LaneCount; i++)
        {
            var lane = asset.AddTrack(new RhythmTrack(i) { Name = $"Lane {i}" });
            foreach (var clip in song.Lanes[i])
            {
                lane.AddClip(new RhythmClip(notes.Tap), clip.Start, clip.Duration);
            }
        }

        return asset;
    }

    private SongReadResult ReadChart(string path, string text)
    {
        Reading.Set();
        ReadGate.Wait();
        Read[Path.GetFileName(path)] = text;
        var lines = text.Split('\n');
        string Value(string key) => lines.Where(l => l.StartsWith(key + ": ", StringComparison.Ordinal)).Select(l => l[(key.Length + 2)..]).FirstOrDefault() ?? string.Empty;
        var error = Array.FindIndex(lines, l => l.StartsWith("error: ", StringComparison.Ordinal));
        if (error >= 0)
        {
            return SongReadResult.Failed(path, new SongProblem(path, error + 1, 1, lines[error][7..]));
        }

        var warnings = lines.Select((l, i) => (l, i)).Where(x => x.l.StartsWith("warn: ", StringComparison.Ordinal))
            .Select(x => SongProblem.Warning(path, x.i + 1, x.l[6..])).ToArray();
        var names = lines.Where(l => l.StartsWith("chart: ", StringComparison.Ordinal)).Select(l => (string?)l[7..]).DefaultIfEmpty(null);
        var clips = new ChartClips(1, 120);
        var taps = Value("taps");
        foreach (var moment in taps.Length == 0 ? [1.0] : taps.Split(' ').Select(t => double.Parse(t, System.Globalization.CultureInfo.InvariantCulture)))
        {
            clips.AddTap(0, moment);
        }

        var charts = names.Select(name => new SongDefinition
        {
            Title = Value("title"),
            ChartName = name,
            AudioFile = Value("audio"),
            Folder = Path.GetDirectoryName(path)!,
            SourceFile = path,
            Lanes = clips.Build(),
            Warnings = warnings,
        }).ToArray();
        return new SongReadResult(path, charts, warnings);
    }
}
