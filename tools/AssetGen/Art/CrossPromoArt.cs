using Pebblegrove.AssetGen.Catalog;
using Pebblegrove.AssetGen.Raster;

namespace Pebblegrove.AssetGen.Art;

public static class CrossPromoArt
{
    public static IEnumerable<AssetEntry> Entries() { yield break; }
}
