namespace Pebblegrove.Cli;

/// <summary>The screen of a device the game can be shown as: the game sees these pixels, the window scales them.</summary>
public sealed record DeviceProfile(string Name, int Width, int Height, float Dpi)
{
    public static readonly DeviceProfile Phone = new("phone", 1080, 1920, 420f);
    public static readonly DeviceProfile Tall = new("tall", 1080, 2340, 420f);
    public static readonly DeviceProfile Tablet = new("tablet", 1536, 2048, 320f);

    public static readonly IReadOnlyList<DeviceProfile> All = [Phone, Tall, Tablet];

    public static DeviceProfile? Find(string name)
    {
        foreach (var p in All)
        {
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p;
        }
        return null;
    }
}
