using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Setup;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests;

/// <summary>The content both test games make the same way: the tap note, the score tables, tap songs and the song button template.</summary>
internal static class TapContent
{
    /// <summary>The "Tap" note definition, its template a tap note that reads its own lane.</summary>
    public static NoteDefinition TapDefinition(World world)
    {
        var template = world.CreateTemplate("Tap Note");
        template.Add<TapNote>(n => AuthoredFields.Set(n, "isMe", true));
        return Playfield.Definition("Tap", template);
    }

    /// <summary>Perfect, Good, Bad and Miss rows; ranks C from 0 and <paramref name="topRank"/> from <paramref name="topThreshold"/> per cent.</summary>
    public static ScoreSettings Settings(string topRank, float topThreshold)
    {
        static NoteAccuracy Row(string name, float threshold, float score, bool breakChain = false, bool miss = false) =>
            new() { name = name, percentageTheshold = threshold, score = score, breakChain = breakChain, miss = miss, icon = new Sprite(name) };

        var settings = new ScoreSettings { Name = "Score Settings" };
        AuthoredFields.Set(settings, "m_AccuracyTable", new[]
        {
            Row("Perfect", 10, 100), Row("Good", 40, 50), Row("Bad", 80, 10, breakChain: true), Row("Miss", 0, 0, breakChain: true, miss: true),
        });
        AuthoredFields.Set(settings, "m_RankTable", new[]
        {
            new ScoreRank { name = "C", percentageTheshold = 0, icon = new Sprite("C") },
            new ScoreRank { name = topRank, percentageTheshold = topThreshold, icon = new Sprite(topRank) },
        });
        return settings;
    }

    /// <summary>A song at 120 bpm on four lanes: <paramref name="tone"/> for <paramref name="length"/> seconds, a 0.2 s tap clip around every ideal moment.</summary>
    public static CadvaneAsset Song(string title, NoteDefinition tap, AudioClip tone, double length, IEnumerable<(int Lane, double Ideal)> notes)
    {
        var song = new CadvaneAsset { Name = title };
        AuthoredFields.Set(song, "m_Bpm", 120f);
        AuthoredFields.Set(song, "m_FullName", title);
        AuthoredFields.Set(song, "m_AudioClip", tone);
        song.AddTrack<AudioTrack>("Music").AddClip(new AudioClipContent(tone), 0, length);
        var lanes = Enumerable.Range(0, 4).Select(i => song.AddTrack(new RhythmTrack(i) { Name = $"Lane {i}" })).ToArray();
        foreach (var (lane, ideal) in notes)
        {
            lanes[lane].AddClip(new RhythmClip(tap), ideal - 0.1, 0.2);
        }

        return song;
    }

    /// <summary>The chooser's "Song Button" template: a button with a "Name" label.</summary>
    public static SceneObject SongButtonTemplate(World world)
    {
        var template = world.CreateTemplate("Song Button");
        var label = world.Create("Name", template.Placement).Add<TextLabel>();
        var button = template.Add<Button>();
        template.Add<SongButton>(b =>
        {
            AuthoredFields.Set(b, "m_SongName", label);
            AuthoredFields.Set(b, "m_Button", button);
        });
        return template;
    }
}
