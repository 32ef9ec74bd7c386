namespace Cadvane.App.Library.Osu;

/// <summary>The part of a beatmap file a line belongs to, as far as the reader cares.</summary>
internal enum OsuSection
{
    None,
    General,
    Metadata,
    Difficulty,
    TimingPoints,
    HitObjects,
    Events,
    Skipped,
}
