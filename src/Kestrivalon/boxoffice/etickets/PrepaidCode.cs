using System.Globalization;
using System.Text.Json;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Etickets;

/// <summary>
/// The texts of a prepaid e-ticket: its 51-character code, the status list of its row and the
/// tariffs it stands for in a show. No widget, no clock, no gateway: every function is pure.
/// </summary>
public static class PrepaidCode
{
    public const int length = 51;
    public const uint flagpaid = 1, flagused = 8, flagcanceled = 16;

    /// <summary>Prices closer than this are the same price (a tariff typed as 18.5 is the 18,50 of a code).</summary>
    public const decimal samepricetolerance = 0.005m;

    /// <summary>
    /// The code as the panel reads it: "!" put in front of a 50-character code without it, blanks
    /// inserted in the formula field up to 51 characters. Null when it is no prepaid e-ticket.
    /// A code too short to reach the formula field is left short, to be refused as unrecognised.
    /// </summary>
    public static string? Normalise(string code)
    {
        if (code.Length == length - 1 && code[0] != '!') code = "!" + code;
        if (code.Length == 0 || code[0] != '!') return null;
        if (code.Length < length && code.Length >= 32) code = code.Insert(32, new string(' ', length - code.Length));
        return code;
    }

    /// <summary>The fields of a normalised code; the error number (1 length, 2 a field that does not read) otherwise.</summary>
    public static int Cut(string code, out scanetickets.oneeticket entry)
    {
        entry = new scanetickets.oneeticket();
        if (code.Length != length) return 1;
        // A misread that left half a character: no field of a printed code holds one.
        if (code.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF') >= 0) return 2;
        var inv = CultureInfo.InvariantCulture;
        if (!uint.TryParse(code.AsSpan(38, 8), NumberStyles.None, inv, out var id)
            || !uint.TryParse(code.AsSpan(46, 3), NumberStyles.None, inv, out var rang)
            || !DateTime.TryParseExact(code.Substring(4, 14), FieldWriter.StampFormat, inv, DateTimeStyles.None, out var dt)
            || !Money.TryRead(code.AsSpan(34, 4), out var price))
            return 2;
        entry.sn = id;
        entry.rang = rang;
        entry.dt = dt;
        entry.price = price;
        entry.type = code.Substring(3, 1);
        entry.formule = code.Substring(18, 16).TrimEnd();
        return 0;
    }

    /// <summary>
    /// The flags of place <paramref name="rang"/> (from 0) in the gateway's reply for one e-ticket:
    /// -1 when the reply holds no row of that e-ticket, -3 when the place is outside its status
    /// list; 0 when the place's entry does not read as flags.
    /// </summary>
    public static int Flags(string reply, uint id, uint rang, out string[]? statuslist)
    {
        statuslist = null;
        var status = StatusOf(reply, id);
        if (status is null) return -1;
        statuslist = status.Split(';');
        if (rang >= statuslist.Length) return -3;
        return FlagsOf(statuslist[rang]) is { } f ? f : 0;
    }

    /// <summary>The flags of one status entry (before its ":"); null when they do not read.</summary>
    public static int? FlagsOf(string entry)
    {
        var colon = entry.IndexOf(':');
        var text = colon < 0 ? entry : entry[..colon];
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var f) ? f : null;
    }

    /// <summary>What follows the first ":" of a status entry (the date of use), empty without one.</summary>
    public static string DateOf(string entry)
    {
        var colon = entry.IndexOf(':');
        return colon < 0 ? "" : entry[(colon + 1)..];
    }

    /// <summary>The status text of the row of that id in a reply of rows; null when there is none.</summary>
    public static string? StatusOf(string reply, uint id)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(reply);
        }
        catch (JsonException)
        {
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return null;
            var key = id.ToString(CultureInfo.InvariantCulture);
            foreach (var row in doc.RootElement.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.Object) continue;
                if (!row.TryGetProperty("nplace", out _) || !row.TryGetProperty("status", out var status)) continue;
                if (row.TryGetProperty("id", out var rid) && Text(rid) != key) continue;
                return Text(status);
            }
        }
        return null;
    }

    private static string Text(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString() ?? "",
        JsonValueKind.Number => e.GetRawText(),
        _ => "",
    };

    /// <summary>The entry of a place marked used on <paramref name="date"/>: its flags with 8 set, ":" and the date.</summary>
    public static string UsedEntry(int flags, string date) =>
        (flags | (int)flagused).ToString(CultureInfo.InvariantCulture) + ":" + date;

    /// <summary>The date and time of a use as the table keeps it: "yyyy-MM-dd HH:mm:ss".</summary>
    public static string UseDate(DateTime now) => now.ToString(FieldWriter.RecordDateFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// The seat, meal and drink prices a place stands for in a show of that normal price, by its
    /// formula: a meal formula is a seat and a meal, a venue formula a seat, a meal and a drink.
    /// A meal or drink price of 0 or less is none.
    /// </summary>
    public static (decimal seat, decimal meal, decimal drink, string drinkcode) Split(decimal normalshowprice, string formule, decimal price)
    {
        var basis = normalshowprice == 0 ? 0 : normalshowprice - 14;
        decimal seat, meal = 0, drink = 0;
        var code = "";
        if (Has(formule, "REPAS", "repas", "Repas"))
        {
            seat = basis + 11;
            meal = price - 11;
        }
        else if (Has(formule, "GAVRI", "gavri", "Gavri"))
        {
            (seat, meal, drink, code) = (basis + 11, price - 16, 5, "GAV");
        }
        else if (Has(formule, "LUMA", "luma", "Luma"))
        {
            (seat, meal, drink, code) = (basis + 11, price - 16, 5, "LUM");
        }
        else
        {
            seat = basis + price;
        }
        if (meal <= 0) meal = 0;
        if (drink <= 0) (drink, code) = (0, "");
        return (seat, meal, drink, code);
    }

    private static bool Has(string s, params string[] words) => words.Any(w => s.Contains(w, StringComparison.Ordinal));

    /// <summary>
    /// The tariff to add to a show's <paramref name="prices"/> so that it sells a ticket of that
    /// type (0 seat, 1 meal, 2 drink) at that price; null when it already has one. A drink must
    /// also have the drink's name. Prices go with a decimal point, as every reader expects.
    /// </summary>
    public static string? MissingTariff(string prices, int type, decimal price, string drinkcode = "")
    {
        var tariffs = (prices ?? "").Split(';').Select(t => t.Split(':')).Where(f => f.Length > 4).ToList();
        var kind = type.ToString(CultureInfo.InvariantCulture);
        var name = type switch { 0 => "Place" + Price(price), 1 => "Repas" + Price(price), _ => "Boisson" + drinkcode };
        var exists = tariffs.Any(f => f[2] == kind && SamePrice(f[1], price) && (type != 2 || f[0] == name));
        if (exists) return null;
        var vat = tariffs.FirstOrDefault(f => f[2] == kind) is { } first && int.TryParse(first[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return string.Join(':', name, Price(price), kind, vat.ToString(CultureInfo.InvariantCulture), "0", "4294967295");
    }

    public static bool SamePrice(string text, decimal price) => Money.TryRead(text, out var p) && SamePrice(p, price);

    public static bool SamePrice(decimal a, decimal b) => Math.Abs(a - b) < samepricetolerance;

    /// <summary>A price in its shortest form with a decimal point: 22, 18.5.</summary>
    public static string Price(decimal p) => Money.General(p, CultureInfo.InvariantCulture);
}
