using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Settings;
using Cadvane.App.Skins;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Time;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.Bench;

/// <summary>
/// The shipped game scene in the default skin playing a dense chart on ten lanes: thirty notes a
/// second, the lanes taken in turn, every eighth note a hold of 0.2 s. Stepped on a manual
/// clock with a silent device, the bot playing, at 1,000 updates a second as the desktop runs it.
/// </summary>
internal sealed class DrawScene
{
    public const int Lanes = 10;
    public const double NotesPerSecond = 30;
    public const double SongSeconds = 90;
    private const string c_Name = "Dense Ten";

    private readonly ManualClock m_Clock = new();
    private readonly AutoplayDriver m_Bot = new();

    public DrawScene()
    {
        World = new World(new WorldOptions { Clock = m_Clock });
        World.Audio.UseDevice(new SilentAudioDevice(m_Clock));
        // Consent answered before, so no dialog covers the play.
        GameSettings.GdprConsent.Store(World.Settings, true);
        GameSettings.CcpaConsent.Store(World.Settings, true);
        var content = GameContent.Create(World, new[] { Song(NoteKit.Create(World)) });
        content.Skins = new SkinCatalog(null);
        GameContent.RegisterScenes(World, content);
        World.Scenes.Load(SceneNames.Game);
        RhythmGameManager? manager = null;
        for (var i = 0; i < 20_000 && manager is null; i++)
        {
            Update();
            manager = SongLauncher.ReadyManager(World);
        }

        Manager = manager ?? throw new InvalidOperationException("The game scene never became ready.");
        SongLauncher.Play(Manager, SongLauncher.Find(Manager.Songs, c_Name)!);
    }

    public World World { get; }

    public RhythmGameManager Manager { get; }

    public bool Playing => Manager.RhythmDirector.IsPlaying;

    public void Update()
    {
        m_Clock.Advance(HeadlessPlay.UpdateStep);
        m_Bot.BeforeUpdate(World);
        World.RunFrame();
    }

    private static CadvaneAsset Song(NoteKit kit)
    {
        const float bpm = 120;
        var audio = AudioClip.FromSamples(c_Name, new float[(int)((SongSeconds + 4) * 8000)], 1, 8000);
        var song = new CadvaneAsset { Name = c_Name };
        AuthoredFields.Set(song, "m_Bpm", bpm);
        AuthoredFields.Set(song, "m_FullName", c_Name);
        AuthoredFields.Set(song, "m_AudioClip", audio);
        song.AddTrack<AudioTrack>("Music").AddClip(new AudioClipContent(audio), 0, audio.Length);
        var lanes = Enumerable.Range(0, Lanes).Select(i => song.AddTrack(new RhythmTrack(i) { Name = $"Lane {i}" })).ToArray();
        var count = (int)(SongSeconds * NotesPerSecond);
        for (var n = 0; n < count; n++)
        {
            var at = 2.0 + (n / NotesPerSecond);
            var lane = lanes[n % Lanes];
            if (n % 8 == 7)
            {
                // Held 0.2 s, with half a beat's lead-in and lead-out as chart holds have.
                lane.AddClip(new RhythmClip(kit.Hold), at - 0.25, 0.2 + 0.5);
            }
            else
            {
                lane.AddClip(new RhythmClip(kit.Tap), at - 0.2, 0.4);
            }
        }

        return song;
    }
}
