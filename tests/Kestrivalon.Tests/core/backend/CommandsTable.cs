/*
 * Pairs vcloud calls with the exact text they must put on the wire. Record factories supply the
 * input, hand-written field strings hold the expected output, and All joins the two into
 * CommandsCase rows with channel, verb, busy letter and request code. A star separates the
 * arguments of a command and U+0001 the fields of a record. The expected strings are not computed
 * from the records, so a change to a fixture must be repeated in its field string.
 * CommandsRefusalTests uses both the rows and the factories.
 */
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Tests.Core.Backend;

/// <summary>
/// The command catalogue as the back-end must receive it. The fixtures put a "'" in fields that
/// double it and in fields that must not (e-mail addresses, phones, lists), decimals with a
/// fraction, dates of every kind and texts that are absent.
/// </summary>
public static class CommandsTable
{
    /// <summary>What the client clock reads first in every case (local time of the device).</summary>
    public static readonly DateTime clocktime = new(2025, 3, 7, 9, 5, 3);

    /// <summary>
    /// clocktime written day first; change the two together. The counter and quota commands end
    /// with it. The setshowssold row also spells out this time and the second after it, because
    /// that command reads the clock once per show and the test clock advances one second at each
    /// reading.
    /// </summary>
    public const string clocktext = "07/03/2025 09:05:03";

    /// <summary>
    /// Expected on the wire exactly as given: the quote in the address is not doubled, and the
    /// semicolons and dollar signs pass through. It holds no star, which would make setshowstatus
    /// refuse it.
    /// </summary>
    private const string stat = "1;contrat envoyé;B;120;;1$12/02/2025 10:00:00$l'admin@exemple.fr;";
    /// <summary>
    /// Goes out unchanged in PAY, and in REFUND with one more entry appended by the row itself. The
    /// decimal comma in 12,5 is part of the text and is not converted.
    /// </summary>
    private const string tpaid = "18$2$2025-03-07 19:00:00$7$;12,5$3$2025-03-07 19:00:00$7$eticket[88-1]";

    /// <summary>
    /// Returns a new record at each call, so tests may edit theirs. The star in the name becomes a
    /// space in addshow. The line break and tab in longdesc go through although other control
    /// characters are refused. The null capacity is sent as an empty field, and 12.5 keeps its
    /// decimal point.
    /// </summary>
    public static vcloud.v_show ShowRecord() => new()
    {
        id = 41,
        showname = "L'Ours*Brun",
        company = 3,
        dt = new DateTime(2025, 3, 7, 20, 30, 0),
        room = 2,
        prices = "Tarif d'or:18:0:0:0;Réduit:12,5:0:1:0",
        tva = "5,5;20",
        dauteur = 12.5,
        frais = 0,
        shortdesc = "C'est court",
        longdesc = "Ligne 1\r\nL'autre ligne\tfin",
        miseenvente = 1,
        mode = 4,
        owner = 1,
        peoples = "12:Comédien l'un:1:0:1",
        duree = 90,
        infoforticket = "Placement libre, l'entrée à 20h",
        capacity = null,
        status = "1;contrat envoyé;B;120;;;",
        internalid = "REF'7",
        astpcnv = 3.5,
        normalshowprice = 22,
    };

    /// <summary>
    /// Quotes are doubled in lastname, comment and origin, but not in email and phone. The id is
    /// missing from the common field string: updatereserve sends it as an argument of its own. The
    /// refund marks go out only with updatereserve, as one more field at the end.
    /// </summary>
    public static vcloud.v_reserve ReserveRecord() => new()
    {
        id = 501,
        showid = 41,
        firstname = "Zoé",
        lastname = "O'Neil",
        email = "o'neil@exemple.fr",
        phone = "06'12 34 56 78",
        date = new DateTime(2025, 2, 1, 10, 15, 0),
        location = "",
        types = "0;1",
        printed = "0;0",
        tpayd = "",
        comment = "Près de l'allée",
        origin = "l'accueil:01/02/2025 10:15:00",
        refunded = ";1",
    };

