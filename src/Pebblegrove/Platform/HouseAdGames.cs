using Pebblegrove.Game.Services;

namespace Pebblegrove.Desktop.Platform;

/// <summary>The sibling games the house ads promote: their pictures, jingle, terms and store page (the cross promotion's links).</summary>
public sealed record HouseAdGames(string Name, string StoreUrl)
{
    public static readonly IReadOnlyList<HouseAdGames> All =
    [
        new("Fennix", RkCrossPromoManager.FennixStoreUrl),
        new("Gravlo", RkCrossPromoManager.GravloStoreUrl),
        new("Hoptik", RkCrossPromoManager.HoptikStoreUrl),
    ];

    public string LandscapeLeft => $"Textures/CrossPromo/{Name}_Landscape_L.png";
    public string LandscapeRight => $"Textures/CrossPromo/{Name}_Landscape_R.png";
    public string Icon => $"Textures/CrossPromo/{Name}_AppIcon.png";
    public string Jingle => $"Audio/Ads/{Name} Jingle";
    public string TitleTerm => $"CrossPromo/{Name} Title";
    public string DescTerm => $"CrossPromo/{Name} Desc";
}
