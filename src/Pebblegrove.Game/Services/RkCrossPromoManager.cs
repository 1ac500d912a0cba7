/*
 * Serves pictures and store links for the sibling games, keyed by RkCrossPromoType. Create fills
 * three dictionaries, one per kind of picture, and the texture getters look there first, loading
 * and storing on a miss. A failed load is not remembered, so each later request tries again and
 * logs again, and the getters can return null.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Game.GameFlow;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Game.Services;

/// <summary>Our three sibling games: their pictures (loaded at start) and their store pages.</summary>
public sealed class RkCrossPromoManager : SingletonBehaviour<RkCrossPromoManager>
{
    public const string textureFolderPath = "Textures/CrossPromo/";
    public const string SuffixLandscapeL = "_Landscape_L";
    public const string SuffixLandscapeR = "_Landscape_R";
    public const string SuffixAppIcon = "_AppIcon";

    public const string FennixStoreUrl = "https://store.pebblegrove.example/apps/games.pebblegrove.fennix";
    public const string GravloStoreUrl = "https://store.pebblegrove.example/apps/games.pebblegrove.gravlo";
    public const string HoptikStoreUrl = "https://store.pebblegrove.example/apps/games.pebblegrove.hoptik";

    public readonly Dictionary<RkCrossPromoType, Texture2D> dicCrossPromoLandscape_L = new(3);
    public readonly Dictionary<RkCrossPromoType, Texture2D> dicCrossPromoLandscape_R = new(3);
    public readonly Dictionary<RkCrossPromoType, Texture2D> dicCrossPromoAppIcon = new(3);

    public void Create()
    {
        // The walk runs from Fennix up to, but not including, End, so a game added to the enum
        // needs a number between them with no gap.
        for (var type = RkCrossPromoType.Fennix; type < RkCrossPromoType.End; type++)
        {
            // one missing picture stops this game's preloading; the getters try again later
            if (!Preload(dicCrossPromoLandscape_L, type, SuffixLandscapeL)) continue;
            if (!Preload(dicCrossPromoLandscape_R, type, SuffixLandscapeR)) continue;
            Preload(dicCrossPromoAppIcon, type, SuffixAppIcon);
        }
    }

    /// <summary>
    /// End is passed as the upper bound, so the result names a real game only as long as Range
    /// leaves that bound out.
    /// </summary>
    public RkCrossPromoType GetNextCrossPromoType() =>
        (RkCrossPromoType)Runtime.Current.Random.Range((int)RkCrossPromoType.Fennix, (int)RkCrossPromoType.End);

    public Texture2D? GetLandscapeTextureLeft(RkCrossPromoType type) => Get(dicCrossPromoLandscape_L, type, SuffixLandscapeL);

    public Texture2D? GetLandscapeTextureRight(RkCrossPromoType type) => Get(dicCrossPromoLandscape_R, type, SuffixLandscapeR);

    public Texture2D? GetAppIconTexture(RkCrossPromoType type) => Get(dicCrossPromoAppIcon, type, SuffixAppIcon);

    public static string GetDownloadUrl(RkCrossPromoType type)
    {
        switch (type)
        {
            case RkCrossPromoType.Fennix: return FennixStoreUrl;
            case RkCrossPromoType.Gravlo: return GravloStoreUrl;
            case RkCrossPromoType.Hoptik: return HoptikStoreUrl;
            // None, End and any other value without a case get the developer's site, so the caller
            // still has a link to open.
            default:
                Log.Warning("\n\n ******** GetDownloadUrl() " + type + " is not definded.");
                return RkConst.DeveloperSiteUrl;
        }
    }

    private static bool Preload(Dictionary<RkCrossPromoType, Texture2D> map, RkCrossPromoType type, string suffix)
    {
        var texture = Load(type, suffix);
        if (texture == null) return false;
        map[type] = texture;
        return true;
    }

    private static Texture2D? Get(Dictionary<RkCrossPromoType, Texture2D> map, RkCrossPromoType type, string suffix)
    {
        if (map.TryGetValue(type, out var hit)) return hit;
        var texture = Load(type, suffix);
        if (texture != null) map[type] = texture;
        return texture;
    }

    private static Texture2D? Load(RkCrossPromoType type, string suffix)
    {
        // The enum member's name goes into the path: Gravlo with the icon suffix loads
        // "Textures/CrossPromo/Gravlo_AppIcon". Renaming a member therefore means renaming its
        // pictures.
        var texture = EngineResources.Load<Texture2D>(textureFolderPath + type + suffix);
        if (texture == null) Log.Error("\n\n ********* TOLVAR Error ********** \n " + type + " doesn't have texture. \n\n");
        return texture;
    }
}
