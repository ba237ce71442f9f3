/*
 * Answers the list, add and update words for tasks, staff-calendar events and agenda events, three
 * sets built on the same pattern. An add refuses the marking value, since sending it in an update
 * means deletion. An update finds the record by id and owner, then either removes it or fills a
 * copy and swaps that in. The update record opens with the id, so each field stands one place
 * later than in the add record, and the Fill overloads take that shift as k.
 */
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

// Tasks, staff-calendar events and agenda events. None has a delete command: an update that
// carries the marking value (an empty title, an empty description, creator id -1) deletes.
public sealed partial class Venue
{
    private void RegisterPlanning()
    {
        On("GETTASKS", a =>
        {
            var owner = a.Int(0, "propriétaire");
            return List(_data.tasks.Where(t => t.owner == owner), (w, t) => t.Write(w));
        });
        On("ADDTASK", a =>
        {
            var owner = Owner(a.Int(0, "propriétaire")).id;
            var f = a.Record(a.Rest(1), 8);
            // The title is field 2 here and field 3 in UPDATETASK, where the id comes first. Being
            // empty is the deletion mark, so no task may start out that way.
            if (f.Quoted(2).Length == 0) throw new VenueRefusal("une tâche sans titre ne peut pas être créée");
            var t = new VenueTask { id = NextId(_data.tasks, x => x.id), owner = owner };
            Fill(t, f, 0);
            _data.tasks.Add(t);
            Changed(owner);
            return ok + FieldWriter.Int(t.id);
        });
        On("UPDATETASK", a =>
        {
            var owner = a.Int(0, "propriétaire");
            var f = a.Record(a.Rest(1), 9);
            var t = _data.tasks.FirstOrDefault(x => x.id == f.Int(0) && x.owner == owner) ?? throw new VenueRefusal("tâche inconnue : " + f.Text(0));
            // The title alone decides: when it is empty, the people, dates and other fields of the
            // record are not read.
            if (f.Quoted(3).Length == 0) _data.tasks.Remove(t);
            else
            {
                var edited = t.Copy();
                Fill(edited, f, 1);
                Replace(_data.tasks, t, edited);
            }
            // Runs after a deletion as well as an edit, so other devices' polls notice both. The
            // reply gives the id either way, since t still holds the record taken out of the list.
            Changed(owner);
            return ok + FieldWriter.Int(t.id);
        });

        On("GETCALENDAR", a =>
        {
            var owner = a.Int(0, "propriétaire");
            return List(_data.calendars.Where(c => c.owner == owner), (w, c) => c.Write(w));
        });
        On("ADDCALENDAR", a =>
        {
            var owner = Owner(a.Int(0, "propriétaire")).id;
            var f = a.Record(a.Rest(1), 4);
            // The description follows the category, so the mark is looked for in field 1 here and
            // in field 2 of the update.
            if (f.Quoted(1).Length == 0) throw new VenueRefusal("un événement sans description ne peut pas être créé");
            var c = new VenueCalendarEvent { id = NextId(_data.calendars, x => x.id), owner = owner };
            Fill(c, f, 0);
            _data.calendars.Add(c);
            Changed(owner);
            return ok + FieldWriter.Int(c.id);
        });
        On("UPDATECALENDAR", a =>
        {
            var owner = a.Int(0, "propriétaire");
            var f = a.Record(a.Rest(1), 5);
            // An event of another owner is refused as unknown, before anything is removed or
            // counted.
            var c = _data.calendars.FirstOrDefault(x => x.id == f.Int(0) && x.owner == owner) ?? throw new VenueRefusal("événement inconnu : " + f.Text(0));
            if (f.Quoted(2).Length == 0) _data.calendars.Remove(c);
            else
            {
                var edited = c.Copy();
                Fill(edited, f, 1);
                Replace(_data.calendars, c, edited);
            }
            Changed(owner);
            return ok + FieldWriter.Int(c.id);
        });

        On("GETAGENDA", a =>
        {
            var owner = a.Int(0, "propriétaire");
            return List(_data.agendas.Where(e => e.owner == owner), (w, e) => e.Write(w));
        });
        On("ADDAGENDA", a =>
        {
            var owner = Owner(a.Int(0, "propriétaire")).id;
            var f = a.Record(a.Rest(1), 9);
            // Field 0 is the show and field 1 the creator; the update looks for -1 in field 2.
            // Only -1 is the mark: a creator id of 0 passes this test.
            if (f.Int(1) == -1) throw new VenueRefusal("un événement sans auteur ne peut pas être créé");
            var e = new VenueAgendaEvent { id = NextId(_data.agendas, x => x.id), owner = owner };
            Fill(e, f, 0);
            _data.agendas.Add(e);
            Changed(owner);
            return ok + FieldWriter.Int(e.id);
        });
        On("UPDATEAGENDA", a =>
        {
            var owner = a.Int(0, "propriétaire");
            var f = a.Record(a.Rest(1), 10);
            var e = _data.agendas.FirstOrDefault(x => x.id == f.Int(0) && x.owner == owner) ?? throw new VenueRefusal("événement inconnu : " + f.Text(0));
            if (f.Int(2) == -1) _data.agendas.Remove(e);
            else
            {
                var edited = e.Copy();
                // Filled from field 1, past the id. The copy takes the new values, so a date or
                // number that throws leaves the stored event whole.
                Fill(edited, f, 1);
                Replace(_data.agendas, e, edited);
            }
            Changed(owner);
            return ok + FieldWriter.Int(e.id);
        });
    }

    /// <summary>
    /// Takes eight fields from k: 0 to 7 of an add, 1 to 8 of an update's nine. The handlers test
    /// the title by its fixed place, so moving a field here means changing those indexes and the
    /// counts given to Record too.
    /// </summary>
    private static void Fill(VenueTask t, VenueFields f, int k)
    {
        t.creatorid = f.Int(k);
        t.workerid = f.Int(k + 1);
        t.title = f.Quoted(k + 2);
        t.desc = f.Quoted(k + 3);
        t.status = f.Quoted(k + 4);
        t.priority = f.Int(k + 5);
        t.dtcreation = f.Date(k + 6);
        t.dtstarted = f.Date(k + 7);
    }

    /// <summary>
    /// Takes four fields from k, the last being 3 in an add and 4 in an update.
    /// </summary>
    private static void Fill(VenueCalendarEvent c, VenueFields f, int k)
    {
        c.cat = f.Quoted(k);
        c.desc = f.Quoted(k + 1);
        c.dt = f.Date(k + 2);
        c.duration = f.Int(k + 3);
    }

    /// <summary>
    /// Takes nine fields from k, the last being 8 in an add and 9 in an update. The creator at k +
    /// 1 is the field that the handlers test for the mark.
    /// </summary>
    private static void Fill(VenueAgendaEvent e, VenueFields f, int k)
    {
        e.showid = f.Int(k);
        e.creatorid = f.Int(k + 1);
        e.dtfirststart = f.Date(k + 2);
        e.dtfirstend = f.Date(k + 3);
        e.dtstart = f.Date(k + 4);
        e.dtend = f.Date(k + 5);
        e.title = f.Quoted(k + 6);
        e.content = f.Quoted(k + 7);
        e.roomid = f.Int(k + 8);
    }
}
