namespace Kestrivalon.LocalBackend;

/// <summary>A command as its handler receives it.</summary>
public sealed record BackendRequest(string word, IReadOnlyList<string> args, string text, LoggedRequest logged);
