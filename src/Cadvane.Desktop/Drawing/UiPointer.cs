using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.Desktop.Drawing;

/// <summary>
/// The window pointer on the canvases: finds the topmost interactable button under it (later
/// canvases and later elements lie on top; a scroll list hides what lies outside its visible
/// area; an element that stops the pointer hides what lies beneath it), sets hover and press,
/// clicks on a release over the button the press began on, and scrolls the list under the
/// pointer with the wheel, or by dragging it: a press on a list that moves further than a few
/// pixels up or down drags the list with it and clicks nothing. Allocates nothing once its lists have grown.
/// </summary>
public sealed class UiPointer
{
    private readonly List<Canvas> m_Canvases = new();
    private readonly List<Button> m_Buttons = new();
    private Button? m_Pressed;
    private Button? m_Hit;
    private ScrollList? m_ListHit;
    private Vector2 m_ListPoint;
    private Canvas? m_ListCanvas;
    private ScrollList? m_Dragging;
    private Canvas? m_DragCanvas;
    private float m_DragFrom;
    private float m_DragLast;
    private bool m_Dragged;

    /// <summary>Reference pixels a press must move on a list before it drags the list instead of clicking.</summary>
    public const float DragThreshold = 8f;

    /// <summary>The button the current press began on, or none.</summary>
    public Button? Pressed => m_Pressed is not null && m_Pressed.IsAlive ? m_Pressed : null;

    public void Apply(World world, Vector2 pointer, bool wentDown, bool held, bool wentUp, float wheel, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_Hit = null;
        m_ListHit = null;
        world.CollectAll(m_Canvases);
        CanvasElements.SortByOrder(m_Canvases);
        for (var i = 0; i < m_Canvases.Count; i++)
        {
            var canvas = m_Canvases[i];
            var mapping = new CanvasMapping(canvas.ReferenceSize, width, height, CanvasMapping.UiScaleOf(world));
            var point = mapping.ToReference(pointer);
            var half = canvas.ReferenceSize * 0.5f;
            Walk(canvas, canvas.Owner, point, -half, half);
        }

        if (m_Pressed is not null && !m_Pressed.IsAlive)
        {
            m_Pressed = null;
        }

        if (wentDown)
        {
            m_Pressed = m_Hit;
            m_Dragging = m_ListHit;
            m_DragCanvas = m_ListCanvas;
            m_DragFrom = m_DragLast = m_ListPoint.Y;
            m_Dragged = false;
        }
        else if (held && m_Dragging is not null && m_Dragging.IsAlive && m_DragCanvas is not null)
        {
            // Followed wherever the pointer goes while the press lasts.
            var y = new CanvasMapping(m_DragCanvas.ReferenceSize, width, height).ToReference(pointer).Y;
            m_Dragged |= MathF.Abs(y - m_DragFrom) > DragThreshold;
            if (m_Dragged)
            {
                // Content follows the pointer: dragging up brings later items into view.
                m_Dragging.ScrollBy(y - m_DragLast);
                m_DragLast = y;
                m_Pressed = null;
            }
        }

        if (!held || wentUp)
        {
            m_Dragging = null;
        }

        var click = wentUp && m_Pressed is not null && m_Pressed == m_Hit ? m_Pressed : null;
        if (wentUp || (!held && !wentDown))
        {
            m_Pressed = null;
        }

        world.CollectAll(m_Buttons);
        for (var i = 0; i < m_Buttons.Count; i++)
        {
            var button = m_Buttons[i];
            button.IsHovered = button == m_Hit;
            button.IsPressed = button == m_Pressed && button == m_Hit;
        }

        if (wheel != 0 && float.IsFinite(wheel) && m_ListHit is not null)
        {
            // Wheel up (positive) brings earlier items into view.
            m_ListHit.ScrollBy(-wheel * (m_ListHit.ItemHeight + m_ListHit.Spacing));
        }

        if (click is not null)
        {
            click.IsPressed = false;
            click.Click();
        }
    }

    private void Walk(Canvas canvas, SceneObject obj, Vector2 point, Vector2 clipMin, Vector2 clipMax)
    {
        if (!obj.IsActive)
        {
            return;
        }

        var inClip = point.X >= clipMin.X && point.X <= clipMax.X && point.Y >= clipMin.Y && point.Y <= clipMax.Y;
        var centre = canvas.ScreenPosition(obj.Placement);
        if (obj.Get<PointerStop>() is not null && Covers(canvas, obj, centre, point, inClip))
        {
            // What lies beneath a modal backdrop takes no pointer.
            m_Hit = null;
            m_ListHit = null;
        }

        var button = obj.Get<Button>();
        if (button is not null && inClip && button.Interactable && CanvasElements.Contains(centre, CanvasElements.SizeOf(obj), point))
        {
            m_Hit = button;
        }

        var list = obj.Get<ScrollList>();
        if (list is not null)
        {
            var (areaCentre, areaSize) = CanvasElements.VisibleArea(list, centre, canvas.ReferenceSize);
            var half = areaSize * 0.5f;
            clipMin = Vector2.Max(clipMin, areaCentre - half);
            clipMax = Vector2.Min(clipMax, areaCentre + half);
            if (inClip && CanvasElements.Contains(areaCentre, areaSize, point))
            {
                m_ListHit = list;
                m_ListPoint = point;
                m_ListCanvas = canvas;
            }
        }

        var children = obj.Placement.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(canvas, children[i].Owner, point, clipMin, clipMax);
        }
    }

    // A screen-filling element covers the bars beside the reference area too, as it is drawn.
    private static bool Covers(Canvas canvas, SceneObject obj, Vector2 centre, Vector2 point, bool inClip)
    {
        var size = CanvasElements.SizeOf(obj);
        var fills = size.X >= canvas.ReferenceSize.X && size.Y >= canvas.ReferenceSize.Y && centre.LengthSquared() < 1f;
        return fills || (inClip && CanvasElements.Contains(centre, size, point));
    }
}
