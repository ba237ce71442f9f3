using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Core.Backend;

// Adding, changing and deleting records, all on channel 1. A record goes as the last header
// argument, its fields in the order the back-end reads them, which is not always the order of
// the incoming list record. The record is read at the call and never changed.
public partial class vcloud
{
    /// <summary>ADDSHOW3 as a POST; the success payload is the new show's id.</summary>
    public int addshow(int user, v_show show, int owner) =>
        Send(1, "C", 3, post: true, ShowRecord(new CommandText("ADDSHOW3").Int(owner).Int(user), show, adding: true));

    /// <summary>UPDATESHOW4: the show's fields without its checklist.</summary>
    public int updateshow(int owner, int user, v_show show) =>
        Send(1, "H", 5, post: false, ShowRecord(new CommandText("UPDATESHOW4").Int(owner).Int(show.id).Int(user), show, adding: false));

    /// <summary>DELETESHOW: the show id first and the owner last.</summary>
    public int deleteshow(int user, int showid, int owner) =>
        Send(1, "K", 8, post: false, new CommandText("DELETESHOW").Int(showid).Int(user).Int(owner));

    /// <summary>ADDRES; the success payload is the new reservation's id.</summary>
    public int addreserve(int user, v_reserve reserve, int owner) =>
        Send(1, "F", 4, post: false, ReserveRecord(new CommandText("ADDRES").Int(owner).Int(user), reserve, updating: false));

    /// <summary>UPDATERES: the ADDRES fields and the refund marks.</summary>
    public int updatereserve(int user, v_reserve reserve, int owner) =>
        Send(1, "G", 4, post: false, ReserveRecord(new CommandText("UPDATERES").Int(owner).Int(reserve.id).Int(user), reserve, updating: true));

    /// <summary>DELETERES: the owner first and the show id last.</summary>
    public int deletereserve(int user, int id, int owner, int showid) =>
        Send(1, "L", 9, post: false, new CommandText("DELETERES").Int(owner).Int(id).Int(user).Int(showid));

    /// <summary>ADDUSER2: <paramref name="iduser"/> acts, <paramref name="user"/> is the new account.</summary>
    public int adduser(int iduser, v_user user, int owner) =>
        Send(1, "J", 7, post: false, UserRecord(new CommandText("ADDUSER2").Int(owner).Int(iduser).Record(), user));

    /// <summary>UPDATEUSER2: no owner; the id is the record's first field.</summary>
    public int updateuser(int iduser, v_user user) =>
        Send(1, "I", 6, post: false, UserRecord(new CommandText("UPDATEUSER2").Int(iduser).Record().Int(user.id), user));

    /// <summary>DELETEUSER: the user deleted, then the acting user.</summary>
    public int deleteuser(int user, int userid) =>
        Send(1, "M", 10, post: false, new CommandText("DELETEUSER").Int(userid).Int(user));

    public int addcompany(int iduser, v_company company, int owner) =>
        Send(1, "J", 7, post: false, CompanyRecord(new CommandText("ADDCOMPANY").Int(owner).Int(iduser), company));

    /// <summary>UPDATECOMPANY: unlike the other updates, the id is a header argument before the record.</summary>
    public int updatecompany(int iduser, v_company company, int owner) =>
        Send(1, "J", 7, post: false, CompanyRecord(new CommandText("UPDATECOMPANY").Int(owner).Int(iduser).Int(company.id), company));

    public int deletecompany(int user, int companyid, int ownerid) =>
        Send(1, "M", 10, post: false, new CommandText("DELETECOMPANY").Int(companyid).Int(user).Int(ownerid));

    public int addtask(v_task task, int owner) =>
        Send(1, "J", 7, post: false, TaskRecord(new CommandText("ADDTASK").Int(owner).Record(), task));

    /// <summary>UPDATETASK; an empty title deletes the task.</summary>
    public int updatetask(v_task task, int owner) =>
        Send(1, "J", 7, post: false, TaskRecord(new CommandText("UPDATETASK").Int(owner).Record().Int(task.id), task));

    public int addcalendar(v_calendar calendar, int owner) =>
        Send(1, "J", 7, post: false, CalendarRecord(new CommandText("ADDCALENDAR").Int(owner).Record(), calendar));

    /// <summary>UPDATECALENDAR; an empty description deletes the event.</summary>
    public int updatecalendar(v_calendar calendar, int owner) =>
        Send(1, "J", 7, post: false, CalendarRecord(new CommandText("UPDATECALENDAR").Int(owner).Record().Int(calendar.id), calendar));

    public int addagenda(v_agenda agenda, int owner) =>
        Send(1, "J", 7, post: false, AgendaRecord(new CommandText("ADDAGENDA").Int(owner).Record(), agenda));

    /// <summary>UPDATEAGENDA; a creator id of -1 deletes the event.</summary>
    public int updateagenda(v_agenda agenda, int owner) =>
        Send(1, "J", 7, post: false, AgendaRecord(new CommandText("UPDATEAGENDA").Int(owner).Record().Int(agenda.id), agenda));

