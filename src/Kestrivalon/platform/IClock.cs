namespace Kestrivalon.Platform;

/// <summary>Milliseconds on a 64-bit count, so nothing wraps while the venue is open.</summary>
public interface IClock
{
    long NowMs { get; }
}
