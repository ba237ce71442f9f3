/*
 * Checks the team editor of a show: a stored list is published into rows, the rows are changed
 * through a headless host, and saves and getuis are compared with the expected text. Entries are
 * separated by semicolons and read user id:mode:value:role:confirmed. The members on offer and
 * their roles come from the status words of the cloud's users, so each test starts from Open,
 * which sets those users before the list is published. Unlike the tariff list, changes made in a
 * row reach saves at once.
 */
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.VisualTree;
using Kestrivalon.Admin.Shows;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Tests.Admin.Shows;

public sealed class TeamListTests
{
    /// <summary>
    /// Stands between the name and the ":::" index in a choice's text; the dropdown must show the
    /// name without the index.
    /// </summary>
    private static readonly string blanks = new(' ', 45);

    /// <summary>
    /// The caller owns the returned host and must dispose of it. With users false, v_users is left
    /// unset, as before the users are loaded.
    /// </summary>
    private static (EditorHost host, teamlist tl) Open(bool users = true)
    {
        var host = new EditorHost();
        var cloud = host.screen.cloud;
        if (users)
        {
            // Ids and positions differ on purpose: Ana has id 1 at position 1, but Inès has id 4
            // at position 3. Zoé and Max are not offered, since ARESA gives no role here and the
            // lower-case "actor" does not match.
            cloud.v_users = new List<vcloud.v_user>
            {
                new() { id = 5, firstname = "Zoé", lastname = "Martin", status = "ARESA" },
                new() { id = 1, firstname = "Ana", lastname = "Durand", status = "ACTOR;REGIS" },
                new() { id = 2, firstname = "Léo", lastname = "Petit", status = "REGIS" },
                new() { id = 4, firstname = "Inès", lastname = "Roux", status = "ALL;AUTHOR;DIRECTOR" },
                new() { id = 6, firstname = "Max", lastname = "Blanc", status = "actor" },
            };
        }
        var tl = new teamlist { cloud = cloud };
        host.Add(tl, tl.view);
        return (host, tl);
    }

    /// <summary>
    /// Only a final 1 counts as confirmed, so 2 becomes 0. Modes 3 and 4 force the value to 0, an
    /// unlisted mode such as 12 is kept, an entry of three fields is dropped and a sixth field is
    /// cut off.
    /// </summary>
    public static TheoryData<string, string> RoundTrips => new()
    {
        { "", "" },
        { "1:0:10:Régisseur:1", "1:0:10:Régisseur:1" },
        // An empty role, or one the member does not hold, gives the member's first role.
        { "2:1:150::0", "2:1:150:Régisseur:0" },
        { "4:0:10:Comédien:0", "4:0:10:Auteur:0" },
        { "1:2:80:Comédien:2", "1:2:80:Comédien:0" },
        { "1:3:5:Comédien:0;2:4:9:Régisseur:1", "1:3:0:Comédien:0;2:4:0:Régisseur:1" },
        { "1:0:10;2:1:150:Régisseur:0", "2:1:150:Régisseur:0" },
        { "1:0:10:Comédien:1:en trop", "1:0:10:Comédien:1" },
        { "2:12:5:Régisseur:0", "2:12:5:Régisseur:0" },
        // Members who are not among the possible ones stay as stored.
        { "5:1:20:Comédien:1", "5:1:20:Comédien:1" },
        { "9:0:10:Auteur:0", "9:0:10:Auteur:0" },
        { "x:y:7:Comédien:z", "0:0:7:Comédien:0" },
        { "9:1:10:0:0", "9:1:10::0" },
    };

    [AvaloniaTheory]
    [MemberData(nameof(RoundTrips))]
    public void A_team_comes_back_from_its_rows(string list, string collected)
    {
        var (host, tl) = Open();
        using var _ = host;
        tl.publishpeoples(list);
        host.app.Frame();
        // Publishing fills the controls, which must not be taken for edits: saves stays as given
        // even where collecting would change a role or value.
        Assert.Equal(list, tl.saves);
        Assert.Equal(collected, tl.getuis());
        // Entries without a row still take up 40 in height.
        Assert.Equal(40 * (list.Length == 0 ? 0 : list.Split(';').Length), tl.contentrc.Height);
        // The flag must be down again after publishing.
        Assert.False(tl.freeze);
    }

