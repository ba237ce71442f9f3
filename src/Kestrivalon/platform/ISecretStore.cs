namespace Kestrivalon.Platform;

/// <summary>
/// The device's protected store for secrets. Where the platform offers none, nothing is kept:
/// there is no clear-text fallback.
/// </summary>
public interface ISecretStore
{
    bool IsAvailable { get; }

    /// <summary>False when the secret could not be kept (the caller tells the user).</summary>
    bool TryStore(string key, string secret);

    string? TryRead(string key);

    void Remove(string key);
}
