/*
 * Pins the pauses a Backoff gives after successive failures: growing up to the last one listed,
 * held there, and back to the first after a success.
 */
using Kestrivalon.Platform;

namespace Kestrivalon.Tests.Platform;

public sealed class BackoffTests
{
    [Fact]
    public void Each_failure_lengthens_the_pause_up_to_the_last_and_a_success_starts_again()
    {
        var backoff = Backoff.Doubling();
        var pauses = Enumerable.Range(0, 8).Select(_ => backoff.Fail()).ToArray();
        // Doubling 16,000 would give 32,000, but the sixth pause is 30,000 and stays there, while
        // the failure count goes on to 8.
        Assert.Equal([1_000L, 2_000, 4_000, 8_000, 16_000, 30_000, 30_000, 30_000], pauses);
        Assert.Equal(8, backoff.failures);

        backoff.Succeed();
        Assert.Equal(0, backoff.failures);
        Assert.Equal(1_000, backoff.Fail());
    }

    [Theory]
    [InlineData(-3, 5)]
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(2, 7)]
    [InlineData(int.MaxValue, 7)]
    public void A_given_list_is_followed_and_its_last_pause_held(int failures, long expected)
    {
        Assert.Equal(expected, new Backoff(5, 7).PauseAfter(failures));
    }

    [Fact]
    public void A_backoff_needs_a_pause_none_of_them_negative()
    {
        Assert.Throws<ArgumentException>(() => new Backoff());
        Assert.Throws<ArgumentException>(() => new Backoff(1_000, -1));
    }
}
