/*
 * Counts whole milliseconds from its own construction, using the monotonic Stopwatch.
 */
using System.Diagnostics;

namespace Kestrivalon.Platform;

public sealed class SystemClock : IClock
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    public long NowMs => (long)Stopwatch.GetElapsedTime(_origin).TotalMilliseconds;
}
