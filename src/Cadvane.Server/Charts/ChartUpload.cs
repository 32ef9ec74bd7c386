namespace Cadvane.Server.Charts;

/// <summary>A chart sent by the game: its song hash and its canonical text.</summary>
public sealed record ChartUpload(string? Hash, string? Text);
