namespace Kestrivalon.Stats;

/// <summary>One entry of a show's team (<c>peoples</c>): user id, pay mode, value, role label, confirmed flag.</summary>
public sealed record TeamEntry(string userid, string paymode, string value, string role, string confirmed)
{
    /// <summary>The entries of at least five ":"-separated fields, in order; shorter ones are skipped.</summary>
    public static List<TeamEntry> Read(string? peoples)
    {
        var list = new List<TeamEntry>();
        if (string.IsNullOrEmpty(peoples)) return list;
        foreach (var e in peoples.Split(';'))
        {
            var f = e.Split(':');
            if (f.Length >= 5) list.Add(new TeamEntry(f[0], f[1], f[2], f[3], f[4]));
        }
        return list;
    }
}
