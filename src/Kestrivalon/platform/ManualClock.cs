namespace Kestrivalon.Platform;

/// <summary>A clock that only moves when told to; tests and replays drive time with it.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(long startMs = 0) => NowMs = startMs;

    public long NowMs { get; set; }

    public void Advance(long ms) => NowMs += ms;
}
