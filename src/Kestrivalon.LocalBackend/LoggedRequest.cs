namespace Kestrivalon.LocalBackend;

/// <summary>One request as the back-end saw it, for tests to read.</summary>
public sealed record LoggedRequest(
    string verb,
    string path,
    string query,
    IReadOnlyDictionary<string, string> form,
    IReadOnlyDictionary<string, string> headers);
