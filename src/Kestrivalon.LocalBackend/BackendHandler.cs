namespace Kestrivalon.LocalBackend;

/// <summary>Answers one command word: its arguments (the text's "*"-separated fields after the word) in, the reply text out.</summary>
public delegate string BackendHandler(IReadOnlyList<string> args, BackendRequest request);
