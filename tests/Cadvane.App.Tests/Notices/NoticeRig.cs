using System.Numerics;
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Library;
using Cadvane.App.Notices;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Time;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;
using Cadvane.Testing;

namespace Cadvane.App.Tests.Notices;

/// <summary>
/// The shipped game headless in a temporary folder of its own: its settings there (a given
/// settings.json written first), songs read from folders under it with a small fake chart format
/// (".chart": a line "error: reason" fails it, anything else is one tap at 1 s), frames of 1/64 s
/// on a manual clock. Reads what the player is shown: the notices on screen and the list's entries.
/// </summary>
internal sealed class NoticeRig : IDisposable
{
    public const double Frame = 1.0 / 64;

    private readonly ManualClock m_Clock = new();
    private readonly List<Button> m_Buttons = new();

    public NoticeRig(string? settings = null, Action<string>? songs = null)
    {
        Folder = Directory.CreateTempSubdirectory("cadvane-notices-").FullName;
        Songs = Path.Combine(Folder, "songs");
        Directory.CreateDirectory(Songs);
        if (settings is not null)
        {
            File.WriteAllText(Path.Combine(Folder, "settings.json"), settings);
        }

        songs?.Invoke(Songs);
        World = new World(new WorldOptions { Clock = m_Clock, RethrowFailures = true, SettingsFolder = Folder });
        World.Audio.UseDevice(new ManualAudioDevice(48000, 1024));
        GameInstall.Content(World, Library(Songs));
    }

    public string Folder { get; }

    public string Songs { get; }

    public World World { get; }

    public string Scene => World.Scenes.Active.Name;

    /// <summary>A song folder at <paramref name="folder"/> with a good chart and its audio (a short quiet tone).</summary>
    public static void GoodSong(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "song.chart"), "tap\n");
        TestWav.Write(Path.Combine(folder, "song.wav"), TestWav.Tone(8000, 8000));
    }

    /// <summary>Options reading <paramref name="root"/> with the fake format.</summary>
    public static SongLibraryOptions Library(string root) => new()
    {
        Folders = new[] { root },
        Environment = _ => null,
        Formats = new SongFormats().Add(".chart", Read),
        BuildAsset = Build,
    };

    public void Load(string scene)
    {
        World.Scenes.Load(scene);
        Run(Frame);
    }

    public void Run(double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += Frame)
        {
            m_Clock.Advance(Frame);
            World.RunFrame();
        }
    }

    public void RunUntil(Func<bool> done, double limit = 10)
    {
        for (var t = 0.0; !done(); t += Frame)
        {
            Assert.True(t < limit, $"Not done after {limit} s in {Scene}.");
            Run(Frame);
        }
    }

    public void Click(string name)
    {
        World.CollectAll(m_Buttons);
        Assert.True(m_Buttons.Single(b => b.Owner.Name == name && b.Owner.IsActive).Click(), $"'{name}' did not take the click.");
    }

    /// <summary>The texts of the notices on screen now, top first.</summary>
    public string[] Notices() => ShownBoxes().Select(b => b.Owner.GetInChildren<TextLabel>()!.Text).ToArray();

    /// <summary>The notice boxes on screen now, top first.</summary>
    public Image[] ShownBoxes()
    {
        var areas = new List<NoticeArea>();
        World.CollectAll(areas);
        return areas.SelectMany(a => a.boxes).Where(b => b.Owner.IsActive).ToArray();
    }

    /// <summary>The list's entries, top first, each its lines joined by a space.</summary>
    public string[] Entries()
    {
        var list = World.FindFirst<MessageList>()!;
        return list.Placement.Children.Where(c => c.Owner.IsActive)
            .Select(c => string.Join(' ', c.Children.Select(l => l.Owner.Get<TextLabel>()!.Text)))
            .ToArray();
    }

    /// <summary>Where an element is drawn on its canvas: centre and size in reference pixels.</summary>
    public static (Vector2 Centre, Vector2 Size) Rect(SceneObject obj)
    {
        var canvas = obj.Placement.Parent is null ? null : Ancestors(obj).Select(a => a.Get<Canvas>()).First(c => c is not null)!;
        return (canvas!.ScreenPosition(obj.Placement), obj.Get<ScreenRect>()!.Size);
    }

    public static IEnumerable<SceneObject> Ancestors(SceneObject obj)
    {
        for (var p = obj.Placement.Parent; p is not null; p = p.Parent)
        {
            yield return p.Owner;
        }
    }

    public void Dispose()
    {
        World.Quit();
        Directory.Delete(Folder, recursive: true);
    }

    private static SongReadResult Read(string path, string text)
    {
        if (text.StartsWith("error: ", StringComparison.Ordinal))
        {
            return SongReadResult.Failed(path, new SongProblem(path, 1, 1, text[7..].Trim()));
        }

        var clips = new ChartClips(1, 120);
        clips.AddTap(0, 1.0);
        var song = new SongDefinition
        {
            Title = Path.GetFileNameWithoutExtension(path),
            AudioFile = "song.wav",
            Folder = Path.GetDirectoryName(path)!,
            SourceFile = path,
            Lanes = clips.Build(),
        };
        return new SongReadResult(path, new[] { song }, Array.Empty<SongProblem>());
    }

    private static CadvaneAsset Build(SongDefinition song, NoteKit notes, AudioClip? audio) => new() { Name = song.Title };
}
