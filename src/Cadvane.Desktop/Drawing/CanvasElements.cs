using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.Desktop.Drawing;

/// <summary>
/// What drawing and the pointer agree on about screen-space elements: which canvas an object
/// belongs to, how large it is, and the area a scroll list shows. Allocates nothing.
/// </summary>
public static class CanvasElements
{
    /// <summary>The size of an element that has neither a rectangle nor a sized picture.</summary>
    public static readonly Vector2 DefaultSize = new(160f, 48f);

    /// <summary>The canvas at or above <paramref name="obj"/>, or none for a world-space object.</summary>
    public static Canvas? CanvasOf(SceneObject obj)
    {
        for (var p = obj.Placement; p is not null; p = p.Parent)
        {
            var canvas = p.Owner.Get<Canvas>();
            if (canvas is not null)
            {
                return canvas;
            }
        }

        return null;
    }

    /// <summary>The element's size in reference pixels: its rectangle, else its picture's size, else a default.</summary>
    public static Vector2 SizeOf(SceneObject obj)
    {
        var rect = obj.Get<ScreenRect>();
        if (rect is not null)
        {
            return rect.Size;
        }

        var sprite = obj.Get<Image>()?.Sprite;
        if (sprite is not null && sprite.Size.X > 0 && sprite.Size.Y > 0)
        {
            return sprite.Size;
        }

        return DefaultSize;
    }

    /// <summary>
    /// The area a scroll list shows, centred on (centre, size): from the top of its first item down
    /// by its visible height, as wide as its rectangle (or the canvas when it has none).
    /// </summary>
    public static (Vector2 Centre, Vector2 Size) VisibleArea(ScrollList list, Vector2 listCentre, Vector2 canvasSize)
    {
        var width = list.Owner.Get<ScreenRect>()?.Size.X ?? canvasSize.X;
        var top = listCentre.Y + (list.ItemHeight * 0.5f);
        var height = MathF.Max(0f, list.VisibleHeight);
        return (new Vector2(listCentre.X, top - (height * 0.5f)), new Vector2(width, height));
    }

    /// <summary>True when <paramref name="point"/> lies inside the rectangle (centre, size).</summary>
    public static bool Contains(Vector2 centre, Vector2 size, Vector2 point) =>
        MathF.Abs(point.X - centre.X) <= size.X * 0.5f && MathF.Abs(point.Y - centre.Y) <= size.Y * 0.5f;

    /// <summary>Sorts canvases by sort order, keeping registration order among equals (insertion sort: no allocation).</summary>
    public static void SortByOrder(List<Canvas> canvases)
    {
        for (var i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > item.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = item;
        }
    }
}
