using System.Collections;
using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Stats;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Reports;

/// <summary>
/// The kinds about the team of the selected shows (each show's <c>peoples</c>: user id, pay
/// mode, value, role label and confirmation, ":"-separated): one block per person, with each
/// of their shows.
/// </summary>
public abstract class StaffKind : ReportKind
{
    public const string actorrole = "Comédien";

    protected static readonly CultureInfo FR = stats2ux.FR;

    protected StaffKind(int number) : base(number) { }

    /// <summary>The contracts built by the run's hours table, in the order of the persons.</summary>
    public readonly List<contrat> contrats = new();

    /// <summary>The team entries of the show whose user id reads, with that id.</summary>
    public static IEnumerable<(int userid, TeamEntry entry)> team(vcloud.v_show show)
    {
        foreach (var e in TeamEntry.Read(show.peoples))
            if (FieldReader.TryReadInt(e.userid, out var id)) yield return (id, e);
    }

    /// <summary>The entry's pay mode; null when it does not read.</summary>
    public static int? mode(TeamEntry e) => FieldReader.TryReadInt(e.paymode, out var m) ? m : null;

    /// <summary>The contract type of the entry's role group.</summary>
    public static int roletype(TeamEntry e) => e.role == actorrole ? contrat.actor : contrat.crew;

    public override IEnumerator write(ReportRun run)
    {
        var cloud = run.cloud;
        var shows = run.showposs.Select(p => cloud.v_shows[p]).ToList();
        var peopleids = new List<int>();
        foreach (var show in shows)
        {
            foreach (var (id, e) in team(show))
            {
                if (mode(e) is not { } m || m is < 0 or > 10 or 3) continue;
                if (cloud.getuserposfromid(id) < 0 || peopleids.Contains(id)) continue;
                peopleids.Add(id);
            }
        }
        for (var n = 1; n <= peopleids.Count; n++)
        {
            run.host.rprogress((n - 1) * 0.28f / Math.Max(1, peopleids.Count) + 0.72f, "Calcul : équipier " + n + " / " + peopleids.Count);
            yield return null;
            var user = cloud.v_users[cloud.getuserposfromid(peopleids[n - 1])];
            person(run, n, user, shows);
        }
    }

    /// <summary>The block of one person: a heading, a line or row per show entry, totals.</summary>
    protected abstract void person(ReportRun run, int n, vcloud.v_user user, List<vcloud.v_show> shows);

    protected static string fullname(vcloud.v_user user) => RichText.Escape(user.firstname + " " + user.lastname);
}
