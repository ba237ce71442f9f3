using Kestrivalon.Platform;

namespace Kestrivalon.Tests.Admin.Shows;

/// <summary>
/// The venue's clock driven by the test's frame clock: simulated seconds that renew a lock are
/// the same seconds in which the back-end lets a lock lapse. Local time is UTC.
/// </summary>
internal sealed class ShowEditorClock(ManualClock frames, DateTime start) : TimeProvider
{
    private readonly long _origin = frames.NowMs;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() =>
        new DateTimeOffset(DateTime.SpecifyKind(start, DateTimeKind.Unspecified), TimeSpan.Zero).AddMilliseconds(frames.NowMs - _origin);
}