    [AvaloniaFact]
    public void Members_are_the_users_holding_a_role_and_show_only_their_names()
    {
        var (host, tl) = Open();
        using var _ = host;
        tl.publishpeoples("2:1:150:Régisseur:1");
        host.app.Frame();
        var row = tl.rows[0];
        // The number after ":::" is the user's position in v_users, not the id: Inès is 3 there,
        // while peopleids holds 4.
        Assert.Equal(["Ana Durand" + blanks + ":::1", "Léo Petit" + blanks + ":::2", "Inès Roux" + blanks + ":::3"],
            row.ddpeople.Items.Cast<string>());
        Assert.Equal([1, 2, 4], row.peopleids);
        // Léo is the second choice but the third user, hence 1 and 2.
        Assert.Equal((1, 2), (row.ddpeople.SelectedIndex, row.userpos));
        Assert.Equal(["Régisseur"], row.ddfunction.Items.Cast<string>());
        Assert.Equal((1, "150", true), (row.mode, row.ifvalue.Text, row.tgok.IsChecked == true));
        // The text blocks can be found only because a frame has run and built the dropdown's
        // visuals.
        var shown = row.ddpeople.GetVisualDescendants().OfType<TextBlock>().Select(t => t.Text).ToList();
        Assert.Contains("Léo Petit", shown);
        Assert.DoesNotContain(shown, t => t!.Contains(":::"));
        host.app.Capture("teamlist");
    }

    [AvaloniaFact]
    public void A_member_added_to_an_empty_team_is_user_1_with_the_first_role()
    {
        var (host, tl) = Open();
        using var _ = host;
        tl.publishpeoples("");
        Assert.Empty(tl.rows);
        Assert.Equal("", tl.getuis());
        host.Click(tl.addbutton);
        // The stored role of a new entry is "0", which is no role name; the row turns it into the
        // member's first role, so getuis reads "Comédien".
        Assert.Equal("1:0:10:0:0", tl.saves);
        var row = tl.rows[0];
        Assert.Equal("Ana Durand", teamlist.NameOfChoice(row.ddpeople.SelectedItem as string));
        Assert.Equal(("Pourcentage", "10", "Comédien", false),
            (row.ddmode.SelectedItem, row.ifvalue.Text, row.ddfunction.SelectedItem, row.tgok.IsChecked == true));
        Assert.Equal("1:0:10:Comédien:0", tl.getuis());
    }

    [AvaloniaFact]
    public void Volunteers_and_grouped_performances_carry_a_locked_zero()
    {
        var (host, tl) = Open();
        using var _ = host;
        tl.publishpeoples("1:1:150:Comédien:0");
        var row = tl.rows[0];
        foreach (var mode in new[] { 3, 4 })
        {
            // Mode 1 makes the value editable again, so that each pass types 150 and the 0 seen
            // afterwards comes from the mode under test.
            row.ddmode.SelectedIndex = 1;
            host.Type(row.ifvalue, "150");
            row.ddmode.SelectedIndex = mode;
            host.app.Frame();
            Assert.Equal("0", row.ifvalue.Text);
            Assert.True(row.ifvalue.IsReadOnly);
            Assert.Equal($"1:{mode}:0:Comédien:0", tl.saves);
        }
        row.ddmode.SelectedIndex = 2;
        Assert.False(row.ifvalue.IsReadOnly);
        // Leaving a locked mode gives back the editing but not the earlier value: 150 is gone
        // until something new is typed.
        Assert.Equal("0", row.ifvalue.Text);
        host.Type(row.ifvalue, "80");
        Assert.Equal("1:2:80:Comédien:0", tl.saves);
    }

