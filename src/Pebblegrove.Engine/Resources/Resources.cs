using Pebblegrove.Engine.Audio;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;

namespace Pebblegrove.Engine.Resources;

/// <summary>
/// Maps the game's resource paths to files under the assets folder ("Textures/Monster/mon_0" ->
/// Textures/Monster/mon_0.png) and keeps what it loaded. Templates ("Prefabs/TD/Monster") are code.
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static readonly Dictionary<(Type, string), object> Cache = [];
    private static readonly HashSet<(Type, string)> Missing = [];
    private static readonly Dictionary<string, Func<Node>> Templates = new(StringComparer.Ordinal);
    private static string? _root;

    /// <summary>The assets folder. Defaults to the nearest "assets" folder above the program; the host may set it.</summary>
    public static string Root
    {
        get
        {
            lock (Gate) return _root ??= FindDefaultRoot();
        }
        set
        {
            lock (Gate)
            {
                _root = Path.GetFullPath(value);
                Cache.Clear();
                Missing.Clear();
            }
        }
    }

    /// <summary>Loads a Texture2D, Sprite, AudioClip or TextAsset; null (and one warning) when there is no such file.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var key = (typeof(T), Normalize(path));
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var hit)) return (T)hit;
            if (Missing.Contains(key)) return null;
        }
        object? loaded = LoadUncached(typeof(T), key.Item2, out bool fileFound);
        lock (Gate)
        {
            if (loaded == null)
            {
                // said once per path: a damaged file was reported when it was read
                if (Missing.Add(key) && !fileFound) Log.Warning($"Resource '{path}' ({typeof(T).Name}) not found under {Root}.");
                return null;
            }
            if (Cache.TryGetValue(key, out var raced)) return (T)raced;
            Cache[key] = loaded;
            return (T)loaded;
        }
    }

    /// <summary>True when a file for the path exists (any of the extensions the type loads from).</summary>
    public static bool Exists<T>(string path) where T : class => FindFile(typeof(T), Normalize(path)) != null;

    /// <summary>The file a resource path maps to, or null.</summary>
    public static string? FileFor<T>(string path) where T : class => FindFile(typeof(T), Normalize(path));

    public static void RegisterTemplate(string path, Func<Node> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        lock (Gate) Templates[Normalize(path)] = factory;
    }

    public static bool HasTemplate(string path)
    {
        lock (Gate) return Templates.ContainsKey(Normalize(path));
    }

    /// <summary>Builds a template's node tree under the parent; null (and a warning) for an unknown template.</summary>
    public static Node? Instantiate(string path, Node? parent = null)
    {
        Func<Node>? factory;
        lock (Gate) Templates.TryGetValue(Normalize(path), out factory);
        if (factory == null)
        {
            Log.Warning($"Template '{path}' is not registered.");
            return null;
        }
        var node = factory();
        if (parent != null) node.SetParent(parent, false);
        return node;
    }

    /// <summary>Forgets loaded objects and templates (tests).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Cache.Clear();
            Missing.Clear();
            Templates.Clear();
        }
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private static string[] ExtensionsFor(Type t)
    {
        if (t == typeof(Texture2D) || t == typeof(Sprite)) return [".png"];
        if (t == typeof(AudioClip)) return [".wav"];
        if (t == typeof(TextAsset)) return [".json", ".txt"];
        return [];
    }

    private static string? FindFile(Type t, string path)
    {
        // Resource paths come from code; still keep them inside the root.
        if (path.Length == 0 || path.Split('/').Any(p => p is ".." or ".")) return null;
        string root = Root;
        foreach (var ext in ExtensionsFor(t))
        {
            var file = Path.Combine(root, path + ext);
            // a pipe or a device would hang the load
            if (Storage.RegularFile.Exists(file, followLinks: true)) return file;
        }
        return null;
    }

    private static object? LoadUncached(Type t, string path, out bool fileFound)
    {
        var file = FindFile(t, path);
        fileFound = file != null;
        if (file == null) return null;
        try
        {
            if (t == typeof(Texture2D)) return LoadTexture(file, path);
            if (t == typeof(Sprite)) return LoadSprite(path, file);
            if (t == typeof(AudioClip)) return LoadClip(file, path);
            if (t == typeof(TextAsset)) return new TextAsset(path, File.ReadAllText(file), file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"Resource '{path}' couldn't be read from {file}: {ex.Message}");
        }
        return null;
    }

    private static Texture2D? LoadTexture(string file, string path)
    {
        var (w, h) = AssetHeaders.ReadPngSize(file);
        return new Texture2D(w, h, file) { Name = path };
    }

    private static Sprite? LoadSprite(string path, string file)
    {
        // A sprite shares the texture of the same path.
        var tex = Load<Texture2D>(path) ?? LoadTexture(file, path);
        return tex == null ? null : new Sprite(tex) { Name = path };
    }

    private static AudioClip LoadClip(string file, string path)
    {
        var info = AssetHeaders.ReadWavInfo(file);
        return new AudioClip(path, info.LengthSeconds, info.SampleRate, info.Channels, file);
    }

    private static string FindDefaultRoot()
    {
        // Builds may live outside the checkout (PG_BUILD_ROOT), so the working folder is tried too.
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
