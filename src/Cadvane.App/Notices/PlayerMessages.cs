using System.Runtime.CompilerServices;
using Cadvane.Engine.Core;
using Cadvane.Engine.Logging;

namespace Cadvane.App.Notices;

/// <summary>
/// What the player is told, fed by every log line marked for the player: the list of messages
/// (the latest <see cref="MaxKept"/>, the older ones counted) and the notices waiting to be shown
/// or on screen. At most <see cref="MaxNotices"/> notices wait at once: a message of a group joins
/// its group's notice, and past the limit the last notice becomes "N more messages — see Messages",
/// so a flood of messages stays a notice or two. One per world, made on first use; the lines
/// written before then are taken in too.
/// </summary>
public sealed class PlayerMessages
{
    /// <summary>The messages kept for the list; older ones are only in the log.</summary>
    public const int MaxKept = 200;

    /// <summary>Notices waiting or on screen at once.</summary>
    public const int MaxNotices = 2;

    /// <summary>How long a notice is shown, the fade included.</summary>
    public const double ShowSeconds = 6;

    /// <summary>The last part of <see cref="ShowSeconds"/>, in which a notice fades out.</summary>
    public const double FadeSeconds = 1;

    private const string c_MoreGroup = "\0more";

    private static readonly ConditionalWeakTable<World, PlayerMessages> s_ByWorld = new();

    private readonly Queue<PlayerMessage> m_Messages = new();
    private readonly List<Notice> m_Notices = new();
    private readonly object m_Gate = new();

    private PlayerMessages(GameLog log)
    {
        foreach (var line in log.Lines.ToArray())
        {
            OnLine(line);
        }

        log.LineWritten += OnLine;
    }

    /// <summary>Messages written for the player so far, kept or not.</summary>
    public int Total { get; private set; }

    /// <summary>Messages no longer in the list (older than the latest <see cref="MaxKept"/>).</summary>
    public int Dropped => Total - m_Messages.Count;

    /// <summary>Changes with every message, so a view knows when to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>The messages of <paramref name="world"/>, made (and fed from its log) on first use.</summary>
    public static PlayerMessages Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return s_ByWorld.GetValue(world, static w => new PlayerMessages(w.Log));
    }

    /// <summary>The kept messages, oldest first.</summary>
    public PlayerMessage[] Messages()
    {
        lock (m_Gate)
        {
            return m_Messages.ToArray();
        }
    }

    /// <summary>The notices waiting or on screen, first to be shown first.</summary>
    public Notice[] Notices()
    {
        lock (m_Gate)
        {
            return m_Notices.ToArray();
        }
    }

    /// <summary>Copies up to <paramref name="into"/>'s length of the notices into it; how many. Allocates nothing.</summary>
    public int CopyNotices(Notice?[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        lock (m_Gate)
        {
            var count = Math.Min(into.Length, m_Notices.Count);
            for (var i = 0; i < into.Length; i++)
            {
                into[i] = i < count ? m_Notices[i] : null;
            }

            return count;
        }
    }

    /// <summary>
    /// The first <paramref name="shown"/> notices were on screen for <paramref name="seconds"/> more;
    /// those shown for their whole time are taken away.
    /// </summary>
    public void Advance(int shown, double seconds)
    {
        if (shown <= 0 || !(seconds > 0))
        {
            return;
        }

        lock (m_Gate)
        {
            for (var i = Math.Min(shown, m_Notices.Count) - 1; i >= 0; i--)
            {
                var notice = m_Notices[i];
                notice.Shown += seconds;
                if (notice.Shown >= ShowSeconds)
                {
                    m_Notices.RemoveAt(i);
                }
            }
        }
    }

    /// <summary>Takes every notice away (the player is reading the list).</summary>
    public void Dismiss()
    {
        lock (m_Gate)
        {
            m_Notices.Clear();
        }
    }

    private void OnLine(LogLine line)
    {
        if (!line.ForPlayer)
        {
            return;
        }

        lock (m_Gate)
        {
            Total++;
            Version++;
            m_Messages.Enqueue(new PlayerMessage(line.Level, line.Message));
            while (m_Messages.Count > MaxKept)
            {
                m_Messages.Dequeue();
            }

            AddNotice(line);
        }
    }

    private void AddNotice(LogLine line)
    {
        var group = line.Context as INoticeGroup;
        var key = group?.NoticeGroup;
        var same = key is null ? null : m_Notices.Find(n => n.Group == key);
        if (same is not null)
        {
            same.Count++;
            same.Refresh(line.Level, group!.NoticeSummary(same.Count));
            return;
        }

        if (m_Notices.Count < MaxNotices)
        {
            m_Notices.Add(new Notice(line.Level, line.Message, key));
            return;
        }

        // Full: the last notice and this message become one that sends the player to the list.
        var last = m_Notices[^1];
        if (last.Group != c_MoreGroup)
        {
            var more = new Notice(last.Level, string.Empty, c_MoreGroup) { Count = last.Count };
            m_Notices[^1] = more;
            last = more;
        }

        last.Count++;
        last.Refresh(line.Level, $"{last.Count} more messages — see Messages");
    }
}
