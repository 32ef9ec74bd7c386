using System.Globalization;
using System.Runtime.CompilerServices;
using Xunit;

namespace Cadvane.Testing;

/// <summary>Updates run by a test: for a stretch of game time, or until a condition holds within a deadline.</summary>
public static class Updates
{
    /// <summary>Runs <paramref name="tick"/> with steps of <paramref name="dt"/> for <paramref name="seconds"/> of game time.</summary>
    public static void Run(double seconds, double dt, Action<double> tick)
    {
        ArgumentNullException.ThrowIfNull(tick);
        for (var i = (int)Math.Round(seconds / dt); i > 0; i--)
        {
            tick(dt);
        }
    }

    /// <summary>
    /// Runs <paramref name="tick"/> with steps of <paramref name="dt"/> until <paramref name="done"/> holds; fails,
    /// naming the condition and the game time it waited (and <paramref name="where"/>, when given), once
    /// <paramref name="limit"/> seconds have passed without it.
    /// </summary>
    public static void RunUntil(
        Func<bool> done,
        double limit,
        double dt,
        Action<double> tick,
        Func<string>? where = null,
        [CallerArgumentExpression(nameof(done))] string condition = "")
    {
        ArgumentNullException.ThrowIfNull(done);
        ArgumentNullException.ThrowIfNull(tick);
        for (var t = 0.0; !done(); t += dt)
        {
            if (t >= limit)
            {
                var place = where?.Invoke() is { Length: > 0 } w ? $"; {w}" : string.Empty;
                Assert.Fail(string.Create(CultureInfo.InvariantCulture, $"{condition} did not hold within {limit:0.###} s (waited {t:0.###} s of game time{place})."));
            }

            tick(dt);
        }
    }
}
