using System.Globalization;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.BoxOffice.Scanning;

/// <summary>
/// Matches a code read at the door against the chosen show's reservations and checks the ticket.
/// Pure: the screen sends SCAN with the outcome's new list and plays its sound.
/// </summary>
public static class ScanMatcher
{
    public const string NotFound = "Réservation introuvable pour le spectacle sélectionné";

    /// <summary>Our own QR codes (scrambled "BT2" id "." position) and the "VP"/"VB"/"VR"/"VO" reference codes.</summary>
    public static ScanOutcome MatchOwn(string code, IReadOnlyList<vcloud.v_reserve> reserves, IReadOnlyList<vcloud.v_user> users, int loginid, DateTime now)
    {
        var x = "";
        if (vcloud.DecryptString(code, ref x))
        {
            if (x.Length < 4 || !x.StartsWith("BT2", StringComparison.Ordinal)) return Invalid("Code lu incohérent");
            var parts = x[3..].Split('.');
            if (parts.Length != 2) return Invalid("Code lu invalide");
            if (!ReadUInt(parts[0], out var resid)) return Invalid("Numéro de réservation invalide");
            if (!ReadUInt(parts[1], out var pos) || pos == 0) return Invalid("Numéro d'indice de la réservation invalide");
            var r = reserves.FirstOrDefault(v => v.id >= 0 && (uint)v.id == resid);
            if (r is null) return ScanOutcome.Refused(NotFound, ScanSound.badshow);
            return Check(r, (int)Math.Min(pos - 1, int.MaxValue), users, loginid, now);
        }
        if (code.Length >= 29 && (code.StartsWith("VP", StringComparison.Ordinal) || code.StartsWith("VB", StringComparison.Ordinal)
            || code.StartsWith("VR", StringComparison.Ordinal) || code.StartsWith("VO", StringComparison.Ordinal)))
        {
            var n = ReadInt(code.Substring(18, 8));
            var p = ReadInt(code.Substring(26, 3));
            var r = reserves.FirstOrDefault(v => OriginHistory.HasTicketReference(v.origin, n));
            if (n < 0 || r is null) return ScanOutcome.Refused(NotFound, ScanSound.badshow);
            return Check(r, p - 1, users, loginid, now);
        }
        return Invalid("Erreur à la lecture du code");
    }

    /// <summary>Gateway barcodes: the k-th code marked "cb=" or "qr=" in a history is ticket k.</summary>
    public static ScanOutcome MatchGateway(string code, IReadOnlyList<vcloud.v_reserve> reserves, IReadOnlyList<vcloud.v_user> users, int loginid, DateTime now)
    {
        foreach (var r in reserves)
        {
            var k = OriginHistory.MarkedCodes(r.origin).IndexOf(code);
            if (k >= 0) return Check(r, k, users, loginid, now);
        }
        return IsGatewayFormat(code) ? ScanOutcome.Refused(NotFound, ScanSound.badshow) : Invalid("Code invalide");
    }

    /// <summary>Formats the outside gateways print: "TICKETAC…", 16 or 24 digits, 10 digits or capitals.</summary>
    public static bool IsGatewayFormat(string code) =>
        IsWedgeGateway(code) || (code.Length == 10 && code.All(c => char.IsAsciiDigit(c) || char.IsAsciiLetterUpper(c)));

    /// <summary>A scanner line that goes straight to the gateway match.</summary>
    public static bool IsWedgeGateway(string line) =>
        ((line.Length == 16 || line.Length == 24) && line.All(char.IsAsciiDigit))
        || (line.Length >= 8 && line.StartsWith("TICKETAC", StringComparison.Ordinal));

    /// <summary>Undoes a scanner set up for another keyboard layout (A/Q, W/Z swapped, "?" for M).</summary>
    public static string RepairLayout(string line) =>
        string.Concat(line.Select(c => c switch { '?' => 'M', 'A' => 'Q', 'Q' => 'A', 'W' => 'Z', 'Z' => 'W', _ => c }));

