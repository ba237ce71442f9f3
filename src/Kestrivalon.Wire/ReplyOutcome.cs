namespace Kestrivalon.Wire;

/// <summary>What one reply amounts to: the success payload, or the error text.</summary>
public readonly record struct ReplyOutcome(bool success, string text);
