namespace Cadvane.App.Records;

/// <summary>A play that reached its end panel: its replay and its result.</summary>
public sealed record FinishedPlay(Replay Replay, PlayResult Result);
