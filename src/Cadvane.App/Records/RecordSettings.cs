namespace Cadvane.App.Records;

/// <summary>The stored settings a replay keeps, by their keys.</summary>
public static class RecordSettings
{
    public const string AudioOffsetKey = Offsets.OffsetSettings.AudioKey;
}
