using Cadvane.App.Content;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Tests.Content;

/// <summary>
/// Short silent songs of any lane count at 120 BPM, every kind of note in them: a rising run of
/// taps over every lane, one swipe each way, a hold on the last lane, a counter of three on the
/// first, and a closing chord on all lanes. The shipped game is installed with them after its own.
/// </summary>
internal static class LaneSongs
{
    private const float c_Bpm = 120;
    private const double c_Beat = 0.5;

    public static string Name(int lanes) => $"{lanes} Lanes";

    /// <summary>The notes of the song of <paramref name="lanes"/> lanes: one tap per lane twice, four swipes, a hold and a counter.</summary>
    public static int Notes(int lanes) => (2 * lanes) + 6;

    /// <summary>Installs the shipped game with the songs of <paramref name="laneCounts"/> lanes after its own.</summary>
    public static void Install(World world, params int[] laneCounts) => GameContent.RegisterScenes(world, Content(world, laneCounts));

    /// <summary>The shipped game's content with the songs of <paramref name="laneCounts"/> lanes after its own, not yet registered.</summary>
    public static GameContent Content(World world, params int[] laneCounts)
    {
        var kit = NoteKit.Create(world);
        return GameContent.Create(world, laneCounts.Select(k => Song(kit, k)).ToArray());
    }

    private static CadvaneAsset Song(NoteKit kit, int laneCount)
    {
        var name = Name(laneCount);
        var audio = AudioClip.FromSamples(name, new float[12 * 48000], 1, 48000);
        var song = new CadvaneAsset { Name = name };
        AuthoredFields.Set(song, "m_Bpm", c_Bpm);
        AuthoredFields.Set(song, "m_FullName", name);
        AuthoredFields.Set(song, "m_AudioClip", audio);
        song.AddTrack<AudioTrack>("Music").AddClip(new AudioClipContent(audio), 0, audio.Length);
        var lanes = Enumerable.Range(0, laneCount).Select(i => song.AddTrack(new RhythmTrack(i) { Name = $"Lane {i}" })).ToArray();

        void Tap(int lane, double beat) => lanes[lane].AddClip(new RhythmClip(kit.Tap), (beat * c_Beat) - 0.2, 0.4);
        for (var i = 0; i < laneCount; i++)
        {
            Tap(i, 4 + (0.5 * i));
            Tap(i, 22);
        }

        for (var d = 0; d < 4; d++)
        {
            lanes[d % laneCount].AddClip(new RhythmClip(kit.Swipes[d]), ((10 + d) * c_Beat) - 0.2, 0.4);
        }

        lanes[^1].AddClip(new RhythmClip(kit.Hold), (15 * c_Beat) - (c_Beat / 2), (2 * c_Beat) + c_Beat);
        lanes[0].AddClip(new RhythmClip(kit.Counter, new RhythmClipParameters(3)), (19 * c_Beat) - (c_Beat / 2), 2 * c_Beat);
        return song;
    }
}
