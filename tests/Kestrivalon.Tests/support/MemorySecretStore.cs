using Kestrivalon.Platform;

namespace Kestrivalon.Tests.Support;

/// <summary>A protected store that lives in memory: stands in for DPAPI or the Secret Service.</summary>
public sealed class MemorySecretStore : ISecretStore
{
    public readonly Dictionary<string, string> entries = new();

    public bool IsAvailable => true;

    public bool TryStore(string key, string secret)
    {
        entries[key] = secret;
        return true;
    }

    public string? TryRead(string key) => entries.TryGetValue(key, out var v) ? v : null;

    public void Remove(string key) => entries.Remove(key);
}
