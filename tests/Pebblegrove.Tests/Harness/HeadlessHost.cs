using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Tests.Harness;

/// <summary>The headless stand-in of the desktop host: assets, silent audio, service fakes, the game's scenes.</summary>
public static class HeadlessHost
{
    public static void Prepare(Runtime runtime)
    {
        _ = runtime;
    }

    public static void RegisterGame(Runtime runtime)
    {
        _ = runtime;
    }

    public static Vector2? UiScreenCenter(Node node)
    {
        _ = node;
        return null;
    }

    public static void Reset()
    {
    }
}
