/*
 * Turns float colours into raylib's byte colours, rounding and clamping each channel: 0.5 gives
 * 128, 1.2 gives 255, -0.1 gives 0.
 */
using Raylib_cs;
using EngineColor = Pebblegrove.Engine.Core.Color;

namespace Pebblegrove.Rendering;

public static class RaylibColors
{
    public static Color From(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Color From(EngineColor c, float alpha) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
