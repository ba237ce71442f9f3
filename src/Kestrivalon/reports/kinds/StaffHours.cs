using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Reports;

/// <summary>
/// For each team member, a fixed-width table of their shows with the hours their pay mode
/// stands for, and their totals of hours and fees; the shows paid by the hour or the fee go into
/// the person's contract of the role group.
/// </summary>
public class StaffHours : StaffKind
{
    public StaffHours() : this(8) { }

    protected StaffHours(int number) : base(number) { }

    /// <summary>The hours and fees of a show paid in this mode; null for a mode that counts none.</summary>
    public static (decimal hours, decimal fees)? paid(int mode) => mode switch
    {
        2 => (6m, 0.5m),
        6 => (4m, 0m),
        7 => (3m, 0m),
        8 => (7.5m, 0m),
        9 => (3.75m, 0m),
        10 => (12m, 1m),
        _ => null,
    };

    /// <summary>The modes that count a second show of the same day as no hours.</summary>
    public static bool onceaday(int mode) => mode is 6 or 8;

    /// <summary>The text cut to its first <paramref name="width"/> characters or padded with blanks to it.</summary>
    public static string paded(string? s, int width)
    {
        s ??= "";
        return s.Length > width ? s[..width] : s.PadRight(width);
    }

    protected override void person(ReportRun run, int n, vcloud.v_user user, List<vcloud.v_show> shows)
    {
        var cloud = run.cloud;
        var rsb = run.rsb;
        rsb.Append("\n\n").Append(n.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(fullname(user));
        var hours = 0m;
        var fees = 0m;
        // The last day counted by the once-a-day rule, per role group (actor, other).
        DateTime? lastactor = null, lastother = null;
        foreach (var show in shows)
        {
            foreach (var (id, e) in team(show))
            {
                if (id != user.id) continue;
                var room = cloud.getroomposfromid(show.room);
                rsb.Append('\n').Append(RichText.Escape(paded(show.showname, 30)))
                    .Append(' ').Append(RichText.Escape(paded(show.internalid, 20)))
                    .Append(' ').Append(RichText.Escape(paded(room < 0 ? "" : cloud.v_rooms[room].name, 20)))
                    .Append(' ').Append(paded(FieldWriter.FrenchDate(show.dt), 30));
                var m = mode(e) ?? 0;
                if (paid(m) is { } pay)
                {
                    var h = pay.hours;
                    if (onceaday(m))
                    {
                        ref var last = ref roletype(e) == contrat.actor ? ref lastactor : ref lastother;
                        if (last == show.dt.Date) h = 0m;
                        else last = show.dt.Date;
                    }
                    var c = contrats[contrat.getorcreatecontrat(contrats, user.id, roletype(e))];
                    c.showids.Add(show.id);
                    c.heurespershows.Add(h);
                    c.totalcachets += pay.fees;
                    c.totalheures += h;
                    hours += h;
                    fees += pay.fees;
                    rsb.Append(' ').Append(paded(h == 0m ? "" : h.ToString("0.00 H", FR), 7));
                    continue;
                }
                var column = m switch
                {
                    0 => "%",
                    1 => "forfait",
                    5 => "% d100%",
                    _ => null,
                };
                if (column is not null) rsb.Append(' ').Append(paded(column, 7));
            }
        }
        if (hours > 0m) rsb.Append("\nHeures totales: ").Append(hours.ToString("0.00", FR));
        if (fees > 0m) rsb.Append("\nTotal cachets: ").Append(fees.ToString("0.0", FR));
    }
}
