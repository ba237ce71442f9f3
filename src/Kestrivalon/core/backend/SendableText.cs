using System.Text;
namespace Kestrivalon.Core.Backend;

/// <summary>
/// Whether typed texts can go to the back-end, checked while a form is still open: "*" and control
/// characters would shift a command's arguments, and a character above U+00FF cannot be scrambled.
/// </summary>
public static class SendableText
{
    /// <summary>Why a field of a form cannot be sent, in French and naming the field; null when it can.</summary>
    public static string? FieldProblem(string caption, string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        if (vcloud.CommandText.HoldsSeparator(text))
            return $"Le champ « {caption} » ne peut pas contenir le caractère * ni de caractère de contrôle.";
        return CharacterProblem((caption, text));
    }

    /// <summary>
    /// The first field that cannot be sent, as <see cref="FieldProblem"/> says it; null when all can.
    /// </summary>
    public static string? FieldsProblem(params (string caption, string? text)[] fields)
    {
        foreach (var (caption, text) in fields)
            if (FieldProblem(caption, text) is { } problem) return problem;
        return null;
    }

    /// <summary>
    /// The first field holding a character no request can carry, named with it; null when none
    /// does. For forms whose command makes "*" harmless itself.
    /// </summary>
    public static string? CharacterProblem(params (string caption, string? text)[] fields)
    {
        foreach (var (caption, text) in fields)
            if (!string.IsNullOrEmpty(text) && Uncarried(text) is { } r)
                return $"Le champ « {caption} » contient le caractère « {r} », qui ne peut pas être envoyé.";
        return null;
    }

    /// <summary>
    /// The typographic characters that other programs paste (curly quotes, dashes, the ellipsis,
    /// the oe ligatures, narrow and non-breaking spaces) in their Latin-1 forms; anything else is
    /// left for <see cref="FieldProblem"/> to refuse.
    /// </summary>
    public static string Typographic(string text)
    {
        if (!NeedsTypographic(text)) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            switch (c)
            {
                case '\u2018' or '\u2019': sb.Append('\''); break;
                case '\u201C' or '\u201D': sb.Append('"'); break;
                case '\u2013' or '\u2014': sb.Append('-'); break;
                case '\u2026': sb.Append("..."); break;
                case '\u0153': sb.Append("oe"); break;
                case '\u0152': sb.Append("OE"); break;
                default: sb.Append(IsSpecialSpace(c) ? ' ' : c); break;
            }
        }
        return sb.ToString();
    }

    private static bool NeedsTypographic(string text)
    {
        foreach (var c in text)
            if (c is '\u2018' or '\u2019' or '\u201C' or '\u201D' or '\u2013' or '\u2014' or '\u2026' or '\u0153' or '\u0152' || IsSpecialSpace(c))
                return true;
        return false;
    }

    // No-break, narrow no-break, thin and the other fixed-width spaces.
    private static bool IsSpecialSpace(char c) => c is '\u00A0' or (>= '\u2000' and <= '\u200A') or '\u202F' or '\u205F' or '\u3000';

    // The scrambler carries one byte per character (U+0000 to U+00FF).
    private static Rune? Uncarried(string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (r.Value > 0xFF) return r;
        return null;
    }
}
