using Pebblegrove.Game.Services;

namespace Pebblegrove.Platform;

/// <summary>The sibling games the house ads promote: their pictures, jingle, terms and store page (the cross promotion's links).</summary>
public sealed record HouseAdGames(string Name, string StoreUrl)
{
    public static readonly IReadOnlyList<HouseAdGames> All =
    [
        new("Fennix", RkCrossPromoManager.FennixStoreUrl),
        new("Gravlo", RkCrossPromoManager.GravloStoreUrl),
        new("Hoptik", RkCrossPromoManager.HoptikStoreUrl),
    ];

    // made once: the ads draw these every frame
    public string LandscapeLeft { get; } = $"Textures/CrossPromo/{Name}_Landscape_L";
    public string LandscapeRight { get; } = $"Textures/CrossPromo/{Name}_Landscape_R";
    public string Icon { get; } = $"Textures/CrossPromo/{Name}_AppIcon";
    public string Jingle { get; } = $"Audio/Ads/{Name} Jingle";
    public string TitleTerm { get; } = $"CrossPromo/{Name} Title";
    public string DescTerm { get; } = $"CrossPromo/{Name} Desc";
}
