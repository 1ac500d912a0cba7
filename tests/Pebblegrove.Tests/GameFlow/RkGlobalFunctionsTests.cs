/*
 * Checks how RkGlobalFunctions.GetModifiedNumberText turns whole numbers into display text,
 * through both its int and long overloads. The constructor resets the shared language before each
 * case, so the expected commas do not depend on which test ran earlier.
 */
using Pebblegrove.Engine.Localization;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Tests.GameFlow;

public sealed class RkGlobalFunctionsTests
{
    // the language is process-wide and a test before this one may have left another one set
    public RkGlobalFunctionsTests() => Loc.SetLanguage(Loc.DefaultLanguage);

    /// <summary>
    /// At most two commas are placed, so digits above the millions stay together: 1234567890 gives
    /// "1234,567,890". Negative numbers get no commas at all.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1005, "1,005")]
    [InlineData(12345, "12,345")]
    [InlineData(100010, "100,010")]
    [InlineData(999999, "999,999")]
    [InlineData(1000000, "1,000,000")]
    [InlineData(1000001, "1,000,001")]
    [InlineData(1001000, "1,001,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(1234567890, "1234,567,890")]
    [InlineData(int.MaxValue, "2147,483,647")]
    [InlineData(-1, "-1")]
    [InlineData(-5000, "-5000")]
    [InlineData(-1234567, "-1234567")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Thousands_are_grouped_in_threes_up_to_the_millions(int num, string expected)
    {
        Assert.Equal(expected, RkGlobalFunctions.GetModifiedNumberText(num));
        // The cast selects the long overload, which must agree with the int one.
        Assert.Equal(expected, RkGlobalFunctions.GetModifiedNumberText((long)num));
    }

    /// <summary>
    /// Values beyond the int range, including both ends of long.
    /// </summary>
    [Theory]
    [InlineData(9223372036854775807L, "9223372036854,775,807")]
    [InlineData(5000000000L, "5000,000,000")]
    [InlineData(-9223372036854775808L, "-9223372036854775808")]
    public void Long_numbers_keep_the_whole_millions_part(long num, string expected)
    {
        Assert.Equal(expected, RkGlobalFunctions.GetModifiedNumberText(num));
    }
}
