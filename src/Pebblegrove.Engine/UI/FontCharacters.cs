namespace Pebblegrove.Engine.UI;

/// <summary>
/// The characters the interface font is baked with up front; any other character the font has is baked
/// when a text first needs it, one it lacks is drawn as the replacement glyph (U+FFFD).
/// </summary>
public static class FontCharacters
{
    public const string DefaultFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>Latin with Latin-1 and Extended-A, the Greek and Cyrillic letters, the common punctuation and symbols, and the spaces number formats use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(1000);
        void Range(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0x17F);
        // Greek letters with their accents; Russian, Ukrainian, Belarusian and Serbian Cyrillic
        Range(0x384, 0x3CE);
        Range(0x400, 0x45F);
        Range(0x490, 0x491);
        Range(0x2010, 0x2027);
        // the narrow no-break space: French cultures group digits with it
        list.Add(0x202F);
        Range(0x2030, 0x203A);
        list.AddRange([0x20AC, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0xFFFD]);
        return list.ToArray();
    }
}
