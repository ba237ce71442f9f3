/*
 * Checks vcloud's in-memory helpers on lists the tests fill by hand, with no back-end. It covers
 * comparing and sorting shows and calendar entries by date, finding a record's position from its
 * id, and giving a room's short name. The look-up theory takes a name, fetches the matching fill
 * and find pair from Lookups, and puts the same ids through each list type, so the look-ups are
 * held to one rule.
 */
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Tests.Core.Backend;

public sealed class SortAndLookupTests
{
    private static readonly DateTime At18 = new(2024, 5, 1, 18, 0, 0);
    private static readonly DateTime At2030 = new(2024, 5, 1, 20, 30, 0);

    [Theory]
    [InlineData(0, 1, -1)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 0)]
    public void Compare_orders_by_date(int a, int b, int expected)
    {
        // The rows use 0 for 18:00 and 1 for 20:30, so (0, 1) compares the earlier with the later
        // and must give exactly -1, not just a negative number.
        var cloud = new vcloud();
        DateTime D(int x) => x == 0 ? At18 : At2030;

        Assert.Equal(expected, cloud.Compare(new vcloud.v_show { dt = D(a) }, new vcloud.v_show { dt = D(b) }));
        Assert.Equal(expected, cloud.Compare(new vcloud.v_calendar { dt = D(a) }, new vcloud.v_calendar { dt = D(b) }));
    }

    [Fact]
    public void Sorts_put_the_earliest_first()
    {
        var cloud = new vcloud();
        // Shows 1 and 3 share a date, so the test fixes no order between them; the calendar
        // entries have three different dates.
        cloud.v_shows = [new() { id = 1, dt = At2030 }, new() { id = 2, dt = At18 }, new() { id = 3, dt = At2030 }];
        cloud.v_calendars = [new() { id = 1, dt = At2030 }, new() { id = 2, dt = DateTime.MinValue }, new() { id = 3, dt = At18 }];

        cloud.sortshowbydate();
        cloud.sortcalendarbydate();

        Assert.Equal(2, cloud.v_shows[0].id);
        // Ordering the two remaining ids first accepts either arrangement of the tied shows.
        Assert.Equal([1, 3], cloud.v_shows.Skip(1).Select(o => o.id).Order());
        // The minimum date sorts before real ones, so entry 2 comes first, then 18:00 and 20:30.
        Assert.Equal([2, 3, 1], cloud.v_calendars.Select(o => o.id));
    }

    // Fills the list of one look-up with records of the given ids, and runs the look-up.
    private static readonly Dictionary<string, (Action<vcloud, int[]> fill, Func<vcloud, int, int> find)> Lookups = new()
    {
        ["show"] = ((c, ids) => c.v_shows = ids.Select(i => new vcloud.v_show { id = i }).ToList(), (c, id) => c.getshowposfromid(id)),
        ["reserve"] = ((c, ids) => c.v_reserves = ids.Select(i => new vcloud.v_reserve { id = i }).ToList(), (c, id) => c.getreserveposfromid(id)),
        ["user"] = ((c, ids) => c.v_users = ids.Select(i => new vcloud.v_user { id = i }).ToList(), (c, id) => c.getuserposfromid(id)),
        ["company"] = ((c, ids) => c.v_companies = ids.Select(i => new vcloud.v_company { id = i }).ToList(), (c, id) => c.getcompanyposfromid(id)),
        ["room"] = ((c, ids) => c.v_rooms = ids.Select(i => new vcloud.v_room { id = i }).ToList(), (c, id) => c.getroomposfromid(id)),
        ["task"] = ((c, ids) => c.v_tasks = ids.Select(i => new vcloud.v_task { id = i }).ToList(), (c, id) => c.gettaskposfromid(id)),
        ["agenda"] = ((c, ids) => c.v_agendas = ids.Select(i => new vcloud.v_agenda { id = i }).ToList(), (c, id) => c.getagendaposfromid(id)),
        ["calendar"] = ((c, ids) => c.v_calendars = ids.Select(i => new vcloud.v_calendar { id = i }).ToList(), (c, id) => c.getcalendarposfromid(id)),
        ["pm"] = ((c, ids) => c.v_pms = ids.Select(i => new vcloud.v_pm { id = i }).ToList(), (c, id) => c.getpmsfromid(id)),
    };

    /// <summary>
    /// Rows come from the dictionary's keys, so a look-up added there is tested without further
    /// change.
    /// </summary>
    public static TheoryData<string> LookupNames => new(Lookups.Keys);

    [Theory]
    [MemberData(nameof(LookupNames))]
    public void Look_ups_give_the_first_position_of_an_id_or_minus_1(string name)
    {
        var (fill, find) = Lookups[name];
        var cloud = new vcloud();
        // A new client, whose list has not been filled, must already answer -1 instead of
        // throwing.
        Assert.Equal(-1, find(cloud, 4));

        // Id 4 stands at positions 1 and 3, so the expected 1 shows that the first match wins. Ids
        // 9 and 7 check the start and middle of the list, and 5 is absent.
        fill(cloud, [9, 4, 7, 4]);

        Assert.Equal(1, find(cloud, 4));
        Assert.Equal(0, find(cloud, 9));
        Assert.Equal(2, find(cloud, 7));
        Assert.Equal(-1, find(cloud, 5));
    }

    [Fact]
    public void Short_room_name_is_the_first_rooms_or_question_marks()
    {
        var cloud = new vcloud();
        // With no rooms loaded the name falls back to question marks, so a caller gets text to
        // show and not null.
        Assert.Equal("???", cloud.getshortroomname(3));
        // Two rooms share id 3; the first in list order, "GS", must win over "GS2".
        cloud.v_rooms = [new() { id = 2, shortname = "PS" }, new() { id = 3, shortname = "GS" }, new() { id = 3, shortname = "GS2" }];

        Assert.Equal("GS", cloud.getshortroomname(3));
        // A new agenda entry has -1 as its roomid, and that value must also give the question
        // marks.
        Assert.Equal("???", cloud.getshortroomname(-1));
    }
}
