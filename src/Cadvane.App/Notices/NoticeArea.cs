using System.Numerics;
using Cadvane.App.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Notices;

/// <summary>
/// A free stretch of a screen where notices show: the first ones waiting, each a box with one line
/// of text, stacked from the top of the area down, fading out at the end of their time. A screen
/// without an active area (a song being played) shows none: its notices wait for the next screen
/// that has one. Allocates nothing from frame to frame unless a notice changes.
/// </summary>
public sealed class NoticeArea : Component
{
    /// <summary>The longest text a notice shows; the whole message is in the list.</summary>
    public const int MaxTextLength = 110;

    public static readonly Colour WarningColour = new(0.42f, 0.3f, 0.08f, 0.96f);
    public static readonly Colour ErrorColour = new(0.5f, 0.12f, 0.14f, 0.96f);

    [Authored]
    public Image[] boxes = Array.Empty<Image>();

    [Authored]
    public TextLabel[] labels = Array.Empty<TextLabel>();

    private Notice?[] m_Showing = Array.Empty<Notice?>();
    private string?[] m_Texts = Array.Empty<string?>();
    private PlayerMessages? m_Messages;
    private int m_Shown;

    /// <summary>How many notices the area shows now.</summary>
    public int ShownCount => m_Shown;

    /// <summary>
    /// An area of <paramref name="slots"/> notices, each <paramref name="size"/>, the first centred
    /// at <paramref name="at"/> and the others below it.
    /// </summary>
    public static NoticeArea Build(World world, Placement parent, Vector2 at, Vector2 size, int slots)
    {
        ArgumentNullException.ThrowIfNull(world);
        const float c_Gap = 6;
        var area = Layout.Group(world, parent, "Notices", at);
        var boxes = new Image[slots];
        var labels = new TextLabel[slots];
        for (var i = 0; i < slots; i++)
        {
            boxes[i] = Layout.Box(world, area.Placement, $"Notice {i + 1}", new Vector2(0, -i * (size.Y + c_Gap)), size, WarningColour);
            labels[i] = Layout.Label(world, boxes[i].Placement, "Text", Vector2.Zero, string.Empty, MathF.Min(20, size.Y * 0.45f), Layout.TextColour, size.X - 20);
            boxes[i].Owner.Deactivate();
        }

        return area.Add<NoticeArea>(a =>
        {
            a.boxes = boxes;
            a.labels = labels;
        });
    }

    /// <summary>A message cut to what a notice shows; a cut one says where the whole is.</summary>
    public static string Shorten(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        const string c_Rest = "… — see Messages";
        return text.Length <= MaxTextLength ? text : string.Concat(text.AsSpan(0, MaxTextLength - c_Rest.Length).TrimEnd(), c_Rest);
    }

    protected override void OnFirstFrame()
    {
        m_Messages = PlayerMessages.Of(World);
        m_Showing = new Notice?[boxes.Length];
        m_Texts = new string?[boxes.Length];
        Show();
    }

    protected override void OnFrame()
    {
        m_Messages!.Advance(m_Shown, World.Time.UnscaledDelta);
        Show();
    }

    protected override void OnDeactivated() => m_Shown = 0;

    private void Show()
    {
        m_Shown = m_Messages!.CopyNotices(m_Showing);
        for (var i = 0; i < boxes.Length; i++)
        {
            var notice = m_Showing[i];
            var box = boxes[i];
            if (notice is null)
            {
                if (box.Owner.IsSelfActive)
                {
                    box.Owner.Deactivate();
                }

                continue;
            }

            if (!ReferenceEquals(m_Texts[i], notice.Text))
            {
                m_Texts[i] = notice.Text;
                labels[i].Text = Shorten(notice.Text);
            }

            var alpha = (float)Math.Clamp((PlayerMessages.ShowSeconds - notice.Shown) / PlayerMessages.FadeSeconds, 0, 1);
            var colour = notice.Level == LogLevel.Error ? ErrorColour : WarningColour;
            box.Colour = new Colour(colour.R, colour.G, colour.B, colour.A * alpha);
            var text = Layout.TextColour;
            labels[i].Colour = new Colour(text.R, text.G, text.B, alpha);
            if (!box.Owner.IsSelfActive)
            {
                box.Owner.Activate();
            }
        }
    }
}
