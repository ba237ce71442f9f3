using System.Globalization;
using System.Text;

namespace Kestrivalon.Admin.Shows;

public partial class mainshowprops
{
    /// <summary>
    /// The text without accents, for SMS and the like: canonical decomposition, non-spacing marks
    /// dropped, recomposed. Letters without a decomposition (the ligature œ) stay.
    /// </summary>
    public static string RemoveDiacritics(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        string decomposed;
        try
        {
            decomposed = text.Normalize(NormalizationForm.FormD);
        }
        catch (ArgumentException)
        {
            // Not well-formed (a lone surrogate): nothing to decompose safely, drop marks as they are.
            decomposed = text;
        }
        var kept = new StringBuilder(decomposed.Length);
        for (var i = 0; i < decomposed.Length; i++)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(decomposed, i) == UnicodeCategory.NonSpacingMark)
            {
                if (char.IsHighSurrogate(decomposed[i]) && i + 1 < decomposed.Length) i++;
                continue;
            }
            kept.Append(decomposed[i]);
        }
        var result = kept.ToString();
        try
        {
            return result.Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            return result;
        }
    }
}
