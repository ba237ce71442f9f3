using System.Collections;
using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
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

    /// <summary>One team entry of a show: its fields, when it has the five.</summary>
    public readonly record struct TeamEntry(int userid, string mode, string value, string role)
    {
        public bool actor => role == actorrole;

        public int? readmode => FieldReader.TryReadInt(mode, out var m) ? m : null;
    }

    public static IEnumerable<TeamEntry> team(vcloud.v_show show)
    {
        if (string.IsNullOrEmpty(show.peoples)) yield break;
        foreach (var e in show.peoples.Split(';'))
        {
            var f = e.Split(':');
            if (f.Length < 5 || !FieldReader.TryReadInt(f[0], out var id)) continue;
            yield return new TeamEntry(id, f[1], f[2], f[3]);
        }
    }

    public override IEnumerator write(ReportRun run)
    {
        var cloud = run.cloud;
        var shows = run.showposs.Select(p => cloud.v_shows[p]).ToList();
        var peopleids = new List<int>();
        foreach (var show in shows)
        {
            foreach (var e in team(show))
            {
                if (e.readmode is not { } m || m is < 0 or > 10 or 3) continue;
                if (cloud.getuserposfromid(e.userid) < 0 || peopleids.Contains(e.userid)) continue;
                peopleids.Add(e.userid);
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
