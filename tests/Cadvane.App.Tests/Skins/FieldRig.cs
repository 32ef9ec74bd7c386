using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Skins;
using Cadvane.App.Tests.Content;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Time;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Skins;

/// <summary>
/// The shipped game scene with the lane songs, a skins folder of the test's own and stored
/// settings set before the scene is built; 1 ms frames on a manual clock, the bot playing.
/// </summary>
internal sealed class FieldRig
{
    private readonly ManualClock m_Clock = new();
    private readonly AutoplayDriver m_Bot = new();

    public FieldRig(string? skinsFolder, Action<World>? settings = null, params int[] laneCounts)
    {
        World = new World(new WorldOptions { Clock = m_Clock, RethrowFailures = true });
        World.Audio.UseDevice(new SilentAudioDevice(m_Clock));
        settings?.Invoke(World);
        var content = LaneSongs.Content(World, laneCounts.Length == 0 ? [4] : laneCounts);
        content.Skins = new SkinCatalog(skinsFolder);
        GameContent.RegisterScenes(World, content);
        World.Scenes.Load(SceneNames.Game);
        RhythmGameManager? manager = null;
        while (manager is null)
        {
            Update();
            manager = SongLauncher.ReadyManager(World);
        }

        Manager = manager;
    }

    public World World { get; }

    public RhythmGameManager Manager { get; }

    public bool Autoplay { get; set; } = true;

    public TrackObject[] Lanes => Manager.RhythmDirector.TrackObjects!;

    public FieldLooks Looks => World.FindFirst<FieldLooks>()!;

    public LaneLooks LaneLooks(int lane) => Lanes[lane].Owner.Get<LaneLooks>()!;

    public IEnumerable<string> PlayerMessages => World.Log.Lines.Where(l => l.ForPlayer).Select(l => l.Message);

    public void Start(int lanes)
    {
        SongLauncher.Play(Manager, SongLauncher.Find(Manager.Songs, LaneSongs.Name(lanes))!);
        Update();
    }

    /// <summary>Steps until <paramref name="done"/> holds after a frame, at most <paramref name="seconds"/> of song.</summary>
    public void RunUntil(Func<bool> done, double seconds)
    {
        for (var t = 0.0; t < seconds; t += HeadlessPlay.UpdateStep)
        {
            Update();
            if (done())
            {
                return;
            }
        }

        Assert.Fail($"not reached within {seconds} s of frames");
    }

    public void Update()
    {
        m_Clock.Advance(HeadlessPlay.UpdateStep);
        if (Autoplay)
        {
            m_Bot.BeforeUpdate(World);
        }

        World.RunFrame();
    }
}
