namespace Cadvane.App.Ads;

/// <summary>One of the game's own adverts: a song of ours, with a line about it.</summary>
public sealed record HouseAdvert(string Title, string Artist, string Line)
{
    /// <summary>What the interstitial shows when no adverts were given.</summary>
    public static IReadOnlyList<HouseAdvert> Defaults { get; } =
    [
        new HouseAdvert("Cadvane", "Songs made for Cadvane", "Every song in the list is free to play. Pick one and keep the chain going!"),
    ];
}
