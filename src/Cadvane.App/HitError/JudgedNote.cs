namespace Cadvane.App.HitError;

/// <summary>
/// One judged note of a play, copied out of the note's reusable judgement record: when it was
/// judged (song seconds), its signed offset (seconds, positive when late), whether that offset is
/// a timing error that counts in the statistics, whether it was a miss, and its accuracy row.
/// </summary>
public readonly record struct JudgedNote(double SongTime, double Offset, bool Timed, bool Miss, int AccuracyId);
