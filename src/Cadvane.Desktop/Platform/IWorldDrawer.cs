using System.Numerics;
using Cadvane.Engine.Core;

namespace Cadvane.Desktop.Platform;

/// <summary>
/// Draws a world into the window and turns the window pointer into user-interface actions. The
/// host calls <see cref="Draw"/> between the start and end of a drawn frame, at the display rate,
/// and <see cref="Pointer"/> every update before the world runs its frame.
/// </summary>
public interface IWorldDrawer
{
    /// <summary>Draws the world's visuals into a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    void Draw(World world, int width, int height);

    /// <summary>
    /// Applies the pointer (window pixels, origin top-left) to the user interface: hovers, presses
    /// and clicks buttons and scrolls lists with the wheel.
    /// </summary>
    void Pointer(World world, Vector2 pointer, bool primaryWentDown, bool primaryHeld, bool primaryWentUp, float wheel, int width, int height);
}
