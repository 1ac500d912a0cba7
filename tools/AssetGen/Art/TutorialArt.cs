using Pebblegrove.AssetGen.Catalog;
using Pebblegrove.AssetGen.Raster;

namespace Pebblegrove.AssetGen.Art;

public static class TutorialArt
{
    public static IEnumerable<AssetEntry> Entries() { yield break; }
}
