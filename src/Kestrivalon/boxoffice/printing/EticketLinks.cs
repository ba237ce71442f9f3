using System.Globalization;
using System.Text;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Printing;

/// <summary>
/// The e-ticket entries of a reservation and the links that carry them to the venue's e-ticket
/// page, which splits "r" on "$" into entries and each entry on "*" into its ten fields: this
/// layout must change together with that page.
/// </summary>
public static class EticketLinks
{
    public const string pagepath = "/zv/xyz/etickets4.php?r=";

    /// <summary>A link is closed once it reaches this many characters; it may go beyond by one entry.</summary>
    public const int linklength = 1900;

    public const char entryseparator = '$';
    public const char fieldseparator = '*';

    public const string subject = "eTickets";

    /// <summary>"https://", the host and the page: the start of every link.</summary>
    public static string Prefix(string host) => "https://" + host + pagepath;

    /// <summary>The category of a tariff: LU, GA, R (meal), B (drink), else S (seat); case ignored.</summary>
    public static string Category(string tariff) =>
        Has(tariff, "Lumavert") ? "LU"
        : Has(tariff, "Gavrille") ? "GA"
        : Has(tariff, "Repas") ? "R"
        : Has(tariff, "Boisson") ? "B"
        : "S";

    /// <summary>E for a child's tariff, else A.</summary>
    public static string Age(string tariff) => Has(tariff, "Enfant") ? "E" : "A";

    /// <summary>
    /// Fields 1 to 6 of an entry, made when the ticket is issued: the show's name as given (already
    /// in capitals), its date and time, the price, the category and the age.
    /// </summary>
    public static string Entry(string showname, DateTime dt, decimal price, string tariff, CultureInfo? culture = null) =>
        string.Join(fieldseparator,
            Plain(showname),
            dt.ToString(FieldWriter.DayFirstDateFormat, CultureInfo.InvariantCulture),
            dt.ToString(FieldWriter.TimeOfDayFormat, CultureInfo.InvariantCulture),
            Money.Text2(price, culture) + " euros",
            Category(tariff),
            Age(tariff));

    /// <summary>
    /// A whole entry: fields 1 to 6, the reservation id, the position with " KV " and the acting
    /// user, the room's ticket text and the ticket's code as on paper.
    /// </summary>
    public static string Full(string entry, int reserveid, int position, int userid, string roomtext, string code) =>
        entry + fieldseparator + FieldWriter.Int(reserveid)
        + fieldseparator + FieldWriter.Int(position) + " KV " + FieldWriter.Int(userid)
        + fieldseparator + Plain(roomtext)
        + fieldseparator + code;

    /// <summary>
    /// The links of the entries, in order: entries joined by "$" and URL-escaped after the prefix;
    /// a link is closed as soon as it reaches <see cref="linklength"/> characters.
    /// </summary>
    public static List<string> Links(string prefix, IEnumerable<string> entries)
    {
        var links = new List<string>();
        var text = new StringBuilder();
        foreach (var entry in entries)
        {
            if (text.Length > 0) text.Append(entryseparator);
            text.Append(entry);
            var link = prefix + Uri.EscapeDataString(text.ToString());
            if (link.Length >= linklength)
            {
                links.Add(link);
                text.Clear();
            }
        }
        if (text.Length > 0) links.Add(prefix + Uri.EscapeDataString(text.ToString()));
        return links;
    }

    /// <summary>The HTML message of the links, with the venue's signature block after "Merci".</summary>
    public static string Body(IReadOnlyList<string> links, string signature)
    {
        var several = links.Count > 1;
        var sb = new StringBuilder("<html><body><p>Bonjour,</p><p>Suite à votre achat, veuillez trouver ci-dessous ")
            .Append(several ? "des liens" : "un lien")
            .Append(" vers vos eTickets.</p><p>Vous pouvez présenter le soir du spectacle une impression de ces tickets ou la version numérique sur votre téléphone</p><p></p>");
        for (var i = 0; i < links.Count; i++)
        {
            sb.Append("<p><a href=\"").Append(links[i]).Append("\">Lien vers eTickets ");
            if (several) sb.Append(FieldWriter.Int(i + 1)).Append('/').Append(FieldWriter.Int(links.Count));
            sb.Append("</a></p>");
        }
        return sb.Append("<p>Merci</p>").Append(signature).ToString();
    }

    private static bool Has(string text, string word) => text.Contains(word, StringComparison.OrdinalIgnoreCase);

    // A name holding one of the page's separators would shift every field after it.
    private static string Plain(string text) => text.Replace(entryseparator, ' ').Replace(fieldseparator, ' ');
}
