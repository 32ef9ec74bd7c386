namespace Cadvane.App.Online;

/// <summary>A play waiting in the online queue: its key, its chart's hash and canonical text, and the submission's JSON.</summary>
public sealed record WaitingPlay(Guid Key, string Chart, string Canonical, string Submission);
