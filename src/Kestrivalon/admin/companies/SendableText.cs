using System.Text;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Admin.Companies;

/// <summary>
/// Whether typed texts can go to the back-end, checked while the form is still open: a text the
/// client would refuse or could not scramble would otherwise vanish without a word, as these
/// screens report no failed change.
/// </summary>
public static class SendableText
{
    /// <summary>Why the first of the texts cannot be sent, in French; null when all can.</summary>
    public static string? Problem(params string?[] texts)
    {
        foreach (var text in texts)
        {
            if (string.IsNullOrEmpty(text)) continue;
            if (vcloud.CommandText.HoldsSeparator(text)) return vcloud.separatorrefusal;
            // The scrambler carries one byte per character (U+0000 to U+00FF).
            foreach (var r in text.EnumerateRunes())
                if (r.Value > 0xFF) return "Le texte ne peut pas contenir le caractère « " + r + " » : remplacez-le avant d'enregistrer.";
        }
        return null;
    }
}
