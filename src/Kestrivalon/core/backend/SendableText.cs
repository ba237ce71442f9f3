using System.Text;
namespace Kestrivalon.Core.Backend;

/// <summary>
/// Whether typed texts can go to the back-end, checked while a form is still open: "*" and control
/// characters would shift a command's arguments, and a character above U+00FF cannot be scrambled.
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
            if (Uncarried(text) is { } r) return "Le texte ne peut pas contenir le caractère « " + r + " » : remplacez-le avant d'enregistrer.";
        }
        return null;
    }

    /// <summary>The same for one field of a form, naming the field.</summary>
    public static string? FieldProblem(string caption, string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        if (vcloud.CommandText.HoldsSeparator(text))
            return $"Le champ « {caption} » ne peut pas contenir le caractère * ni de caractère de contrôle.";
        if (Uncarried(text) is { } r)
            return $"Le champ « {caption} » contient le caractère « {r} », qui ne peut pas être envoyé.";
        return null;
    }

    // The scrambler carries one byte per character (U+0000 to U+00FF).
    private static Rune? Uncarried(string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (r.Value > 0xFF) return r;
        return null;
    }
}
