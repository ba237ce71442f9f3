namespace Kestrivalon.LocalBackend;

/// <summary>One request as the back-end saw it, for tests to read.</summary>
public sealed record LoggedRequest(
    string verb,
    string path,
    string query,
    IReadOnlyDictionary<string, string> form,
    IReadOnlyDictionary<string, string> headers)
{
    /// <summary>The unscrambled command text; null when the request carried no readable token.</summary>
    public string? text { get; init; }

    /// <summary>The command word (the text up to its first "*"); "" when unreadable.</summary>
    public string word { get; init; } = "";

    /// <summary>True when the token came in a multipart form.</summary>
    public bool multipart { get; init; }

    /// <summary>True when the client asked for a gzip body ("gz=1").</summary>
    public bool gz { get; init; }
}
