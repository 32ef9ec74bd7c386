/*
 * Gates the player's transitions and whether frames advance its time.
 */
namespace Cadvane.Engine.Timeline;

public enum TimelinePlayState
{
    /// <summary>
    /// The zero value, so a new player starts here.
    /// </summary>
    Stopped,
    Playing,
    Paused,
}
