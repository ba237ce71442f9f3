namespace Kestrivalon.Wire;

/// <summary>
/// Writes a framed reply: "!", the text scrambled in pieces joined by "$", "?". Each piece stays
/// well under the 65,535 units the check was made for.
/// </summary>
public static class ReplyFrame
{
    public const int defaultpiece = 16_000;

    public static string Frame(string text, byte mask, int piece = defaultpiece)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(piece, 1);
        if (text.Length <= piece) return "!" + Scrambler.Crypt(text, mask) + "?";
        var parts = new List<string>(text.Length / piece + 1);
        for (var i = 0; i < text.Length; i += piece)
            parts.Add(Scrambler.Crypt(text.Substring(i, Math.Min(piece, text.Length - i)), mask));
        return "!" + string.Join('$', parts) + "?";
    }

    /// <summary>One token framed whole (the reply the system-command push expects).</summary>
    public static string FrameWhole(string text, byte mask) => "!" + Scrambler.Crypt(text, mask) + "?";
}
