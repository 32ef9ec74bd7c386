namespace Cadvane.Rhythm.Scoring;

/// <summary>The result of one play. Its contents are filled in by the scoring code.</summary>
public class ScoreData
{
}
