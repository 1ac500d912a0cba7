/*
 * Decides an entry's extension: Png gives .png, otherwise .wav.
 */
namespace Pebblegrove.AssetGen.Catalog;

public enum AssetKind
{
    Png,
    Wav,
}
