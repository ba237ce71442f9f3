using System.Text.RegularExpressions;

namespace Kestrivalon.BoxOffice.Etickets;

// The register's e-mail check, shared with the payment panel before it mails e-ticket links.
public partial class eticket
{
    public const string EmailPattern =
        @"^(([\w-]+\.)+[\w-]+|([a-zA-Z]{1}|[\w-]{2,}))@((([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])){1}|([a-zA-Z]+[\w-]+\.)+[a-zA-Z]{2,4})$";

    // The nested repetitions backtrack a long time on some long non-addresses; a text that takes
    // longer than this is no address anyone typed.
    private static readonly Regex emailregex = new(EmailPattern, RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(250));

    /// <summary>
    /// True when the whole text is an address of the pattern. "$" alone would also let a final
    /// line break through, which would then reach the mail headers.
    /// </summary>
    public static bool ValidateEmail(string? email)
    {
        if (string.IsNullOrEmpty(email)) return false;
        try
        {
            var m = emailregex.Match(email);
            return m.Success && m.Index == 0 && m.Length == email.Length;
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }
}