    // ADDSHOW3 turns each "*" of the name into a blank (a copied show keeps its name that way);
    // UPDATESHOW4 sends the name as it is, so a "*" there refuses the update. Only the addition
    // carries the checklist.
    private static CommandText ShowRecord(CommandText t, v_show s, bool adding)
    {
        t.Record();
        if (adding) t.Text(CommandText.Quoted(s.showname).Replace('*', ' '), nameof(s.showname));
        else t.QuotedText(s.showname, nameof(s.showname));
        t.Int(s.company).Date(s.dt).Int(s.room)
            .QuotedText(s.prices, nameof(s.prices)).Text(s.tva, nameof(s.tva))
            .Decimal(s.dauteur).Decimal(s.frais)
            .QuotedText(s.shortdesc, nameof(s.shortdesc)).QuotedText(s.longdesc, nameof(s.longdesc))
            .Int(s.owner).Text(s.peoples, nameof(s.peoples)).Int(s.duree)
            .QuotedText(s.infoforticket, nameof(s.infoforticket)).Text(s.capacity, nameof(s.capacity));
        if (adding) t.Text(s.status, nameof(s.status));
        return t.QuotedText(s.internalid, nameof(s.internalid)).Decimal(s.astpcnv).Decimal(s.normalshowprice);
    }

    // The phone goes before the e-mail, the reverse of the list record.
    private static CommandText ReserveRecord(CommandText t, v_reserve r, bool updating)
    {
        t.Record().Int(r.showid)
            .QuotedText(r.firstname, nameof(r.firstname)).QuotedText(r.lastname, nameof(r.lastname))
            .Text(r.phone, nameof(r.phone)).Text(r.email, nameof(r.email))
            .Date(r.date).Text(r.location, nameof(r.location))
            .Text(r.types, nameof(r.types)).Text(r.printed, nameof(r.printed)).Text(r.tpayd, nameof(r.tpayd))
            .QuotedText(r.comment, nameof(r.comment)).QuotedText(r.origin, nameof(r.origin));
        return updating ? t.Text(r.refunded, nameof(r.refunded)) : t;
    }

    // The login is never sent; the owners come before the rooms and the companies.
    private static CommandText UserRecord(CommandText t, v_user u) =>
        t.QuotedText(u.firstname, nameof(u.firstname)).QuotedText(u.lastname, nameof(u.lastname))
            .Text(u.email, nameof(u.email)).Text(u.phone, nameof(u.phone))
            .QuotedText(u.postaladd, nameof(u.postaladd)).Text(u.status, nameof(u.status))
            .Text(u.owners, nameof(u.owners)).Text(u.rooms, nameof(u.rooms)).Text(u.companies, nameof(u.companies))
            .Text(u.pw, nameof(u.pw)).QuotedText(u.titre, nameof(u.titre))
            .Text(u.nationalite, nameof(u.nationalite)).Text(u.numss, nameof(u.numss))
            .Text(u.numcongesspectacle, nameof(u.numcongesspectacle))
            .Composed(BirthDateText(u.datenaissance)).QuotedText(u.lieunaissance, nameof(u.lieunaissance));

    // The contract information fields are never sent.
    private static CommandText CompanyRecord(CommandText t, v_company c) =>
        t.Record().QuotedText(c.name, nameof(c.name)).QuotedText(c.responsable, nameof(c.responsable))
            .Text(c.emailaddress, nameof(c.emailaddress)).Text(c.tel, nameof(c.tel))
            .QuotedText(c.postaladdress, nameof(c.postaladdress)).Text(c.town, nameof(c.town))
            .Text(c.cp, nameof(c.cp)).Text(c.pays, nameof(c.pays));

    private static CommandText TaskRecord(CommandText t, v_task k) =>
        t.Int(k.creatorid).Int(k.workerid)
            .QuotedText(k.title, nameof(k.title)).QuotedText(k.desc, nameof(k.desc)).QuotedText(k.status, nameof(k.status))
            .Int(k.priority).Date(k.dtcreation).Date(k.dtstarted);

    private static CommandText CalendarRecord(CommandText t, v_calendar c) =>
        t.QuotedText(c.cat, nameof(c.cat)).QuotedText(c.desc, nameof(c.desc)).Date(c.dt).Int(c.duration);

    private static CommandText AgendaRecord(CommandText t, v_agenda a) =>
        t.Int(a.showid).Int(a.creatorid)
            .Date(a.dtfirststart).Date(a.dtfirstend).Date(a.dtstart).Date(a.dtend)
            .QuotedText(a.title, nameof(a.title)).QuotedText(a.content, nameof(a.content)).Int(a.roomid);

    /// <summary>
    /// The record's birth date (as the users list shows it, day first) read in the French
    /// culture and written year first; 0001/01/01 when it does not read.
    /// </summary>
    internal static string BirthDateText(string? datenaissance) =>
        FieldWriter.BirthDate(FieldReader.ReadDate(datenaissance ?? ""));
}