    [AvaloniaFact]
    public void Changes_typed_into_rows_follow_into_the_list_and_survive_adding_and_deleting()
    {
        var (host, tl) = Open();
        using var _ = host;
        // The damaged second entry gets no row, so rows 1 and 2 stand for entries 2 and 3.
        tl.publishpeoples("1:0:10:Régisseur:0;abîmé;2:1:150:Régisseur:0;4:0:10:Auteur:0");
        var (first, second) = (tl.rows[0], tl.rows[1]);
        // The member keeps the role's place in the list: Ana's second role becomes Inès's second.
        first.ddpeople.SelectedIndex = 2;
        host.app.Frame();
        Assert.Equal(["Auteur", "Metteur en scène"], first.ddfunction.Items.Cast<string>());
        Assert.Equal("Metteur en scène", first.ddfunction.SelectedItem);
        host.Type(second.ifvalue, "12,5");
        second.tgok.IsChecked = true;
        // A typed value is stored with a point, as the record's other decimals are.
        Assert.Equal("4:0:10:Metteur en scène:0;abîmé;2:1:12.5:Régisseur:1;4:0:10:Auteur:0", tl.saves);

        host.Click(tl.addbutton);
        Assert.Equal("4:0:10:Metteur en scène:0;abîmé;2:1:12.5:Régisseur:1;4:0:10:Auteur:0;1:0:10:0:0", tl.saves);
        // Léo replaces Ana in the new row, and his only role, "Régisseur", replaces her first one.
        tl.rows[3].ddpeople.SelectedIndex = 1;

        // The damaged entry kept its place: the last Inès row still deletes that entry.
        host.Click(tl.rows[2].deletebutton);
        Assert.Equal("4:0:10:Metteur en scène:0;2:1:12.5:Régisseur:1;2:0:10:Régisseur:0", tl.getuis());
        tl.delete(7);
        Assert.Equal(3, tl.rows.Count);
    }

    [AvaloniaFact]
    public void Members_stay_when_the_users_are_not_loaded_and_a_chosen_one_replaces_them()
    {
        var (host, tl) = Open(users: false);
        using var _ = host;
        tl.publishpeoples("1:2:80:Comédien:1;2:1:150::0");
        // With no users to check against, roles are kept as stored, even the empty one.
        Assert.Equal("1:2:80:Comédien:1;2:1:150::0", tl.getuis());
        Assert.Equal("Utilisateur n° 1", tl.rows[0].ddpeople.SelectedItem);
        Assert.Equal(-1, tl.rows[0].userpos);

        host.screen.cloud.v_users = new List<vcloud.v_user> { new() { id = 3, firstname = "Eva", lastname = "Noir", status = "DIRECTOR" } };
        // The choices are built on publishing, so the newly loaded user appears only after the
        // list is published again. The stored member, unknown to the users, is added after her.
        tl.publishpeoples(tl.saves);
        var row = tl.rows[0];
        Assert.Equal(["Eva Noir" + blanks + ":::0", "Utilisateur n° 1"], row.ddpeople.Items.Cast<string>());
        row.ddpeople.SelectedIndex = 0;
        // Eva does not hold "Comédien", so her first role takes its place; mode, value and
        // confirmation stay.
        Assert.Equal("3:2:80:Metteur en scène:1;2:1:150::0", tl.saves);

        // Back to the stored member: no role list to rebuild, and still a change of the row.
        row.ddpeople.SelectedIndex = 1;
        // User 1 has no known roles, so the role last shown remains instead of the "Comédien"
        // first stored.
        Assert.Equal("1:2:80:Metteur en scène:1;2:1:150::0", tl.saves);
        host.Click(tl.addbutton);
        Assert.Equal("1:2:80:Metteur en scène:1;2:1:150::0;1:0:10:0:0", tl.saves);
        Assert.Equal("Utilisateur n° 1", tl.rows[0].ddpeople.SelectedItem);
    }

    /// <summary>
    /// The list is not published again after the reload, so the row still offers choices made from
    /// the old users.
    /// </summary>
    [AvaloniaFact]
    public void Roles_follow_the_chosen_member_after_the_users_were_reloaded()
    {
        var (host, tl) = Open();
        using var _ = host;
        tl.publishpeoples("1:0:10:Comédien:0");
        // The reload put Inès where Léo was when the choices were made.
        host.screen.cloud.v_users = new List<vcloud.v_user>
        {
            new() { id = 9, firstname = "Nina", lastname = "Vert", status = "AUTHOR" },
            new() { id = 1, firstname = "Ana", lastname = "Durand", status = "ACTOR;REGIS" },
            new() { id = 4, firstname = "Inès", lastname = "Roux", status = "AUTHOR;DIRECTOR" },
            new() { id = 2, firstname = "Léo", lastname = "Petit", status = "REGIS" },
        };
        var row = tl.rows[0];
        // Léo's choice carries old position 2, where Inès now stands. Taking that position at its
        // word would offer "Auteur" and "Metteur en scène"; the member must be found by id 2, now
        // at position 3.
        row.ddpeople.SelectedIndex = 1;
        Assert.Equal(["Régisseur"], row.ddfunction.Items.Cast<string>());
        Assert.Equal(3, row.userpos);
        Assert.Equal("2:0:10:Régisseur:0", tl.getuis());
    }
}
