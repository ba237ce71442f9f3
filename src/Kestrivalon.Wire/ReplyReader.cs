using System.Text;

namespace Kestrivalon.Wire;

/// <summary>
/// Turns a reply body into success or error, per channel and verb. The back-end frames a
/// scrambled reply as "!" pieces joined by "$" "?", or answers in the clear beginning "*";
/// "*OKI*" opens every success. Must change together with the back-end's reply format.
/// </summary>
public static class ReplyReader
{
    public const string oki = "*OKI*";

    /// <summary>The text of every failure that has no text of its own (no answer, unreadable answer).</summary>
    public const string err = "err";

    /// <summary>The error text of a framed reply one of whose pieces fails its check.</summary>
    public const string unreadable = "Réponse illisible du serveur";

    /// <summary>The reply text before the success test: framed replies unscrambled, plain ones as they came.</summary>
    public enum BodyKind
    {
        None,
        Framed,
        Plain,
        Neither,

        /// <summary>Framed, but a piece fails its check: what came before it is not the whole reply.</summary>
        Broken,
    }

    /// <summary>Reads a body (null when no answer came) that arrived on a channel (1 to 6).</summary>
    public static ReplyOutcome Read(int channel, bool post, byte[]? body, byte mask)
    {
        var kind = Classify(body, mask, out var a, out var t);
        // Half a list read as a success would show the rest as gone: the channel reports an error.
        if (kind == BodyKind.Broken) return new ReplyOutcome(false, unreadable, lost: true);
        if (post || kind is BodyKind.Framed or BodyKind.Plain)
        {
            // Channel 6 wants something after "*OKI*": its payload is the owner list.
            var least = channel == 6 ? oki.Length + 1 : oki.Length;
            return a.Length >= least && a.StartsWith(oki, StringComparison.Ordinal)
                ? new ReplyOutcome(true, a[oki.Length..])
                : new ReplyOutcome(false, a, lost: kind is BodyKind.None or BodyKind.Neither);
        }
        if (kind == BodyKind.None) return new ReplyOutcome(false, err, lost: true);
        // A GET answered with something unreadable is never a success: a SETSHOWSTAT or a SCAN
        // that never reached the back-end would be shown as done. Channel 1 shows the body.
        return new ReplyOutcome(false, channel == 1 ? t : err, lost: true);
    }

    /// <summary>The body's kind, the reply text A ("err" unless framed or plain) and the decoded body T.</summary>
    public static BodyKind Classify(byte[]? body, byte mask, out string a, out string t)
    {
        a = err;
        t = "";
        if (body is null) return BodyKind.None;
        t = Encoding.UTF8.GetString(body);
        if (t.Length <= 2) return BodyKind.Neither;
        if (t[0] == '!' && t[^1] == '?')
        {
            return Scrambler.DecryptString2(t[1..^1], out a, mask) ? BodyKind.Framed : BodyKind.Broken;
        }
        if (t[0] == '*')
        {
            a = t;
            return BodyKind.Plain;
        }
        return BodyKind.Neither;
    }
}
