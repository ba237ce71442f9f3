/*
 * Describes the list parsers of vcloud as data, so that one theory can run over them all. A case
 * ties a record type to its field names in wire order, the call that parses a payload, and the
 * list where the records end up. Tests look a case up in the dictionary by the name that the
 * theory data supplies, build a payload from the field types, parse it, then read the fields back
 * by reflection.
 */
using System.Collections;
using System.Reflection;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Tests.Core.Backend;

/// <summary>
/// One parser with the record fields it reads, in wire order (position i reads field i), as
/// the back-end's reply formats give them.
/// </summary>
public sealed record ParserCase(Type record, string wire, Action<vcloud, string> parse, Func<vcloud, IList?> list)
{
    /// <summary>
    /// Resolves the space-separated names by reflection on each access. GetField finds public
    /// fields only, so a misspelt or non-public name throws with that name as the message instead
    /// of quietly shifting the positions after it.
    /// </summary>
    public FieldInfo[] fields => wire.Split(' ').Select(n => record.GetField(n) ?? throw new InvalidOperationException(n)).ToArray();

    /// <summary>
    /// A record with fewer fields than this is expected to be dropped; for calendars, the five
    /// names give 5.
    /// </summary>
    public int minfields => fields.Length;

    /// <summary>
    /// To add a parser, list its fields in exact wire order, as a swap makes the tests expect
    /// values in the wrong fields. Reservations are parsed with 0, which replaces the list as the
    /// other parsers do, and owners are read from a list held on the type, so that accessor ignores
    /// its client.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, ParserCase> all = new Dictionary<string, ParserCase>
    {
        ["shows"] = new(typeof(vcloud.v_show),
            "id showname company dt room prices tva dauteur frais shortdesc longdesc miseenvente ventecloturee mode owner peoples duree infoforticket capacity lockdt lockuserid dirtycount status warnings internalid astpcnv normalshowprice closed quotawix quotawixr quotabr quotadibi quotatof quotattac quotatnet",
            (c, r) => c.parseshows(r), c => c.v_shows),
        ["reserves"] = new(typeof(vcloud.v_reserve),
            "id showid firstname lastname email phone date location types printed tpayd comment origin lockdt lockuserid scanned refunded",
            (c, r) => c.parsereserves(r, 0), c => c.v_reserves),
        ["users"] = new(typeof(vcloud.v_user),
            "id firstname lastname login email creationdate lastlogindate status companies owners rooms eoudate phone postaladd pw titre nationalite numss numcongesspectacle fdc lieunaissance",
            (c, r) => c.parseusers(r), c => c.v_users),
        ["companies"] = new(typeof(vcloud.v_company),
            "id name emailaddress postaladdress town cp responsable tel pays infocontrat1 infocontrat2 infocontrat3 infocontrat4 infocontrat5 infocontrat6 infocontrat7",
            (c, r) => c.parsecompanies(r), c => c.v_companies),
        ["rooms"] = new(typeof(vcloud.v_room),
            "id name shortname capacity postaladdress website emailaddress owner infoforticket",
            (c, r) => c.parserooms(r), c => c.v_rooms),
        ["tasks"] = new(typeof(vcloud.v_task),
            "id creatorid workerid title desc status priority dtcreation dtstarted",
            (c, r) => c.parsetasks(r), c => c.v_tasks),
        ["agendas"] = new(typeof(vcloud.v_agenda),
            "id showid creatorid dtfirststart dtfirstend dtstart dtend title content roomid",
            (c, r) => c.parseagendas(r), c => c.v_agendas),
        ["calendars"] = new(typeof(vcloud.v_calendar),
            "id cat dt desc duration",
            (c, r) => c.parsecalendars(r), c => c.v_calendars),
        ["journaux"] = new(typeof(vcloud.v_journal),
            "id timestamp md5 md5bis ht ttva tva ttc _ref mp spectacle unic reason computedmd5 computedmd5bis",
            (c, r) => c.parsejournaux(r), c => c.v_journaux),
        ["pms"] = new(typeof(vcloud.v_pm),
            "id title col fixedvalue deleted",
            (c, r) => c.parsepms(r), c => c.v_pms),
        ["sc"] = new(typeof(vcloud.v_suivicaisse),
            "id dt mouvement",
            (c, r) => c.parsesc(r), c => c.v_suivicaisses),
        ["syscmd"] = new(typeof(vcloud.v_syscmd),
            "id type dt dtack dtresult content result extradatas",
            (c, r) => c.parsesyscmd(r), c => c.syscmds),
        ["owners"] = new(typeof(vcloud.v_owner),
            "id showdirtycount lastrefreshtimes lastrefreshnames name lastbrgatewaytime lastwixgatewaytime lastticketoffgatewaytime",
            (c, r) => c.parseowners(r), _ => vcloud.v_owners),
    };

    /// <summary>
    /// Theory rows carry just the key; the test fetches the case itself from the dictionary.
    /// </summary>
    public static TheoryData<string> names => new(all.Keys);
}
