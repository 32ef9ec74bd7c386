using System.Numerics;
using Cadvane.Engine.Core;

namespace Cadvane.Engine.Visuals;

/// <summary>
/// A vertical list: its active children are stacked from the top down, each <see cref="ItemHeight"/>
/// tall with <see cref="Spacing"/> between them, in child order, and shifted up by the scroll
/// offset. Positions are local, in the list's own units (reference pixels on a screen canvas, y up).
/// The offset stays between 0 and how far the content reaches past the visible height.
/// A list given a <see cref="VirtualCount"/> stands for that many items, of which its active
/// children show the run starting at <see cref="FirstSlot"/>, so a long list needs only the rows in view.
/// </summary>
public sealed class ScrollList : Component
{
    [Authored]
    private float m_ItemHeight = 80f;

    [Authored]
    private float m_Spacing = 8f;

    [Authored]
    private float m_VisibleHeight = 480f;

    private float m_Offset;

    public float ItemHeight => m_ItemHeight;

    public float Spacing => m_Spacing;

    public float VisibleHeight => m_VisibleHeight;

    public float ScrollOffset => m_Offset;

    /// <summary>How many items the list stands for when its children show only some of them; below zero (the default) its active children are all its items.</summary>
    public int VirtualCount { get; set; } = -1;

    /// <summary>The slot of the first active child when <see cref="VirtualCount"/> is set.</summary>
    public int FirstSlot { get; set; }

    public int ItemCount
    {
        get
        {
            var children = Placement.Children;
            var count = 0;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i].Owner.IsSelfActive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The height of every item with the spacing between them.</summary>
    public float ContentHeight
    {
        get
        {
            var count = VirtualCount >= 0 ? VirtualCount : ItemCount;
            return count == 0 ? 0 : (count * m_ItemHeight) + ((count - 1) * m_Spacing);
        }
    }

    /// <summary>Scrolls by <paramref name="delta"/> (positive moves the content up, towards later items) and lays the list out.</summary>
    public void ScrollBy(float delta)
    {
        if (float.IsFinite(delta))
        {
            m_Offset = Math.Clamp(m_Offset + delta, 0, MaxOffset);
        }

        Layout();
    }

    /// <summary>Places every active child at its slot.</summary>
    public void Layout()
    {
        m_Offset = Math.Clamp(m_Offset, 0, MaxOffset);
        var children = Placement.Children;
        var slot = VirtualCount >= 0 ? FirstSlot : 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.Owner.IsSelfActive)
            {
                continue;
            }

            child.LocalPosition = new Vector3(0, m_Offset - (slot * (m_ItemHeight + m_Spacing)), 0);
            slot++;
        }
    }

    protected override void OnLateFrame() => Layout();

    private float MaxOffset => Math.Max(0, ContentHeight - m_VisibleHeight);
}
