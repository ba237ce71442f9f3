using System.Globalization;
using System.Text;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Admin.Shows;

// The availability SMS: each actor and stage manager of the saved team who has not confirmed
// gets a text with a personal confirmation link.
public partial class mainshowprops
{
    public const string validateteamfirst =
        "Vous devez valider les modifications effectuées dans la liste des équipiers avant de pouvoir faire ceci";

    public const string nomemberconcerned = "Aucun équipier concerné";

    /// <summary>
    /// Lists the SMS to send to the team of the saved show and asks for confirmation. The texts
    /// name the show as stored on the back-end, which is what the link confirms.
    /// </summary>
    public void sendsmstoteam()
    {
        var show = theshow;
        if (show.peoples != tlist.getuis())
        {
            dlg.okbox(validateteamfirst);
            return;
        }
        var report = new StringBuilder();
        var n = 0;
        var texts = new List<string>();
        var numbers = new List<string>();
        foreach (var entry in ListEntries.Split(show.peoples))
        {
            var f = entry.Split(':');
            if (f.Length < 5) continue;
            var userid = FieldReader.ReadInt(f[0]);
            var role = f[3];
            var confirmed = FieldReader.ReadInt(f[4]);
            var pos = cloud.getuserposfromid(userid);
            if (pos < 0) continue;
            var u = cloud.v_users[pos];
            var who = u.firstname + " " + u.lastname;
            if (confirmed != 0)
            {
                report.Append("Déjà confirmé pour ").Append(who).Append(".\n");
                continue;
            }
            if (role is not ("Comédien" or "Régisseur")) continue;
            if (u.phone.Length < 10)
            {
                report.Append("L'équipier ").Append(who).Append(" ne possède pas de numéro de téléphone.\n");
                continue;
            }
            texts.Add(AvailabilityText(show, u.id));
            numbers.Add(u.phone);
            report.Append("Envoi à ").Append(who).Append(".\n");
            n++;
        }
        // A later confirmation sends only what this request listed.
        smstobesent = texts;
        smsnumbertobesent = numbers;
        var r = report.ToString();
        if (r.Length == 0)
        {
            dlg.okbox(nomemberconcerned);
            return;
        }
        if (n == 0)
        {
            dlg.okbox(r + "\nRien à envoyer");
            return;
        }
        dlg.OnDlgResult -= onresultsendsmsdlg;
        dlg.OnDlgResult += onresultsendsmsdlg;
        dlg.okcancelbox(r + "\n" + n.ToString(CultureInfo.InvariantCulture) + " SMS à envoyer.\nContinuer ?");
    }

    public void onresultsendsmsdlg(int r)
    {
        dlg.OnDlgResult -= onresultsendsmsdlg;
        if (r == 0)
        {
            proceedwithsmssend = 1;
            return;
        }
        smstobesent.Clear();
        smsnumbertobesent.Clear();
    }

    /// <summary>
    /// "Confirm. svp dispo ", the name without accents, the short date, the time, the room's short
    /// name, then the member's confirmation link on the production host.
    /// </summary>
    public string AvailabilityText(vcloud.v_show show, int userid) =>
        AvailabilitySms(RemoveDiacritics(show.showname), show.dt.ToString("d", CultureInfo.CurrentCulture), show.dt,
            cloud.getshortroomname(show.room), show.id, userid);

    /// <summary>The availability SMS from its parts as the caller writes them (name and date), with the member's link.</summary>
    public static string AvailabilitySms(string name, string date, DateTime dt, string room, int showid, int userid) =>
        "Confirm. svp dispo " + name + " " + date + " " + dt.ToString(ScreenFormats.Minute, CultureInfo.InvariantCulture) + " " + room + " " +
        "https://" + ProductionHost() + "/index.php?r=" + UserToken(showid, userid);

    /// <summary>The scrambled token that names the current owner, the show and the member to the confirmation page.</summary>
    public static string UserToken(int showid, int userid) =>
        vcloud.CryptString("USEROK*" + login.loginowner.ToString(CultureInfo.InvariantCulture) + "*" +
                           showid.ToString(CultureInfo.InvariantCulture) + "*" +
                           userid.ToString(CultureInfo.InvariantCulture));

    /// <summary>The host of the production back-end address: links sent to staff always use it.</summary>
    public static string ProductionHost()
    {
        var endpoint = vcloud.ProductionEndpoint();
        return Uri.TryCreate(endpoint, UriKind.Absolute, out var u) ? u.Authority : "";
    }
}
