/*
 * Builds a planning presenter, its view and a client by hand, with rooms and users already in the
 * client's lists. Show and Event append rows straight to those lists and redraw nothing, so a test
 * fills them first, then calls the plan's text methods directly, or its refresh before reading day
 * cells through Cell.
 */
using Kestrivalon.Admin.Planning;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Tests.Admin.Planning;

/// <summary>
/// The month view on a client that no screen loaded: the tests fill its lists by hand. Rooms 1
/// and 3 share an address, 2 and 4 are elsewhere; users 6 and 7 play, 8 writes.
/// </summary>
public sealed class MonthFixture
{
    public const string here = "12 rue des Tanneurs, 69001 Lyon";
    public const string there = "3 quai Saint-Vincent, 69001 Lyon";

    public MonthFixture()
    {
        cloud = new vcloud();
        view = new PlanningView();
        plan = new theplaning(view, cloud, screens: null);
        cloud.v_rooms.AddRange(
        [
            new vcloud.v_room { id = 1, shortname = "GS", postaladdress = here },
            new vcloud.v_room { id = 2, shortname = "Quai", postaladdress = there },
            new vcloud.v_room { id = 3, shortname = "VPetit", postaladdress = here },
            new vcloud.v_room { id = 4, shortname = "VRoom", postaladdress = there },
            new vcloud.v_room { id = 5, shortname = "VR", postaladdress = there },
        ]);
        cloud.v_users.AddRange(
        [
            new vcloud.v_user { id = 6, firstname = "Paul", lastname = "Garnier" },
            new vcloud.v_user { id = 7, firstname = "Léa", lastname = "Fontaine" },
            new vcloud.v_user { id = 8, firstname = "Nadia", lastname = "Roux" },
        ]);
    }

    public vcloud cloud { get; }

    public PlanningView view { get; }

    public theplaning plan { get; }

    /// <summary>
    /// The peoples text holds entries split by semicolons, with fields split by colons: user id
    /// first, role fourth, confirmation (1 or 0) fifth.
    /// </summary>
    public vcloud.v_show Show(int id, string name, DateTime dt, int room = 1, int duree = 60, string peoples = "")
    {
        var s = new vcloud.v_show { id = id, showname = name, dt = dt, room = room, duree = duree, peoples = peoples };
        cloud.v_shows.Add(s);
        return s;
    }

    /// <summary>
    /// Ids are given as positive numbers; the plan reports events under the negated id, so 11 comes
    /// back as -11.
    /// </summary>
    public vcloud.v_calendar Event(int id, DateTime dt, string desc, int duration = 60)
    {
        var c = new vcloud.v_calendar { id = id, dt = dt, desc = desc, duration = duration };
        cloud.v_calendars.Add(c);
        return c;
    }

    /// <summary>
    /// Works only after a refresh has built the grid; blank cells have an empty day number, so they
    /// never match.
    /// </summary>
    public refday Cell(int day) => plan.cells.Single(c => c.daynum.Text == day.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