    /// <summary>
    /// The login appears in no expected text, for adding or updating. The birth date is given day
    /// first and sent as 1980/05/12, and the quote in the e-mail address stays single while the one
    /// in the last name is doubled.
    /// </summary>
    public static vcloud.v_user UserRecord() => new()
    {
        id = 12,
        firstname = "Anne-Marie",
        lastname = "D'Arc",
        login = "adarc",
        email = "a.d'arc@exemple.fr",
        phone = "0612345678",
        postaladd = "3 rue de l'Église",
        status = "ACTOR;STATS",
        companies = "3;4",
        owners = "1",
        rooms = "2",
        pw = "0N5K3Q",
        titre = "M'dame",
        nationalite = "française",
        numss = "2 80 05",
        numcongesspectacle = "C-12",
        datenaissance = "12/05/1980",
        lieunaissance = "L'Haÿ-les-Roses",
    };

    /// <summary>
    /// infocontrat1 is filled so that it would show up if it were sent: the expected string stops
    /// at the country. The id is a separate argument in updatecompany and is absent from
    /// addcompany.
    /// </summary>
    public static vcloud.v_company CompanyRecord() => new()
    {
        id = 3,
        name = "Compagnie de l'Ours",
        emailaddress = "l'ours@exemple.fr",
        postaladdress = "1 place d'Armes",
        town = "Lyon",
        cp = "69001",
        responsable = "J. L'Hôte",
        tel = "04 78 00 00 00",
        pays = "France",
        infocontrat1 = "jamais envoyé",
    };

    /// <summary>
    /// The minimum date in dtstarted is sent as 0001-01-01 00:00:00, not as an empty field. The id
    /// goes out only with updatetask, placed in front of the common fields.
    /// </summary>
    public static vcloud.v_task TaskRecord() => new()
    {
        id = 9,
        creatorid = 7,
        workerid = 12,
        title = "Réparer l'éclairage",
        desc = "Côté cour d'abord",
        status = "pas commencé, n'est-ce pas",
        priority = 2,
        dtcreation = new DateTime(2025, 1, 5, 8, 0, 0),
        dtstarted = DateTime.MinValue,
    };

    /// <summary>
    /// A zero duration is sent as "0" and not left empty. The id is used by updatecalendar only.
    /// </summary>
    public static vcloud.v_calendar CalendarRecord() => new()
    {
        id = 4,
        cat = "Accueil d'artistes",
        desc = "Montage l'après-midi",
        dt = new DateTime(2025, 3, 7, 14, 0, 0),
        duration = 0,
    };

    /// <summary>
    /// The -1 in showid and roomid must reach the back-end as a plain "-1" with an ASCII minus
    /// sign. The four dates differ from one another, so swapping any two of them changes the text.
    /// </summary>
    public static vcloud.v_agenda AgendaRecord() => new()
    {
        id = 6,
        showid = -1,
        creatorid = 7,
        dtfirststart = new DateTime(2025, 3, 10, 9, 0, 0),
        dtfirstend = new DateTime(2025, 3, 10, 10, 30, 0),
        dtstart = new DateTime(2025, 3, 10, 0, 0, 0),
        dtend = new DateTime(2025, 6, 30, 23, 59, 59),
        title = "Réunion d'équipe",
        content = "Ordre du jour : l'affiche",
        roomid = -1,
    };

    /// <summary>
    /// The star after the word is written even when args is empty, so a command without arguments,
    /// such as GETOWNERS, is given as a bare literal instead. An empty last argument leaves a
    /// trailing star: T("SETSHOWSSOLDPLACES", "1", "") gives "SETSHOWSSOLDPLACES*1*".
    /// </summary>
    private static string T(string word, params string[] args) => word + "*" + string.Join("*", args);

    /// <summary>
    /// Keeps empty fields: R("a", "", "b") has two U+0001 in a row, so later fields hold their
    /// position.
    /// </summary>
    private static string R(params string[] fields) => string.Join("\u0001", fields);

    /// <summary>
    /// Builds a channel case and leaves awaited null. The two system commands call the record's
    /// constructor directly because they set awaited and have no send; code that calls send must
    /// therefore leave out channel 0.
    /// </summary>
    private static CommandsCase C(string name, int ch, string verb, string? letter, int code, string text, Func<vcloud, int> send) =>
        new(name, ch, verb, letter, code, text) { send = send };

