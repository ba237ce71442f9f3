using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Admin.Shows;

/// <summary>
/// The team editor: one row per member of a show's team, the members chosen among the users of
/// the screen's client whose rights hold a role.
/// </summary>
public sealed class teamlist : ListEditor<teamref>
{
    /// <summary>A member added to the team: user 1, 10 %, the role given by the member's rights, not confirmed.</summary>
    public const string newentry = "1:0:10:0:0";

    /// <summary>The role rights and the role label each allows, in the order the roles are offered.</summary>
    public static readonly (string right, string label)[] roles =
    {
        ("ACTOR", "Comédien"),
        ("REGIS", "Régisseur"),
        ("AUTHOR", "Auteur"),
        ("DIRECTOR", "Metteur en scène"),
    };

    private const string positionmark = ":::";

    public teamlist() : base("teamlist", "team", "Équipe", "Ajouter un équipier", withmessage: false)
    {
    }

    /// <summary>The screen's client; its users are the members to choose from.</summary>
    public vcloud? cloud;

    /// <summary>Set while rows are filled, so that their change reports leave <see cref="saves"/> alone.</summary>
    public bool freeze;

    public void publishpeoples(string? s)
    {
        freeze = true;
        try
        {
            Clear();
            saves = s ?? "";
            var entries = ListEntries.Split(saves);
            for (var i = 0; i < entries.Count; i++)
            {
                var f = entries[i].Split(':');
                if (f.Length < 5) continue;
                var row = MakeRow(i);
                Place(row);
                Fill(row, i, f);
            }
            Fit(entries.Count);
        }
        finally
        {
            freeze = false;
        }
    }

    /// <summary>The team read from the rows.</summary>
    public string getuis() => Collected();

    public override void onadd()
    {
        var list = Typed();
        publishpeoples(list.Length == 0 ? newentry : list + ";" + newentry);
    }

    public override void delete(int pos)
    {
        var entries = ListEntries.Split(Typed());
        if (pos < 0 || pos >= entries.Count) return;
        entries.RemoveAt(pos);
        publishpeoples(ListEntries.Join(entries));
    }

    /// <summary>Rebuilds the row's role choices for the member it shows.</summary>
    public void onuserselect(teamref row)
    {
        var choice = row.ddpeople.SelectedIndex;
        if (choice >= row.ddpeople.ItemCount || choice < 0) return;
        var keep = row.ddfunction.SelectedIndex;
        var p = PositionOfChoice(row.ddpeople.Items[choice] as string);
        var users = cloud?.v_users;
        // The users may have been reloaded since the choices were made: the position is only
        // taken while it still holds the member behind the choice.
        if (p >= 0 && users is not null && choice < row.peopleids.Count && (p >= users.Count || users[p].id != row.peopleids[choice]))
            p = cloud!.getuserposfromid(row.peopleids[choice]);
        if (p >= 0 && users is not null && p < users.Count)
        {
            row.userpos = p;
            row.ddfunction.Items.Clear();
            foreach (var label in RolesOf(users[p].status)) row.ddfunction.Items.Add(label);
        }
        // A role the member does not hold gives the member's first role.
        if (keep < 0 || keep >= row.ddfunction.ItemCount) keep = 0;
        row.ddfunction.SelectedIndex = keep < row.ddfunction.ItemCount ? keep : -1;
    }

    /// <summary>A row reported a change: <see cref="saves"/> follows unless rows are being filled.</summary>
    public void RowChanged()
    {
        if (!freeze) saves = Typed();
    }

    /// <summary>Whether the rights make a user a possible member.</summary>
    public static bool IsEligible(string? status) => roles.Any(r => vcloud.checkstatus(status, [r.right]));

    /// <summary>The role labels the rights allow, in offering order.</summary>
    public static IEnumerable<string> RolesOf(string? status) =>
        roles.Where(r => vcloud.checkstatus(status, [r.right])).Select(r => r.label);

    /// <summary>What a member choice shows: the name, without the position pushed out of sight.</summary>
    public static string NameOfChoice(string? choice)
    {
        if (choice is null) return "";
        var k = choice.IndexOf(positionmark, StringComparison.Ordinal);
        return k < 0 ? choice : choice[..k].TrimEnd();
    }

    public override void OnDrop()
    {
        base.OnDrop();
        cloud = null;
    }

    private void Fill(teamref row, int pos, string[] f)
    {
        row.pos = pos;
        var userid = FieldReader.ReadInt(f[0]);
        row.userid = userid;
        row.tgok.IsChecked = FieldReader.ReadInt(f[4]) == 1;
        row.ddpeople.Items.Clear();
        row.peopleids.Clear();
        row.ddfunction.Items.Clear();
        var users = cloud?.v_users ?? new List<vcloud.v_user>();
        var found = -1;
        for (var p = 0; p < users.Count; p++)
        {
            var u = users[p];
            if (!IsEligible(u.status)) continue;
            row.ddpeople.Items.Add(u.firstname + " " + u.lastname + new string(' ', 45) + positionmark + p.ToString(CultureInfo.InvariantCulture));
            row.peopleids.Add(u.id);
            if (u.id == userid)
            {
                row.ddpeople.SelectedIndex = row.ddpeople.ItemCount - 1;
                found = p;
            }
        }
        row.SetValue(f[2]);
        row.SetMode(FieldReader.ReadInt(f[1]));
        if (found >= 0)
        {
            row.userpos = found;
            row.ddfunction.Items.Clear();
            foreach (var label in RolesOf(users[found].status)) row.ddfunction.Items.Add(label);
            row.ddfunction.SelectedIndex = IndexOf(row.ddfunction, f[3]);
        }
        else
        {
            KeepUnknownMember(row, userid, f[3], users);
        }
        onuserselect(row);
        row.refresh();
    }

    // A member who is not among the possible members (rights changed, or the users are not
    // loaded yet) stays in the row as stored, with the role stored, until another is chosen.
    private static void KeepUnknownMember(teamref row, int userid, string role, List<vcloud.v_user> users)
    {
        var known = users.FirstOrDefault(u => u.id == userid);
        row.ddpeople.Items.Add(known is null
            ? "Utilisateur n° " + userid.ToString(CultureInfo.InvariantCulture)
            : known.firstname + " " + known.lastname + " (sans rôle)");
        row.peopleids.Add(userid);
        row.ddpeople.SelectedIndex = row.ddpeople.ItemCount - 1;
        if (roles.Any(r => r.label == role))
        {
            row.ddfunction.Items.Add(role);
            row.ddfunction.SelectedIndex = 0;
        }
    }

    private static int IndexOf(ComboBox dropdown, string label)
    {
        for (var i = 0; i < dropdown.ItemCount; i++)
            if (dropdown.Items[i] as string == label) return i;
        return -1;
    }

    private static int PositionOfChoice(string? choice)
    {
        if (choice is null) return -1;
        var k = choice.IndexOf(positionmark, StringComparison.Ordinal);
        if (k < 0) return -1;
        return FieldReader.TryReadInt(choice.AsSpan(k + positionmark.Length), out var p) ? p : -1;
    }

    protected override teamref NewRow() => new(this);
}
