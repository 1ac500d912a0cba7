using Pebblegrove.Engine.UI;

namespace Pebblegrove.Tests.Engine.UI;

/// <summary>Lines with right-to-left letters as they are drawn, left to right.</summary>
public sealed class BidiTextTests
{
    [Theory]
    // Latin, Cyrillic, Greek: as they stand
    [InlineData("Jörg Жук", "Jörg Жук")]
    // Hebrew turned round; numbers inside it read left to right; a Latin line keeps its order round a Hebrew word
    [InlineData("שלום", "םולש")]
    [InlineData("דני 2024", "2024 ינד")]
    [InlineData("Bob שלום 7", "Bob 7 םולש")]
    [InlineData("שלום Bob", "Bob םולש")]
    // brackets face the other way inside a right-to-left run
    [InlineData("(דן)", "(ןד)")]
    // a mark stays on its letter
    [InlineData("\u05E9\u05B8\u05C1\u05DC\u05D5\u05B9\u05DD", "\u05DD\u05D5\u05B9\u05DC\u05E9\u05B8\u05C1")]
    // Arabic joined: seen initial, beh medial, alef final (it joins no further), meem alone
    [InlineData("سبام", "\uFEE1\uFE8E\uFE92\uFEB3")]
    // lam with alef after it: their ligature, joined to the seen before it
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")]
    // lam and alef become one ligature; the line runs right to left with the Latin word at its left end
    [InlineData("لا", "\uFEFB")]
    [InlineData("علي Ali", "Ali \uFEF2\uFEE0\uFECB")]
    public void A_line_is_drawn_in_its_own_order(string logical, string drawn) =>
        Assert.Equal(Codes(drawn), Codes(BidiText.Visual(logical)));

    [Fact]
    public void A_joined_form_the_font_lacks_keeps_the_plain_letter() =>
        Assert.Equal(Codes("\u0645\u0627\u0628\u0633"), Codes(BidiText.Visual("سبام", _ => false)));

    private static string Codes(string s) => string.Join(" ", s.EnumerateRunes().Select(r => r.Value.ToString("X4")));
}
