namespace Kestrivalon.Wire;

/// <summary>
/// What one reply amounts to: the success payload, or the error text. <paramref name="lost"/> is
/// true when no readable answer came (none, cut, unframed garbage, a framed piece that fails its
/// check): the back-end may still have done what was asked.
/// </summary>
public readonly record struct ReplyOutcome(bool success, string text, bool lost = false);