    /// <summary>The ticket check on slot <paramref name="rang"/> of reservation <paramref name="r"/>.</summary>
    public static ScanOutcome Check(vcloud.v_reserve r, int rang, IReadOnlyList<vcloud.v_user> users, int loginid, DateTime now)
    {
        var count = SlotList.CountOf(r.printed);
        if (rang < 0 || rang >= count) return ScanOutcome.Refused("Numéro d'indice invalide pour cette réservation", ScanSound.ohno);
        if (TicketLists.IsRefunded(r.refunded, rang)) return ScanOutcome.Refused("Ticket remboursé", ScanSound.refunded);
        var mark = SlotList.SlotOf(r.scanned, rang);
        if (mark.Length > 0)
        {
            var parts = mark.Split('$');
            var user = parts.Length >= 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var uid) && uid >= 0
                ? users.FirstOrDefault(u => u.id == uid) : null;
            var text = user is null
                ? "Ticket valide pour ce spectacle mais déjà scanné"
                : "Ticket valide pour ce spectacle mais déjà scanné par " + user.email + " le " + parts[1];
            return ScanOutcome.Refused(text, ScanSound.alreadyscanned);
        }
        return new ScanOutcome(null, ScanSound.none, r, rang, TicketLists.WithScanned(r.scanned, r.printed, [rang], loginid, now));
    }

    /// <summary>The detail line and sound of an accepted scan (the time is written by the caller).</summary>
    public static (string detail, ScanSound sound) Accepted(vcloud.v_reserve r, int rang, vcloud.v_show? show)
    {
        var detail = r.firstname + " " + r.lastname + " ";
        var tariffs = ShowTariffs.Parse(show?.prices);
        var t = ShowTariffs.TariffOf(r.types, rang, tariffs);
        var found = t >= 0 && tariffs[t].fieldcount > 5;
        // The price as the screen writes amounts, whatever separator the stored text has.
        if (found) detail += tariffs[t].name + " " + Money.General(Money.Read(tariffs[t].pricetext)) + "€";
        var sound = OriginHistory.IsSubscriptionSeat(r.origin, rang) ? ScanSound.okcarteoff
            : found && tariffs[t].name.Contains("enfant", StringComparison.OrdinalIgnoreCase) ? ScanSound.okenfant
            : ScanSound.yes;
        return (detail, sound);
    }

    /// <summary>The seats counter: S "/" P " scannés (" percent "%)", refunded and non-seat tickets left out.</summary>
    public static string Counter(vcloud.v_show? show, IReadOnlyList<vcloud.v_reserve> reserves, CultureInfo culture)
    {
        var entries = (show?.prices ?? "").Split(';');
        int p = 0, s = 0;
        // Seat tariffs read once, and each list split once per reservation: every door scan
        // recounts the whole show.
        var seat = entries.Select(e => e.Split(':') is { Length: >= 3 } f && f[2] == "0").ToArray();
        foreach (var r in reserves)
        {
            var printed = SlotList.Parse(r.printed);
            var types = SlotList.Parse(r.types);
            var refunded = SlotList.Parse(r.refunded);
            var scanned = SlotList.Parse(r.scanned);
            for (var i = 0; i < printed.Count; i++)
            {
                var t = ReadInt(types[i]);
                if (t < 0 || t >= entries.Length || !seat[t] || refunded[i] == TicketLists.RefundedMark) continue;
                if (printed[i] != "0") p++;
                if (scanned[i].Length > 0) s++;
            }
        }
        var percent = p == 0 ? 0f : (float)s / p * 100f;
        return s + "/" + p + " scannés (" + percent.ToString("F2", culture) + "%)";
    }

    private static ScanOutcome Invalid(string text) => ScanOutcome.Refused(text, ScanSound.invalidcode);

    private static bool ReadUInt(string s, out uint v) => uint.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    private static int ReadInt(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : -1;
}
