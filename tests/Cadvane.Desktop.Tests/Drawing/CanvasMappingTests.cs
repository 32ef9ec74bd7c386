/*
 * Checks how CanvasMapping fits a 1280x720 reference canvas into windows of other shapes, and that
 * its two conversions undo each other.
 */
using System.Numerics;
using Cadvane.Desktop.Drawing;

namespace Cadvane.Desktop.Tests.Drawing;

public sealed class CanvasMappingTests
{
    /// <summary>
    /// The smaller ratio sets the scale. For 1000x1000 that is 1000/1280 = 0.78125; the canvas is
    /// then 562.5 high, leaving bars of (1000 - 562.5) / 2 = 218.75 above and below.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1000, 1000, 0.78125f, 0f, 218.75f)]
    [InlineData(2000, 720, 1f, 360f, 0f)]
    public void The_reference_fits_the_window_keeping_its_aspect(int width, int height, float scale, float barX, float barY)
    {
        var mapping = new CanvasMapping(new Vector2(1280, 720), width, height);

        Assert.Equal(scale, mapping.Scale, 4);
        // Reference points start at the centre with y upwards, window points at the top left with
        // y downwards, hence (-640, 360) for the corner.
        var topLeft = mapping.ToWindow(new Vector2(-640, 360));
        Assert.Equal(barX, topLeft.X, 2);
        Assert.Equal(barY, topLeft.Y, 2);
        Assert.Equal(new Vector2(width / 2f, height / 2f), mapping.ToWindow(Vector2.Zero));
    }

    [Theory]
    [InlineData(1280, 720, 100f, 50f)]
    [InlineData(853, 480, -300f, -200f)]
    [InlineData(1000, 1000, 640f, 360f)]
    public void Window_and_reference_points_map_back_and_forth(int width, int height, float x, float y)
    {
        var mapping = new CanvasMapping(new Vector2(1280, 720), width, height);

        var back = mapping.ToReference(mapping.ToWindow(new Vector2(x, y)));

        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
    }
}
