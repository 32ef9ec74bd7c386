namespace Cadvane.App.Notices;

/// <summary>
/// The context of a message that belongs with others of its kind: while a notice of the same
/// group is waiting or on screen, a new one joins it and the notice says how many there are.
/// </summary>
public interface INoticeGroup
{
    /// <summary>Messages with the same key share one notice.</summary>
    string NoticeGroup { get; }

    /// <summary>The notice's text for <paramref name="count"/> (two or more) messages of the group.</summary>
    string NoticeSummary(int count);
}
