namespace Cadvane.Rhythm.Notes;

/// <summary>
/// Keeps a note that has nothing to do but move (far from the hit line, or done with) out of the
/// updates until its time comes: it gives the note the times of the latest update it skipped, so
/// the note is placed as if it had been updated, and takes it back into the updates when woken.
/// </summary>
internal interface INoteAlarm
{
    /// <summary>The times the note would have been updated with at the latest update; false before any.</summary>
    bool TimesNow(int token, out double timeFromStart, out double timeFromEnd, out double at);

    /// <summary>The note's state changed: it is updated again from now on.</summary>
    void Wake(int token);
}
