using System.Globalization;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.Core.Backend;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// The tariff lines of the reservation editor: one line per tariff of the show (entries of more
/// than four fields), in the order of the show's <c>prices</c>; the stored tickets of a
/// reservation become counts, and the counts become its <c>types</c> and <c>printed</c> again.
/// </summary>
public sealed class reserveitemslist
{
    public reserveitemslist(vcloud cloud, Panel parentitem)
    {
        this.cloud = cloud;
        this.parentitem = parentitem;
    }

    public vcloud cloud;

    /// <summary>The container of the lines.</summary>
    public Panel parentitem;

    /// <summary>Makes one line; tests may hand in their own.</summary>
    public Func<reseveitemref> itemmodel = () => new reseveitemref();

    /// <summary>The <c>types</c> text last applied.</summary>
    public string spleasesettypes = "";

    /// <summary>The shown lines, in container order.</summary>
    public IReadOnlyList<reseveitemref> lines => parentitem.Children.Select(c => c.Tag).OfType<reseveitemref>().ToList();

    /// <summary>
    /// Rebuilds the lines from the tariffs of the show. An entry of four fields or fewer gets
    /// no line; the others keep their position in the list as their <c>type</c>.
    /// </summary>
    public void refresh(int showid)
    {
        parentitem.Children.Clear();
        var pos = cloud.getshowposfromid(showid);
        if (pos < 0) return;
        var prices = cloud.v_shows[pos].prices;
        if (string.IsNullOrEmpty(prices)) return;
        var entries = prices.Split(';');
        for (var i = 0; i < entries.Length; i++)
        {
            var f = entries[i].Split(':');
            if (f.Length <= 4) continue;
            var line = itemmodel();
            line.price = Money.Read(f[1]);
            // The price as the screen writes amounts, not as the wire does ("4,5€", not "4.5€").
            line.name.Text = f[0] + " " + Money.General(line.price) + "€";
            line.type = i;
            line.tickettype = FieldReader.ReadInt(f[2]);
            if (f.Length > 5) line.SetColour(Colour(f[5]));
            line.setcount(0);
            parentitem.Children.Add(line.background);
        }
    }

    /// <summary>
    /// Puts a reservation's stored tickets into the counts: each slot naming a line's tariff adds
    /// one ticket to it, without the typing limit; other slots are ignored. The lines were just
    /// built, so the counts go in at once (a count applied later would let an OK pressed in
    /// between save the reservation without its tickets).
    /// </summary>
    public void settypes(string? s)
    {
        spleasesettypes = s ?? "";
        var shown = lines;
        var counts = new int[shown.Count];
        if (!string.IsNullOrEmpty(s))
        {
            foreach (var slot in s.Split(';'))
            {
                if (!FieldReader.TryReadInt(slot, out var k)) continue;
                for (var j = 0; j < shown.Count; j++)
                {
                    if (shown[j].type != k) continue;
                    counts[j]++;
                    break;
                }
            }
        }
        for (var j = 0; j < shown.Count; j++) shown[j].setcount(counts[j]);
    }

    /// <summary>Each line's tariff once per ticket of its count, joined by ";".</summary>
    public string gettypes()
    {
        var slots = new List<string>();
        foreach (var line in lines)
        {
            var n = SignedCount(line);
            var t = line.type.ToString(CultureInfo.InvariantCulture);
            for (var k = 0; k < n; k++) slots.Add(t);
        }
        return string.Join(';', slots);
    }

    /// <summary>"0" (not printed) once per ticket, joined by ";".</summary>
    public string getprinted()
    {
        var n = lines.Sum(SignedCount);
        return string.Join(';', Enumerable.Repeat(TicketLists.NotPrinted, n));
    }

    /// <summary>Tickets over the lines and their sum in euros.</summary>
    public (uint n, decimal s) contents()
    {
        uint n = 0;
        var s = 0m;
        foreach (var line in lines)
        {
            var c = line.count;
            n += c;
            s += line.price * c;
        }
        return (n, s);
    }

    // A negative count, or one that does not read, gives no ticket.
    private static int SignedCount(reseveitemref line) =>
        int.TryParse(line.ifnumber.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 0;

    // Red in the low byte, then green, blue and alpha; unreadable gives transparent black.
    private static Color Colour(string text)
    {
        if (!uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v)) return Color.FromArgb(0, 0, 0, 0);
        return Color.FromArgb((byte)(v >> 24), (byte)v, (byte)(v >> 8), (byte)(v >> 16));
    }
}
