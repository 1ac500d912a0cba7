using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Render;
using ResourceLoader = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Game.Services;

/// <summary>The promoted sibling games: their pictures, loaded once and kept, and their store pages.</summary>
public sealed class RkCrossPromoManager : SingletonBehaviour<RkCrossPromoManager>
{
    public const string textureFolderPath = "Textures/CrossPromo/";
    public const string FennixStoreUrl = "https://store.pebblegrove.example/apps/games.pebblegrove.fennix";
    public const string GravloStoreUrl = "https://store.pebblegrove.example/apps/games.pebblegrove.gravlo";
    public const string HoptikStoreUrl = "https://store.pebblegrove.example/apps/games.pebblegrove.hoptik";

    public readonly Dictionary<RkCrossPromoType, Texture2D> dicCrossPromoLandscape_L = new(3);
    public readonly Dictionary<RkCrossPromoType, Texture2D> dicCrossPromoLandscape_R = new(3);
    public readonly Dictionary<RkCrossPromoType, Texture2D> dicCrossPromoAppIcon = new(3);

    public void Create()
    {
        for (var type = RkCrossPromoType.Fennix; type < RkCrossPromoType.End; type++)
        {
            if (!Preload(dicCrossPromoLandscape_L, type, "_Landscape_L")) continue;
            if (!Preload(dicCrossPromoLandscape_R, type, "_Landscape_R")) continue;
            Preload(dicCrossPromoAppIcon, type, "_AppIcon");
        }
    }

    private static bool Preload(Dictionary<RkCrossPromoType, Texture2D> map, RkCrossPromoType type, string suffix)
    {
        if (map.ContainsKey(type)) return true;
        var tex = Load(type, suffix);
        if (tex == null) return false;
        map[type] = tex;
        return true;
    }

    private static Texture2D? Load(RkCrossPromoType type, string suffix)
    {
        var tex = ResourceLoader.Load<Texture2D>(textureFolderPath + type + suffix);
        if (tex == null) Log.Error("\n\n ********* TOLVAR Error ********** \n " + type + " doesn't have texture. \n\n");
        return tex;
    }

    public RkCrossPromoType GetNextCrossPromoType() => (RkCrossPromoType)Runtime.Current.Random.Range((int)RkCrossPromoType.Fennix, (int)RkCrossPromoType.End);

    public Texture2D? GetLandscapeTextureLeft(RkCrossPromoType type) => Get(dicCrossPromoLandscape_L, type, "_Landscape_L");

    public Texture2D? GetLandscapeTextureRight(RkCrossPromoType type) => Get(dicCrossPromoLandscape_R, type, "_Landscape_R");

    public Texture2D? GetAppIconTexture(RkCrossPromoType type) => Get(dicCrossPromoAppIcon, type, "_AppIcon");

    private static Texture2D? Get(Dictionary<RkCrossPromoType, Texture2D> map, RkCrossPromoType type, string suffix)
    {
        if (map.TryGetValue(type, out var tex)) return tex;
        tex = Load(type, suffix);
        if (tex != null) map[type] = tex;
        return tex;
    }

    public string GetDownloadUrl(RkCrossPromoType type)
    {
        switch (type)
        {
            case RkCrossPromoType.Fennix: return FennixStoreUrl;
            case RkCrossPromoType.Gravlo: return GravloStoreUrl;
            case RkCrossPromoType.Hoptik: return HoptikStoreUrl;
            default:
                Log.Warning("\n\n ******** GetDownloadUrl() " + type + " is not definded.");
                return GameFlow.RkConst.DeveloperSiteUrl;
        }
    }
}
