using Pebblegrove.AssetGen.Catalog;

namespace Pebblegrove.AssetGen.Sound;

public static class MusicTrack
{
    public static IEnumerable<AssetEntry> Entries() { yield break; }
}
