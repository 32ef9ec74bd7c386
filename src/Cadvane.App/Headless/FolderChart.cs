using Cadvane.App.Library;
using Cadvane.App.Records;

namespace Cadvane.App.Headless;

/// <summary>One chart found under a folder: its file (relative to the folder), its definition, and the replay beside it for it, if any.</summary>
public sealed record FolderChart(string File, SongDefinition Song, Replay? Replay, string? ReplayPath);
