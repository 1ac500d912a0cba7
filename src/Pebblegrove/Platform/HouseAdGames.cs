namespace Pebblegrove.Desktop.Platform;

/// <summary>The sibling games the house ads promote: their pictures, jingle, terms and store page.</summary>
public sealed record HouseAdGames(string Name, string StoreUrl)
{
    public static readonly IReadOnlyList<HouseAdGames> All =
    [
        new("Fennix", "https://store.pebblegrove.example/apps/com.pebblegrove.fennix"),
        new("Gravlo", "https://store.pebblegrove.example/apps/com.pebblegrove.gravlo"),
        new("Hoptik", "https://store.pebblegrove.example/apps/com.pebblegrove.hoptik"),
    ];

    public string LandscapeLeft => $"Textures/CrossPromo/{Name}_Landscape_L.png";
    public string LandscapeRight => $"Textures/CrossPromo/{Name}_Landscape_R.png";
    public string Icon => $"Textures/CrossPromo/{Name}_AppIcon.png";
    public string Jingle => $"Audio/Ads/{Name} Jingle";
    public string TitleTerm => $"CrossPromo/{Name} Title";
    public string DescTerm => $"CrossPromo/{Name} Desc";
}