    /// <summary>
    /// Nineteen fields in the order ADDSHOW3 must carry them, for the record straight from
    /// ShowRecord. Quotes are doubled in the name, prices, texts and internal id, but the team list
    /// keeps "l'un" as it is. The empty field after the ticket text is the null capacity.
    /// </summary>
    private static readonly string showfieldsadd = R("L''Ours Brun", "3", "2025-03-07 20:30:00", "2", "Tarif d''or:18:0:0:0;Réduit:12,5:0:1:0",
        "5,5;20", "12.5", "0", "C''est court", "Ligne 1\r\nL''autre ligne\tfin", "1", "12:Comédien l'un:1:0:1", "90",
        "Placement libre, l''entrée à 20h", "", "1;contrat envoyé;B;120;;;", "REF''7", "3.5", "22");

    /// <summary>
    /// One field shorter than the string for adding: the status is left out between capacity and
    /// internal id, so an update does not carry it. The small b in "brun" comes from the renamed
    /// copy made in All.
    /// </summary>
    private static readonly string showfieldsupdate = R("L''Ours brun", "3", "2025-03-07 20:30:00", "2", "Tarif d''or:18:0:0:0;Réduit:12,5:0:1:0",
        "5,5;20", "12.5", "0", "C''est court", "Ligne 1\r\nL''autre ligne\tfin", "1", "12:Comédien l'un:1:0:1", "90",
        "Placement libre, l''entrée à 20h", "", "REF''7", "3.5", "22");

    /// <summary>
    /// The phone comes before the e-mail address here, the reverse of the user fields. The two
    /// empty fields are location and tpayd; both keep their place. The updatereserve row appends
    /// U+0001 and the refund marks to this string.
    /// </summary>
    private static readonly string reservefields = R("41", "Zoé", "O''Neil", "06'12 34 56 78", "o'neil@exemple.fr", "2025-02-01 10:15:00", "",
        "0;1", "0;0", "", "Près de l''allée", "l''accueil:01/02/2025 10:15:00");

    /// <summary>
    /// The wire order is owners, rooms, companies ("1", "2", "3;4"), which differs from the order
    /// in the fixture. updateuser puts the id and U+0001 in front; adduser sends the string as it
    /// stands.
    /// </summary>
    private static readonly string userfields = R("Anne-Marie", "D''Arc", "a.d'arc@exemple.fr", "0612345678", "3 rue de l''Église", "ACTOR;STATS",
        "1", "2", "3;4", "0N5K3Q", "M''dame", "française", "2 80 05", "C-12", "1980/05/12", "L''Haÿ-les-Roses");

    /// <summary>
    /// The contact person comes second and the phone precedes the postal address, so the order does
    /// not follow the fixture. The e-mail address keeps its single quote while name, contact and
    /// address double theirs.
    /// </summary>
    private static readonly string companyfields = R("Compagnie de l''Ours", "J. L''Hôte", "l'ours@exemple.fr", "04 78 00 00 00",
        "1 place d''Armes", "Lyon", "69001", "France");

    /// <summary>
    /// Starts with creator 7 and worker 12, then title, description, status and priority, with both
    /// dates last. Dates are padded and year first, unlike the unpadded ones in filter conditions.
    /// </summary>
    private static readonly string taskfields = R("7", "12", "Réparer l''éclairage", "Côté cour d''abord", "pas commencé, n''est-ce pas", "2",
        "2025-01-05 08:00:00", "0001-01-01 00:00:00");

    /// <summary>
    /// Category, description, start and duration, shared by adding and updating; the update only
    /// puts "4" and U+0001 in front.
    /// </summary>
    private static readonly string calendarfields = R("Accueil d''artistes", "Montage l''après-midi", "2025-03-07 14:00:00", "0");

    /// <summary>
    /// Show and creator come first and the room last. The first occurrence's start and end precede
    /// the dates of the whole period, so 10:30 on the first day stands before the midnight that
    /// opens the period.
    /// </summary>
    private static readonly string agendafields = R("-1", "7", "2025-03-10 09:00:00", "2025-03-10 10:30:00", "2025-03-10 00:00:00",
        "2025-06-30 23:59:59", "Réunion d''équipe", "Ordre du jour : l''affiche", "-1");

