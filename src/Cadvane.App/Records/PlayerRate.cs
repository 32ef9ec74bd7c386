using Cadvane.Engine.Timeline;

namespace Cadvane.App.Records;

/// <summary>
/// The speed a playing timeline runs at (song seconds per real second), read from how far its
/// time is taken back for an input of a known age; 1 when it cannot tell (stopped, or at its start).
/// </summary>
internal static class PlayerRate
{
    private const double Probe = 0.001;

    public static double Of(TimelinePlayer player)
    {
        if (player.State != TimelinePlayState.Playing)
        {
            return 1;
        }

        var live = player.LiveTime;
        var back = player.LiveTimeAgo(Probe);
        var speed = (live - back) / Probe;
        return back > 0 && double.IsFinite(speed) && speed > 0 ? Math.Round(speed, 6) : 1;
    }
}
