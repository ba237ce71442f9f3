/*
 * Checks how the room, company and owner lists held in login's static fields filter the shows and
 * rooms that vcloud parses. Each case sets the lists, parses one hand-built show and one room
 * record, and reads the resulting counts. The lists must be set before parsing, since the filter
 * acts while the records are read.
 */
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;

namespace Kestrivalon.Tests.Core.Backend;

public sealed class VisibilityTests : IDisposable
{
    private const char FS = '\u0002';

    /// <summary>
    /// The login fields are static and outlive a test, so they are reset both before and after each
    /// one.
    /// </summary>
    public VisibilityTests() => login.ResetSignedInState();

    public void Dispose() => login.ResetSignedInState();

    // null: absent; "[]": an empty array; otherwise the ";"-separated entries.
    private static string[]? List(string? s) => s switch
    {
        null => null,
        "[]" => [],
        _ => s.Split(';'),
    };

    /// <summary>
    /// Company sits at index 2 and room at index 4; the 30 trailing separators bring the record to
    /// 35 fields.
    /// </summary>
    private static string Show(int room, int company) =>
        $"1{FS}Le Dîner{FS}{company}{FS}{FS}{room}" + new string(FS, 30);

    /// <summary>
    /// The owner sits at index 7, after four empty fields.
    /// </summary>
    private static string Room(int id, int owner) =>
        $"{id}{FS}Grande salle{FS}GS{FS}{FS}{FS}{FS}{FS}{owner}{FS}";

    /// <summary>
    /// In each row, the three lists come first, then the show's room and company, the room's id and
    /// owner, and the two expected results. For example, rooms ";3" begins with an empty entry, so
    /// the list does not apply although it names room 3: company 9 is checked against "7" and owner
    /// 3 against "2", and both records are dropped.
    /// </summary>
    [Theory]
    // The room list decides alone whenever it applies.
    [InlineData("3", "7", null, 3, 9, 3, 2, true, true)]
    [InlineData("3", "7", null, 4, 7, 4, 2, false, false)]
    [InlineData("3", null, "2", 3, 9, 3, 9, true, true)]
    [InlineData("3; 4 ;x", null, null, 4, 9, 4, 9, true, true)]
    // An entry that is not a number matches nothing, not even id 0.
    [InlineData("x", null, null, 0, 0, 0, 0, false, false)]
    // No room listed: companies decide for shows, owners for rooms.
    [InlineData(null, "7", "2", 4, 7, 4, 2, true, true)]
    [InlineData(null, "7", "2", 4, 9, 4, 3, false, false)]
    [InlineData("", "7", "2", 4, 7, 4, 2, true, true)]
    [InlineData(";3", "7", "2", 3, 9, 3, 3, false, false)]
    [InlineData("[]", "7", null, 4, 9, 4, 3, false, true)]
    [InlineData(null, null, "2", 4, 9, 4, 2, true, true)]
    [InlineData(null, "7", null, 4, 7, 4, 3, true, true)]
    // No list applies: everything is visible.
    [InlineData(null, null, null, 4, 9, 4, 3, true, true)]
    [InlineData("", "", "", 4, 9, 4, 3, true, true)]
    [InlineData("[]", "[]", "[]", 4, 9, 4, 3, true, true)]
    public void Shows_and_rooms_are_kept_by_the_signed_in_users_lists(
        string? rooms, string? companies, string? owners,
        int showroom, int showcompany, int roomid, int roomowner,
        bool showkept, bool roomkept)
    {
        login.rooms = List(rooms);
        login.companies = List(companies);
        login.owners = List(owners);
        var cloud = new vcloud();

        cloud.parseshows(Show(showroom, showcompany));
        cloud.parserooms(Room(roomid, roomowner));

        Assert.Equal(showkept, cloud.v_shows.Count == 1);
        Assert.Equal(roomkept, cloud.v_rooms.Count == 1);
    }

    [Fact]
    public void Other_parsers_ignore_the_visibility_lists()
    {
        // "x" matches no id, so a parser that consulted these lists would drop its record.
        login.rooms = ["x"];
        login.companies = ["x"];
        login.owners = ["x"];
        var cloud = new vcloud();

        cloud.parsecompanies("9" + new string(FS, 15));
        cloud.parseowners("9" + new string(FS, 7));

        Assert.Single(cloud.v_companies);
        Assert.Single(vcloud.v_owners);
    }

    [Fact]
    public void Resetting_the_signed_in_state_restores_the_start_values()
    {
        // Every value set here differs from its start value, so a field missed by the reset would
        // fail a check below.
        login.loginid = 7;
        login.loginemail = "caisse@theatre.fr";
        login.loginowner = 1;
        login.loginownername = "Théâtre";
        login.loginstatus = "ALL";
        login.creationdate = login.lastlogindate = login.eoudate = new DateTime(2024, 1, 1);
        login.companies = login.owners = login.rooms = [""];

        login.ResetSignedInState();

        Assert.Equal((-1, "", -1, "", (string?)null), (login.loginid, login.loginemail, login.loginowner, login.loginownername, login.loginstatus));
        Assert.Equal([DateTime.MinValue, DateTime.MinValue, DateTime.MinValue], new[] { login.creationdate, login.lastlogindate, login.eoudate });
        Assert.True(login.companies is null && login.owners is null && login.rooms is null);
    }
}
