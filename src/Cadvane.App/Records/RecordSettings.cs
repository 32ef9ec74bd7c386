namespace Cadvane.App.Records;

/// <summary>The stored settings a replay keeps, by their keys.</summary>
public static class RecordSettings
{
    public const string AudioOffsetKey = "AUDIO_OFFSET_MS";
    public const int MinOffsetMs = -500;
    public const int MaxOffsetMs = 500;
}
