using Pebblegrove.AssetGen.Catalog;

namespace Pebblegrove.AssetGen.Sound;

public static class SoundEffects
{
    public static IEnumerable<AssetEntry> Entries() { yield break; }
}
