using System.Numerics;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Setup;

/// <summary>
/// The heart of a game scene: the clock, straight lanes side by side (lane i runs along +Z from
/// (i × spacing, 0, −length) to its end point at (i × spacing, 0, 0)), audio sources, and a director
/// with its timeline player and processor, wired the way the game scene wires them.
/// </summary>
public sealed class Playfield
{
    private Playfield(World world)
    {
        World = world;
    }

    public World World { get; }

    public DspTime Clock { get; private set; } = null!;

    public TrackObject[] Lanes { get; private set; } = Array.Empty<TrackObject>();

    public AudioSource[] Sources { get; private set; } = Array.Empty<AudioSource>();

    public TimelinePlayer Player { get; private set; } = null!;

    public RhythmDirector Director { get; private set; } = null!;

    public RhythmProcessor Processor { get; private set; } = null!;

    /// <summary>Builds the playfield; <paramref name="authorDirector"/> may set more of the director's authored values.</summary>
    public static Playfield Build(
        World world,
        int lanes,
        int audioSources = 2,
        float laneSpacing = 1,
        float laneLength = 10,
        Action<RhythmDirector>? authorDirector = null)
    {
        var field = new Playfield(world);
        using (world.BeginBuild())
        {
            field.Clock = world.Create("Clock").Add<DspTime>();
            field.Lanes = new TrackObject[lanes];
            for (var i = 0; i < lanes; i++)
            {
                var lane = world.Create($"Lane {i}");
                var start = world.Create("Start", lane.Placement);
                start.Placement.Position = new Vector3(i * laneSpacing, 0, -laneLength);
                var end = world.Create("End", lane.Placement);
                end.Placement.Position = new Vector3(i * laneSpacing, 0, 0);
                field.Lanes[i] = lane.Add<TrackObject>(t =>
                {
                    AuthoredFields.Set(t, "m_StartPoint", start.Placement);
                    AuthoredFields.Set(t, "m_EndPoint", end.Placement);
                });
            }

            field.Sources = new AudioSource[audioSources];
            for (var i = 0; i < audioSources; i++)
            {
                field.Sources[i] = world.Create($"Source {i}").Add<AudioSource>();
            }

            var directorObject = world.Create("Director");
            field.Player = directorObject.Add<TimelinePlayer>();
            field.Director = directorObject.Add<RhythmDirector>(d =>
            {
                AuthoredFields.Set(d, "m_TimelinePlayer", field.Player);
                AuthoredFields.Set(d, "m_TrackObjects", field.Lanes);
                AuthoredFields.Set(d, "m_AudioSources", field.Sources);
                authorDirector?.Invoke(d);
            });
            field.Processor = directorObject.Add<RhythmProcessor>();
            AuthoredFields.Set(field.Director, "m_RhythmProcessor", field.Processor);
        }

        return field;
    }

    /// <summary>A note definition making notes from <paramref name="template"/>.</summary>
    public static NoteDefinition Definition(string name, SceneObject template, ClipDurationType duration = ClipDurationType.Free)
    {
        var definition = new NoteDefinition { Name = name };
        AuthoredFields.Set(definition, "m_NoteTemplate", template);
        AuthoredFields.Set(definition, "m_ClipDuration", duration);
        return definition;
    }
}
