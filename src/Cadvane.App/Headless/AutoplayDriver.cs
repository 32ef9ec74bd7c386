using Cadvane.App.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Headless;

/// <summary>
/// The bot player: before every update it writes into the input snapshot the keys that play the
/// current song perfectly, through the same path a player's keys take. It follows the game scene
/// across loads, makes a fresh script whenever a song starts (with the scene's own lane and swipe
/// keys, as the song's start set them for its lane count) and reads the song time from the
/// timeline player at the moment of the update.
/// Allocates nothing between song starts.
/// </summary>
public sealed class AutoplayDriver
{
    private readonly Action m_OnSongPlay;
    private RhythmDirector? m_Director;
    private Autoplay? m_Autoplay;
    private bool m_SongStarted;

    public AutoplayDriver() => m_OnSongPlay = () => m_SongStarted = true;

    /// <summary>When set, the bot plays only the plays whose mods include autoplay.</summary>
    public bool OnlyWithMod { get; init; }

    /// <summary>Songs the bot has begun to play.</summary>
    public int SongsStarted { get; private set; }

    /// <summary>The script of the song being played, if any.</summary>
    public Autoplay? Script => m_Autoplay;

    /// <summary>Call before each update, after the input was polled.</summary>
    public void BeforeUpdate(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!EngineObject.IsLive(m_Director))
        {
            Follow(world.FindFirst<RhythmDirector>());
        }

        var director = m_Director;
        if (director is null)
        {
            return;
        }

        if (m_SongStarted)
        {
            m_SongStarted = false;
            m_Autoplay = OnlyWithMod && (director.CurrentOptions.Mods & PlayMods.Autoplay) == 0 ? null : MakeScript(world, director);
        }

        var player = director.TimelinePlayer;
        if (m_Autoplay is not null && director.IsPlaying && player is not null && player.State == TimelinePlayState.Playing)
        {
            m_Autoplay.Apply(world.Input, director.JudgementTime(player.LiveTime));
        }
    }

    private void Follow(RhythmDirector? director)
    {
        m_Director = director;
        m_Autoplay = null;
        m_SongStarted = false;
        if (director is null)
        {
            return;
        }

        director.OnSongPlay += m_OnSongPlay;

        // A song already under way when the bot arrives is played from its present moment on.
        m_SongStarted = director.IsPlaying;
    }

    private Autoplay? MakeScript(World world, RhythmDirector director)
    {
        if (director.SongAsset is not { } song)
        {
            return null;
        }

        SongsStarted++;
        var input = world.FindFirst<RhythmStandardInput>();
        var lanes = input?.TrackKeyInput;
        var swipes = input is null
            ? null
            : new[] { SwipeKey(input, "m_SwipeLeft"), SwipeKey(input, "m_SwipeRight"), SwipeKey(input, "m_SwipeUp"), SwipeKey(input, "m_SwipeDown") };
        return new Autoplay(song, lanes is { Count: > 0 } ? lanes : GameContent.LaneKeys(song.RhythmTrackCount), swipes);
    }

    private static Key SwipeKey(RhythmStandardInput input, string field) => (Key)AuthoredFields.Get(input, field)!;
}
