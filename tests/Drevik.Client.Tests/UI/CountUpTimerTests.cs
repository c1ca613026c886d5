/*
 * Checks two ways of showing a duration: Digital gives a clock-like string, Written gives a text
 * ID with whole-number arguments for the localizer.
 */
using Drevik.Client.UI;
using Drevik.Net;

namespace Drevik.Client.Tests.UI;

public sealed class CountUpTimerTests
{
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(9.99, "0:09")]
    [InlineData(65, "1:05")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01.00:00")]
    [InlineData(3725, "01.02:05")]
    [InlineData(-4, "0:00")]
    public void Digital_MinutesAndSeconds_HoursFromAnHourOn(double seconds, string shown)
    {
        // Fractions are cut, not rounded (9.99 s gives "0:09"), and a negative time shows as zero.
        Assert.Equal(shown, CountUpTimer.Digital(NanoTime.Seconds(seconds)));
    }

    [Theory]
    [InlineData(5, "TIMER_SECONDS", new long[] { 5 })]
    [InlineData(65, "TIMER_MINUTES_SECONDS", new long[] { 1, 5 })]
    [InlineData(3725, "TIMER_HOURS_MINUTES", new long[] { 1, 2 })]
    [InlineData(90061, "TIMER_DAYS_HOURS", new long[] { 1, 1 })]
    [InlineData(-3, "TIMER_SECONDS", new long[] { -3 })]
    public void Written_TheLargestWholeUnitAndTheNextOne(double seconds, string textID, long[] arguments)
    {
        (string id, object[] values) = CountUpTimer.Written(NanoTime.Seconds(seconds));

        // 90061 s is 1 day, 1 hour and 61 s; the rest below the second unit is dropped. Unlike
        // Digital, Written keeps a minus sign.
        Assert.Equal(textID, id);
        Assert.Equal(arguments, values.Cast<long>());
    }
}
