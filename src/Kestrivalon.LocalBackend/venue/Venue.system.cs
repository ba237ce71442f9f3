using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

// SMS, server globals and the system commands of the outside gateways.
public sealed partial class Venue
{
    /// <summary>System-command types and the show quota text each gateway's job writes.</summary>
    private static readonly Dictionary<string, Func<VenueShow, string>> _quotaof = new(StringComparer.Ordinal)
    {
        ["WIXSETQUOTA"] = s => s.quotawix,
        ["BRSETQUOTA"] = s => s.quotabr,
        ["TICKETOFFSETQUOTA"] = s => s.quotatof,
        ["FRANCEBILLETSETQUOTA"] = s => s.quotadibi,
        ["TICKETNETSETQUOTA"] = s => s.quotatnet,
        ["TICKETACSETQUOTA"] = s => s.quotattac,
    };

    private void RegisterSystem()
    {
        // PUSHSMS*owner*user*phone*message: the local venue keeps the SMS instead of sending it.
        On("PUSHSMS", a =>
        {
            var owner = a.Int(0, "propriétaire");
            var user = a.Int(1, "utilisateur");
            var phone = a.Text(2).Trim();
            if (phone.Length == 0) throw new VenueRefusal("numéro de téléphone vide");
            _data.smsoutbox.Add(new VenueSms(owner, user, phone, VenueFields.Unquote(a.Rest(3)), now));
            return ok;
        });
        On("SETGLOBAL", a =>
        {
            var name = a.Text(0);
            if (name.Length == 0) throw new VenueRefusal("nom de variable vide");
            _data.globals[name] = a.Count > 1 ? a.Rest(1) : "";
            return ok;
        });
        // An unknown global reads as the empty text.
        On("GETGLOBAL", a => ok + _data.globals.GetValueOrDefault(a.Rest(0), ""));
        On("PUSHSYSCOMMAND", PushSysCommand);
        On("GETSYSCOMMAND", a =>
        {
            var owner = a.Int(0, "propriétaire");
            var condition = VenueCondition.Parse(a.Rest(1));
            var mine = _data.syscommands.Where(c => c.owner == owner).ToList();
            foreach (var c in mine) RunGatewayJob(c);
            return List(mine.Where(c => condition.Matches(c.Field)), (w, c) => c.Write(w));
        });
    }

    // PUSHSYSCOMMAND*owner*type*content*newquota → "*OKI*" and the command's id, -1 when the
    // command is refused (an unknown type, or a quota that is not a whole number).
    private string PushSysCommand(VenueArgs a)
    {
        var owner = Owner(a.Int(0, "propriétaire")).id;
        var type = a.Text(1);
        var content = a.Text(2);
        var quota = a.Rest(3).Trim();
        if (!_quotaof.ContainsKey(type) || !FieldReader.TryReadInt(quota, out var q) || q < 0) return ok + "-1";
        var c = new VenueSysCommand
        {
            id = NextId(_data.syscommands, x => x.id),
            owner = owner,
            type = type,
            content = content,
            newquotas = quota,
            dt = now,
        };
        _data.syscommands.Add(c);
        return ok + FieldWriter.Int(c.id);
    }

    // Stands in for the gateway's quota job: it takes the command after syscmdack and finishes
    // it after syscmdresult, writing the new quota into the entry whose track and room match.
    // A stopped quota job leaves its commands as they are.
    private void RunGatewayJob(VenueSysCommand c)
    {
        if (c.dt is not { } created || QuotaJobStopped(c)) return;
        if (c.dtack is null && now - created >= syscmdack) c.dtack = created + syscmdack;
        if (c.dtresult is not null || now - created < syscmdresult) return;
        c.dtresult = created + syscmdresult;
        var bar = c.content.LastIndexOf('|');
        var track = bar < 0 ? c.content : c.content[..bar];
        var room = bar < 0 ? "" : c.content[(bar + 1)..];
        var written = 0;
        foreach (var show in _data.shows.Where(s => s.owner == c.owner))
        {
            var before = _quotaof[c.type](show);
            var after = SetQuota(before, track, room, c.newquotas, ref written);
            if (after != before) SetQuotaText(show, c.type, Restamped(after, created + syscmdresult));
        }
        c.result = written > 0 ? "quota written (" + FieldWriter.Int(written) + ")" : "erreur : piste inconnue";
    }

    /// <summary>A quota text with field 1 of every entry for the track and room set to the quota.</summary>
    private static string SetQuota(string text, string track, string room, string quota, ref int written)
    {
        var fields = text.Split(';');
        if (fields.Length < 4) return text;
        var entries = fields[3].Split('@');
        var changed = false;
        for (var i = 0; i < entries.Length; i++)
        {
            var e = entries[i].Split('$');
            if (e.Length < 8 || e[6] != track || e[7] != room) continue;
            e[1] = quota;
            entries[i] = string.Join('$', e);
            changed = true;
            written++;
        }
        if (!changed) return text;
        fields[3] = string.Join('@', entries);
        return string.Join(';', fields);
    }

    private static void SetQuotaText(VenueShow show, string type, string text)
    {
        switch (type)
        {
            case "WIXSETQUOTA": show.quotawix = text; break;
            case "BRSETQUOTA": show.quotabr = text; break;
            case "TICKETOFFSETQUOTA": show.quotatof = text; break;
            case "FRANCEBILLETSETQUOTA": show.quotadibi = text; break;
            case "TICKETNETSETQUOTA": show.quotatnet = text; break;
            case "TICKETACSETQUOTA": show.quotattac = text; break;
        }
    }
}
