namespace Kestrivalon.Tests.Core.Backend;

/// <summary>
/// A device clock two hours ahead of UTC that moves one second at each reading, so a text
/// shows both that it took the local time and how many times it read the clock.
/// </summary>
public sealed class CommandsClock : TimeProvider
{
    private static readonly TimeZoneInfo zone =
        TimeZoneInfo.CreateCustomTimeZone("commands-test", TimeSpan.FromHours(2), "commands-test", "commands-test");

    private DateTimeOffset _utc;

    /// <summary>The next reading gives this local time.</summary>
    public void Set(DateTime local) => _utc = new DateTimeOffset(local, TimeSpan.FromHours(2)).ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone => zone;

    public override DateTimeOffset GetUtcNow()
    {
        var now = _utc;
        _utc = _utc.AddSeconds(1);
        return now;
    }
}
