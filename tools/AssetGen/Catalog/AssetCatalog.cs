/*
 * Gathers the entries of the art and sound classes into one list, built once when the class is
 * initialised and then shared by its readers. No entry's Build delegate is run here.
 */
using Pebblegrove.AssetGen.Art;
using Pebblegrove.AssetGen.Sound;

namespace Pebblegrove.AssetGen.Catalog;

/// <summary>Every file the generator writes under the resource root.</summary>
public static class AssetCatalog
{
    public const string SpriteBordersFile = "Textures/sprite_borders.json";

    public static IReadOnlyList<AssetEntry> All { get; } = Build();

    private static IReadOnlyList<AssetEntry> Build()
    {
        var list = new List<AssetEntry>();
        list.AddRange(MonsterArt.Entries());
        list.AddRange(BoardArt.Entries());
        list.AddRange(CoinArt.Entries());
        list.AddRange(FxArt.Entries());
        list.AddRange(UiArt.Entries());
        list.AddRange(GlyphIcons.Entries());
        list.AddRange(ColorIcons.Entries());
        list.AddRange(TutorialArt.Entries());
        list.AddRange(LogoArt.Entries());
        list.AddRange(CrossPromoArt.Entries());
        list.AddRange(SoundEffects.Entries());
        list.AddRange(AdJingles.Entries());
        list.AddRange(MusicTrack.Entries());
        // Paths carry no extension, so a PNG and a WAV with the same path clash too. The throw
        // happens during static initialisation, so callers see it wrapped in a
        // TypeInitializationException.
        var dup = list.GroupBy(e => e.Path).FirstOrDefault(g => g.Count() > 1);
        if (dup != null) throw new InvalidOperationException("asset path listed twice: " + dup.Key);
        return list;
    }
}
