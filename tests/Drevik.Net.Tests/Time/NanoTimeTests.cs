/*
 * Fixes the arithmetic of NanoTime, a signed 64-bit count of nanoseconds: conversion from seconds
 * and DateTime ticks, wrapping sums, ordering, equality and hashing. The expected values are
 * literals at the places where rounding, overflow or a foreign type decides the result.
 */
namespace Drevik.Net.Tests.Time;

public class NanoTimeTests
{
    [Theory]
    [InlineData(1.5, 1_500_000_000L)]
    [InlineData(-0.0000000015, -1L)]
    [InlineData(0.0000000019, 1L)]
    [InlineData(0.0, 0L)]
    [InlineData(-2.0, -2_000_000_000L)]
    public void Seconds_TruncatesTowardZero(double seconds, long ticks)
    {
        // The negative fraction tells truncation from flooring: -1.5 ns must give -1, where
        // flooring would give -2.
        Assert.Equal(ticks, NanoTime.Seconds(seconds).Ticks);
    }

    [Theory]
    [InlineData(1L, 100L)]
    [InlineData(-3L, -300L)]
    [InlineData(10_000_000L, 1_000_000_000L)]
    public void FromDateTimeTicks_CountsHundredNanosecondUnits(long dateTimeTicks, long ticks)
    {
        Assert.Equal(ticks, NanoTime.FromDateTimeTicks(dateTimeTicks).Ticks);
    }

    [Fact]
    public void Arithmetic_WrapsWithoutOverflowChecks()
    {
        var max = NanoTime.FromTicks(long.MaxValue);

        // One past the largest value lands on the smallest instead of throwing, and the next line
        // checks the way back.
        Assert.Equal(long.MinValue, (max + NanoTime.FromTicks(1)).Ticks);
        Assert.Equal(long.MaxValue, (NanoTime.FromTicks(long.MinValue) - NanoTime.FromTicks(1)).Ticks);
        Assert.Equal(2.5, NanoTime.FromTicks(2_500_000_000).AsSeconds);
    }

    [Fact]
    public void Comparisons_FollowTheTicks()
    {
        var a = NanoTime.FromTicks(-5);
        var b = NanoTime.FromTicks(7);

        Assert.True(a < b && a <= b && b > a && b >= a && a != b);
        Assert.True(a == NanoTime.FromTicks(-5));
        Assert.Equal(a, NanoTime.Min(a, b));
        Assert.Equal(b, NanoTime.Max(a, b));
    }

    /// <summary>
    /// Each value is compared with 10 ticks. The long 10 and the string "10" still give 1, because
    /// a foreign type is never matched by value and, like null, sorts first.
    /// </summary>
    public static TheoryData<object?, int> CompareCases => new()
    {
        { NanoTime.FromTicks(10), 0 },
        { NanoTime.FromTicks(-1_000_000), 1 },
        { NanoTime.FromTicks(1_000_000), -1 },
        { 10L, 1 },
        { "10", 1 },
        { null, 1 },
    };

    [Theory]
    [MemberData(nameof(CompareCases))]
    public void CompareTo_AnythingButANanoTimeIsSmaller(object? other, int expected)
    {
        Assert.Equal(expected, NanoTime.FromTicks(10).CompareTo(other));
    }

    [Fact]
    public void Equals_AnotherTypeIsNeverEqual()
    {
        Assert.False(NanoTime.FromTicks(10).Equals(10L));
        // The cast picks the overload taking object, so the boxed value has to be unwrapped before
        // comparing.
        Assert.True(NanoTime.FromTicks(10).Equals((object)NanoTime.FromTicks(10)));
    }

    [Theory]
    [InlineData(0L, 0)]
    [InlineData(0x0000_0001_0000_0002L, 3)]
    [InlineData(-1L, 0)]
    public void GetHashCode_XorsTheTwoHalves(long ticks, int hash)
    {
        // Upper half 1 and lower half 2 give 3; for -1 both halves are all ones and cancel to 0.
        Assert.Equal(hash, NanoTime.FromTicks(ticks).GetHashCode());
    }
}
