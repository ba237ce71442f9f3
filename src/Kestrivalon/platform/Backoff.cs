namespace Kestrivalon.Platform;

/// <summary>
/// The growing pause before the next try after failures in a row: each pause in turn, the last
/// one repeated for as long as the failures go on. A success starts it again from the first.
/// </summary>
public sealed class Backoff
{
    private readonly long[] _pausesms;

    public Backoff(params long[] pausesms)
    {
        if (pausesms.Length == 0 || pausesms.Any(p => p < 0)) throw new ArgumentException("at least one pause, none negative", nameof(pausesms));
        _pausesms = pausesms;
    }

    /// <summary>1, 2, 4, 8, 16, then 30 seconds: the pause of the screens' reloads.</summary>
    public static Backoff Doubling() => new(1_000, 2_000, 4_000, 8_000, 16_000, 30_000);

    /// <summary>Failures since the last success.</summary>
    public int failures { get; private set; }

    /// <summary>Counts one more failure and gives the pause before the next try.</summary>
    public long Fail() => PauseAfter(++failures);

    public void Succeed() => failures = 0;

    /// <summary>The pause after that many failures in a row (the first pause for one or fewer).</summary>
    public long PauseAfter(int failurecount) => _pausesms[Math.Clamp(failurecount - 1, 0, _pausesms.Length - 1)];
}