    /// <summary>Every command word, with a second form where a method has one.</summary>
    public static IReadOnlyList<CommandsCase> All()
    {
        // Covers the whole of March, both ends included, and two shows. Midnight must be written
        // unpadded as 0:0:0, and the id list needs no brackets around it because IN is a single
        // term of the conjunction.
        var march = vcloud.ReserveFilter.DateBetween(new DateTime(2025, 3, 1), new DateTime(2025, 3, 31, 23, 59, 59))
            .And(vcloud.ReserveFilter.ShowIdIn([41, 42]));
        // updateshow refuses a star in the name, so its case needs a copy without one. The copy is
        // made once and captured by the lambda, unlike the other records, which are built anew at
        // each send.
        var renamed = ShowRecord();
        renamed.showname = "L'Ours brun";
        return
        [
            // Sign-in.
            C("logmein", 1, "GET", "Q", 14, T("LOGIN", "caisse@exemple.fr", "s3cret"), c => c.logmein("caisse@exemple.fr", "s3cret")),
            C("getownersinfos", 6, "GET", null, 0, "GETOWNERS", c => c.getownersinfos()),

            // Loads.
            C("getshows", 1, "GET", "P", 13, T("GETSHOWS6", "1"), c => c.getshows(1, 0)),
            C("getrooms", 1, "GET", "N", 11, T("GETROOMS", "1"), c => c.getrooms(1, 0)),
            C("getusers", 1, "GET", "B", 2, T("GETPEOPLES3", "1"), c => c.getusers(1)),
            C("getcompanies", 1, "GET", "O", 12, T("GETCOMPANIES", "1"), c => c.getcompanies(1)),
            C("getreserves", 1, "GET", "R", 15, T("GETRESERVES", "1", "41"), c => c.getreserves(41, 1, 0)),
            C("getreserves2 dates and shows", 1, "POST", "S", 1515,
                T("GETRESERVES2", "1", "date>='2025-3-1 0:0:0' AND date<='2025-3-31 23:59:59' AND showid IN (41,42)"),
                c => c.getreserves2(march, 1, 0)),
            C("getreserves2 all", 1, "POST", "S", 1515, T("GETRESERVES2", "1", "true"), c => c.getreserves2(vcloud.ReserveFilter.All, 1, 0)),
            C("getreserves2 any of", 1, "POST", "S", 1515, T("GETRESERVES2", "1", "showid=41 or showid=42"),
                c => c.getreserves2(vcloud.ReserveFilter.ShowIdAnyOf([41, 42]), 1, 0)),
            C("gettasks", 1, "GET", "P", 13, T("GETTASKS", "1"), c => c.gettasks(1, 0)),
            C("getcalendar", 1, "GET", "P", 13, T("GETCALENDAR", "1"), c => c.getcalendar(1, 0)),
            C("getagenda", 1, "GET", "P", 25, T("GETAGENDA", "1"), c => c.getagenda(1, 0)),
            C("gettransactions", 1, "GET", "D", 4513, T("GETTRANSACTIONS", "1"), c => c.gettransactions(1, 0)),
            C("gettransactions2 texts", 1, "GET", "D2", 4513, T("GETTRANSACTIONS", "1", "2025-03-01 00:00:00", "2025-03-31 23:59:59"),
                c => c.gettransactions2(1, "2025-03-01 00:00:00", "2025-03-31*23:59:59", 0)),
            C("gettransactions2 dates", 1, "GET", "D2", 4513, T("GETTRANSACTIONS", "1", "2025-03-01 00:00:00", ""),
                c => c.gettransactions2(1, new DateTime(2025, 3, 1), (DateTime?)null, 0)),
            C("getpms", 1, "GET", "A", 1, T("GETPM", "1"), c => c.getpms(1)),
            C("getsc", 1, "GET", "A", 1, T("GETSC", "1"), c => c.getsc(1)),

            // Records.
            C("addshow", 1, "POST", "C", 3, T("ADDSHOW3", "1", "7", showfieldsadd), c => c.addshow(7, ShowRecord(), 1)),
            C("updateshow", 1, "GET", "H", 5, T("UPDATESHOW4", "1", "41", "7", showfieldsupdate), c => c.updateshow(1, 7, renamed)),
            C("deleteshow", 1, "GET", "K", 8, T("DELETESHOW", "41", "7", "1"), c => c.deleteshow(7, 41, 1)),
            C("addreserve", 1, "GET", "F", 4, T("ADDRES", "1", "7", reservefields), c => c.addreserve(7, ReserveRecord(), 1)),
            C("updatereserve", 1, "GET", "G", 4, T("UPDATERES", "1", "501", "7", reservefields + "\u0001;1"), c => c.updatereserve(7, ReserveRecord(), 1)),
            C("deletereserve", 1, "GET", "L", 9, T("DELETERES", "1", "501", "7", "41"), c => c.deletereserve(7, 501, 1, 41)),
            C("adduser", 1, "GET", "J", 7, T("ADDUSER2", "1", "7", userfields), c => c.adduser(7, UserRecord(), 1)),
            C("updateuser", 1, "GET", "I", 6, T("UPDATEUSER2", "7", "12\u0001" + userfields), c => c.updateuser(7, UserRecord())),
            C("deleteuser", 1, "GET", "M", 10, T("DELETEUSER", "12", "7"), c => c.deleteuser(7, 12)),
            C("addcompany", 1, "GET", "J", 7, T("ADDCOMPANY", "1", "7", companyfields), c => c.addcompany(7, CompanyRecord(), 1)),
            C("updatecompany", 1, "GET", "J", 7, T("UPDATECOMPANY", "1", "7", "3", companyfields), c => c.updatecompany(7, CompanyRecord(), 1)),
            C("deletecompany", 1, "GET", "M", 10, T("DELETECOMPANY", "3", "7", "1"), c => c.deletecompany(7, 3, 1)),
            C("addtask", 1, "GET", "J", 7, T("ADDTASK", "1", taskfields), c => c.addtask(TaskRecord(), 1)),
            C("updatetask", 1, "GET", "J", 7, T("UPDATETASK", "1", "9\u0001" + taskfields), c => c.updatetask(TaskRecord(), 1)),
            C("addcalendar", 1, "GET", "J", 7, T("ADDCALENDAR", "1", calendarfields), c => c.addcalendar(CalendarRecord(), 1)),
            C("updatecalendar", 1, "GET", "J", 7, T("UPDATECALENDAR", "1", "4\u0001" + calendarfields), c => c.updatecalendar(CalendarRecord(), 1)),
            C("addagenda", 1, "GET", "J", 7, T("ADDAGENDA", "1", agendafields), c => c.addagenda(AgendaRecord(), 1)),
            C("updateagenda", 1, "GET", "J", 7, T("UPDATEAGENDA", "1", "6\u0001" + agendafields), c => c.updateagenda(AgendaRecord(), 1)),

            // Show operations, locks and follow-up.
            C("getshowlock", 1, "GET", "U", 23, T("ISSHOWLOCKED", "1", "41"), c => c.getshowlock(41, 1)),
            C("lockashow", 2, "GET", null, 0, T("LOCKSHOW", "1", "7", "41"), c => c.lockashow(7, 41, 1)),
            C("unlockashow", 2, "GET", null, 0, T("UNLOCKSHOW", "1", "7", "41"), c => c.unlockashow(7, 41, 1)),
            C("setshowwarnings", 2, "GET", null, 0, T("SETWARNINGS", "1", "41", "90"), c => c.setshowwarnings(41, 1, "90")),
            C("setshowstatus", 4, "GET", "V", 0, T("SETSHOWSTAT", "1", stat, "41"), c => c.setshowstatus(stat, 41, 1)),
            C("closeshow", 4, "GET", "V", 0, T("CLOSESHOW", "1", "41"), c => c.closeshow(41, 1)),
            C("setshowssold", 3, "POST", "V", 0,
                T("SETSHOWSSOLDPLACES", "1", "12/250;07/03/2025 09:05:03\u000241\u00010/80;07/03/2025 09:05:04\u000242"),
                c => c.setshowssold(["12/250", "0/80"], [41, 42], 1)),
            C("setshowssold empty", 3, "POST", "V", 0, T("SETSHOWSSOLDPLACES", "1", ""), c => c.setshowssold([], [], 1)),

            // Change counters and quotas.
            C("getshowdirtycount", 3, "GET", null, 0, T("GETSHOWDIRTYCOUNT", "1", "41", clocktext), c => c.getshowdirtycount(1, 41)),
            C("getshowsdirtycount", 3, "POST", null, 0, T("GETSHOWSDIRTYCOUNT", "1", "id=12 or id=15", clocktext),
                c => c.getshowsdirtycount(1, vcloud.ShowFilter.AnyId([12, 15]))),
            C("getownerdirtycount", 3, "GET", null, 0, T("GETOWNERDIRTYCOUNT2", "1", clocktext), c => c.getownerdirtycount(1)),
            C("getshowsquotas", 3, "POST", null, 0, T("GETSHOWSQUOTAS", "1", "id=12 or id=15", clocktext),
                c => c.getshowsquotas(1, vcloud.ShowFilter.AnyId([12, 15]))),

            // Reservations, payments, tickets and the cash journal.
            C("scanned", 5, "GET", "W", 0, T("SCAN", "1", "7", "501", "7$07/03/2025 20:01:00;", "41"),
                c => c.scanned(7, 501, "7$07/03/2025 20:01:00;", 41, 1)),
            C("pay", 1, "POST", "Y", 19, T("PAY", "1", "7", "501", tpaid, "1001;1002", "41"), c => c.pay(7, 501, tpaid, "1001;1002", 41, 1)),
            C("refund", 1, "GET", "Z", 119, T("REFUND", "1", "7", "501", tpaid + ";-18$2$2025-03-07 19:30:00$7", "1;", "41"),
                c => c.refund(7, 501, tpaid + ";-18$2$2025-03-07 19:30:00$7", "1;", 41, 1)),
            C("addticket", 1, "GET", "AA", 20, T("ADDTICKET", "7", "1", "2"), c => c.addticket(7, 1, 2)),
            C("addjournal", 1, "POST", "E", 444,
                T("ADDJ", "0", "1", "", "7", "17,06;10,42", "5,5;20", "0,94;2,08", "30,50", "tickets:1001,1002 l''avant",
                    "18euros Chèque d'or;12,5euros CB", "L''Ours brun;07/03/2025 20:30:00;salle:Grande salle;id res:501", "Paiement d''une réservation"),
                c => c.addjournal(0, 1, "", 7, "17,06;10,42", "5,5;20", "0,94;2,08", "30,50", "tickets:1001,1002 l'avant",
                    "18euros Chèque d'or;12,5euros CB", "L'Ours brun;07/03/2025 20:30:00;salle:Grande salle;id res:501", "Paiement d'une réservation")),

            // Messages and server globals.
            C("sendsms", 1, "GET", "T", 16, T("PUSHSMS", "1", "7", "06'12345678", "Bienvenue, voici l''accès"),
                c => c.sendsms(7, "06'12345678", "Bienvenue, voici l'accès", 1)),
            C("setglobal", 1, "GET", "AB", 21, T("SETGLOBAL", "toto", "Ab3'E5f7"), c => c.setglobal("toto", "Ab3'E5f7")),
            C("getglobal", 1, "GET", "AC", 22, T("GETGLOBAL", "toto"), c => c.getglobal("toto")),

            // System commands, outside the channels.
            new("asyncpushsyscommand", 0, "POST", null, 0, T("PUSHSYSCOMMAND", "1", "WIXSETQUOTA", "12|3", "40"))
            {
                awaited = c => c.asyncpushsyscommand(1, "WIXSETQUOTA", "12|3", "40"),
            },
            new("asyncgetsyscmd", 0, "GET", null, 0, T("GETSYSCOMMAND", "1", "id=12"))
            {
                awaited = c => c.asyncgetsyscmd(1, vcloud.SysCommandFilter.Id(12)),
            },
        ];
    }
}
