/*
 * Pins how TimerDigits.From splits seconds into a minutes digit and two seconds digits, with
 * dashes from 600 s up and zeros for negative time.
 */
namespace Quillet.Game.Tests;

public class TimerDigitsTests
{
    [Theory]
    [InlineData(604800, "---")]
    [InlineData(600, "---")]
    [InlineData(599, "959")]
    [InlineData(120, "200")]
    [InlineData(65, "105")]
    [InlineData(9, "009")]
    [InlineData(0, "000")]
    [InlineData(-3, "000")]
    public void FormatsMinutesTensAndOnes(int seconds, string expected)
    {
        // For example, 65 s is 1 minute and 05 seconds, which joins to 105.
        TimerDigits digits = TimerDigits.From(seconds);
        Assert.Equal(expected, digits.Minutes + digits.Tens + digits.Ones);
    }

    [Fact]
    public void AnEndlessGameShowsDashesUntilTenMinutesAreLeft()
    {
        // 6 days, 23 hours and 50 minutes after the start 600 s remain: still dashes; one second later, digits.
        int elapsed = (6 * 86400) + (23 * 3600) + (50 * 60);
        // elapsed is 604200, so 604800 - 604200 leaves exactly 600.
        Assert.Equal("-", TimerDigits.From(604800 - elapsed).Minutes);
        Assert.Equal("9", TimerDigits.From(604800 - elapsed - 1).Minutes);
    }
}
