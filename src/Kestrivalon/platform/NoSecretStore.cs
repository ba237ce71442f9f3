namespace Kestrivalon.Platform;

/// <summary>Used where the platform has no protected store: refuses to keep anything.</summary>
public sealed class NoSecretStore : ISecretStore
{
    public bool IsAvailable => false;

    public bool TryStore(string key, string secret) => false;

    public string? TryRead(string key) => null;

    public void Remove(string key) { }
}
