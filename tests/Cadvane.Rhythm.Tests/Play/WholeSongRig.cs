using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Effects;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Setup;
using Cadvane.Rhythm.Tests.Scoring;
using Cadvane.Rhythm.Tests.Timeline;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Tests.Play;

/// <summary>
/// A game scene as a player meets it: a 48 kHz device taking 1,024-frame buffers as they fall due,
/// real time in 1 ms updates, the track input on the lane keys and arrows, a score manager on the
/// example tables with a pop-up template per row, and a four-lane song with every kind of note:
/// taps on lane 0, swipes (up, right, left, down in turn) on lane 1, holds on lane 2 and counters
/// of three presses on lane 3, all reporting misses when unplayed.
/// </summary>
internal sealed class WholeSongRig
{
    public const int NotesPerLane = 6;

    private Autoplay? m_Autoplay;

    /// <param name="settingsFolder">Where the stored settings live; none keeps them in memory.</param>
    public WholeSongRig(string? settingsFolder = null)
    {
        Paced = new PacedSongRig(1024, settingsFolder);
        var world = Paced.World;
        PopTemplates = new Dictionary<string, SceneObject>();
        Settings = ScoringKit.Settings(name => PopTemplates[name] = PopUp(world, name));
        Manager = world.Create("Score Manager").Add<ScoreManager>(m => AuthoredFields.Set(m, "m_ScoreSettings", Settings));
        Song = MakeSong(world);
        Paced.BeforeFrame = heard => m_Autoplay?.Apply(world.Input, heard);
        Paced.Tick(0.001);
    }

    public PacedSongRig Paced { get; }

    public World World => Paced.World;

    public ScoreSettings Settings { get; }

    public ScoreManager Manager { get; }

    public Dictionary<string, SceneObject> PopTemplates { get; }

    public CadvaneAsset Song { get; }

    /// <summary>Plays the song to its end, pressed by the autoplay or, with <paramref name="withKeys"/> false, untouched.</summary>
    public void PlayWhole(bool withKeys)
    {
        Paced.Play(Song);
        m_Autoplay = withKeys ? new Autoplay(Song, PacedSongRig.LaneKeys) : null;
        while (Paced.Field.Director.IsPlaying)
        {
            Paced.Tick(0.001);
        }
    }

    // A pop-up as content makes it: its "Pop" animation, back in the pool half a second later.
    private static SceneObject PopUp(World world, string name)
    {
        var template = world.CreateTemplate($"{name} Pop-up");
        template.Add<AnimationTriggers>(a => AuthoredFields.Set(a, "m_Animations", new[] { new TriggeredAnimation("Pop", 0.3f, 0.6f, 1f) }));
        template.Add<AccuracyPopUp>();
        return template;
    }

    private CadvaneAsset MakeSong(World world)
    {
        var tap = Template<TapNote>(world, "Tap Note", ("isMe", true));
        var hold = Template<HoldNote>(world, "Hold Note", ("isHoldMe", true));
        var counter = Template<CounterNote>(world, "Counter Note", ("isNotEnemy", true));
        var count = world.Create("Count", counter.Placement).Add<TextLabel>();
        AuthoredFields.Set(counter.Get<CounterNote>()!, "m_CounterText", count);
        Vector2[] ways = { new(0, 1), new(1, 0), new(-1, 0), new(0, -1) };
        var swipes = ways.Select((w, i) => Definition(Template<SwipeNote>(world, $"Swipe {i}", ("isMe", true), ("m_SwipeDirection", w)))).ToArray();

        var song = new CadvaneAsset { Name = "Every Kind" };
        AuthoredFields.Set(song, "m_Bpm", 120f);
        var lanes = Enumerable.Range(0, 4).Select(i => song.AddTrack(new RhythmTrack(i) { Name = $"Lane {i}" })).ToArray();
        for (var k = 0; k < NotesPerLane; k++)
        {
            var at = 2.0 + (k * 1.7);
            lanes[0].AddClip(new RhythmClip(Definition(tap)), at, 0.4);
            lanes[1].AddClip(new RhythmClip(swipes[k % 4]), at + 0.4, 0.4);
            lanes[2].AddClip(new RhythmClip(Definition(hold)), at + 0.2, 1.5);
            lanes[3].AddClip(new RhythmClip(Definition(counter), new RhythmClipParameters(3)), at + 0.1, 1.0);
        }

        return song;
    }

    private readonly Dictionary<SceneObject, NoteDefinition> m_Definitions = new();

    private NoteDefinition Definition(SceneObject template)
    {
        if (!m_Definitions.TryGetValue(template, out var definition))
        {
            definition = Playfield.Definition(template.Name, template);
            m_Definitions[template] = definition;
        }

        return definition;
    }

    private static SceneObject Template<T>(World world, string name, params (string Field, object Value)[] fields)
        where T : Note, new()
    {
        var template = world.CreateTemplate(name);
        template.Add<T>(n =>
        {
            foreach (var (field, value) in fields)
            {
                AuthoredFields.Set(n, field, value);
            }
        });
        return template;
    }
}
