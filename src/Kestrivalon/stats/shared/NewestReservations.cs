using System.Text;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Stats;

/// <summary>
/// The newest reservations a statistics view has seen during the visit, latest sale first: copies
/// kept across runs and reloads until later sales push them out. The list keeps one entry less
/// than its bound.
/// </summary>
public sealed class NewestReservations(int bound)
{
    public const string dateformat = ScreenFormats.DayTime;

    public int bound { get; } = bound;

    public List<vcloud.v_reserve> entries { get; } = new();

    /// <summary>
    /// Inserts a copy before the first entry sold earlier (one sold at the same time goes after
    /// it); a reservation already held stays as it was. True when the list changed.
    /// </summary>
    public bool Add(vcloud.v_reserve copy)
    {
        if (entries.Exists(r => r.id == copy.id)) return false;
        var at = entries.FindIndex(r => r.date < copy.date);
        if (at < 0) at = entries.Count;
        entries.Insert(at, copy);
        var changed = true;
        while (entries.Count >= bound)
        {
            if (entries.Count - 1 == at) changed = false;
            entries.RemoveAt(entries.Count - 1);
        }
        return changed;
    }

    /// <summary>Date, tickets, amount, the show and the origin of a reservation, on one line.</summary>
    public static string LineText(vcloud cloud, vcloud.v_reserve r, bool ignorerefunded)
    {
        var nbs = new List<uint>();
        var ams = new List<decimal>();
        var places = reservelist.toplacestr(cloud, r.showid, r.types, ref nbs, ams, new List<decimal>(), new List<uint>(),
            r.printed, r.refunded, onlyprinted: false, ignorerefunded: ignorerefunded, onlyrefunded: false, onlyplace: false);
        var text = new StringBuilder()
            .Append(r.date.ToString(dateformat, mainstatsnewv2.french)).Append(':').Append(places).Append(' ')
            .Append(Money.Text2(ams.Sum())).Append("€ ");
        var pos = cloud.getshowposfromid(r.showid);
        if (pos >= 0) text.Append(ShowInfos(cloud, cloud.v_shows[pos])).Append(' ');
        return text.Append(r.origin).ToString();
    }

    /// <summary>The show's name, its room's short name ("???" when the room is not loaded) and its date.</summary>
    public static string ShowInfos(vcloud cloud, vcloud.v_show s)
    {
        var room = cloud.getroomposfromid(s.room) >= 0 ? cloud.getshortroomname(s.room) : "???";
        return s.showname + " " + room + " " + s.dt.ToString(dateformat, mainstatsnewv2.french);
    }

    /// <summary>
    /// Writes one line per text into <paramref name="list"/>, in order, replacing what it held: cut
    /// short in the small list; in the large one, big and whole, wrapped between words only.
    /// </summary>
    public static void Show(StackPanel list, string name, IEnumerable<string> lines, bool large = false)
    {
        list.Children.Clear();
        var k = 0;
        foreach (var text in lines)
        {
            var line = Ui.Text(name + k++, text);
            if (large)
            {
                line.FontSize = Tokens.HeadingSize;
                line.TextWrapping = TextWrapping.WrapWithOverflow;
            }
            else
            {
                line.TextWrapping = TextWrapping.NoWrap;
                line.TextTrimming = TextTrimming.CharacterEllipsis;
            }
            list.Children.Add(line);
        }
    }
}
