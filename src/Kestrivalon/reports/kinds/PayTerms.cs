using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Reports;

/// <summary>For each team member, each of their shows with the pay mode and value agreed for it.</summary>
public sealed class PayTerms : StaffKind
{
    public PayTerms() : base(4) { }

    protected override void person(ReportRun run, int n, vcloud.v_user user, List<vcloud.v_show> shows)
    {
        var rsb = run.rsb;
        rsb.Append("\n\n<color=black>").Append(n.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(fullname(user)).Append("</color>");
        foreach (var show in shows)
        {
            foreach (var (id, e) in team(show))
            {
                if (id != user.id) continue;
                rsb.Append("\n<color=blue>").Append(RichText.Escape(show.showname)).Append(' ').Append(FieldWriter.FrenchDate(show.dt)).Append("</color>");
                if (mode(e) is not { } m) continue;
                var line = modeline(m, RichText.Escape(e.value));
                if (line.Length > 0) rsb.Append("\n<color=purple>").Append(line).Append("</color>");
            }
        }
    }

    /// <summary>What a pay mode stands for, with its value; empty for mode 3 and unknown modes.</summary>
    public static string modeline(int mode, string value) => mode switch
    {
        0 or 5 => "%(" + value + ")",
        1 => "Forfait " + value + "€",
        2 or (>= 6 and <= 10) => "Cachet " + value + "€",
        4 => "Groupé avec cachet précédent " + value + "€",
        _ => "",
    };
}
