using System.Globalization;

namespace Kestrivalon.LocalBackend.Venues;

/// <summary>
/// The office side of a busy venue, to measure its long lists: as many staff accounts, companies
/// and tasks as asked, added to a venue (one made by <see cref="BusyVenue"/>). The same sizes
/// always give the same records.
/// </summary>
public static class BusyOffice
{
    private static readonly string[] firstnames = ["Marie", "Paul", "Léa", "Hugo", "Chloé", "Louis", "Emma", "Jules", "Zoé", "Éric", "Anne", "Luc"];
    private static readonly string[] lastnames = ["Durand", "Martin", "Bernard", "Petit", "Leroy", "Moreau", "Simon", "Laurent", "Lefèvre", "Garnier", "Roux", "Fournier"];

    /// <summary>Adds the records to the venue's owner <see cref="BusyVenue.owner"/>; ids start at 1000.</summary>
    public static Venue Add(Venue venue, int users, int companies, int tasks, DateTime today)
    {
        var random = new Random(users * 31 + companies * 7 + tasks);
        string Name(string[] names) => names[random.Next(names.Length)];
        string Id(int n) => n.ToString(CultureInfo.InvariantCulture);
        venue.Write(d =>
        {
            for (var i = 0; i < users; i++)
                d.users.Add(new VenueUser
                {
                    id = 1000 + i, owner = BusyVenue.owner, firstname = Name(firstnames), lastname = Name(lastnames) + " " + Id(i),
                    login = "u" + Id(i), email = "u" + Id(i) + "@theatre.fr", phone = "06" + Id(20_000_000 + i),
                    // One in ten is an administrator: the tasks' people.
                    status = i % 10 == 0 ? "ADMIN;ALL" : "ARESA", creationdate = today.AddDays(-i),
                });
            for (var i = 0; i < companies; i++)
                d.companies.Add(new VenueCompany
                {
                    id = 1000 + i, owner = BusyVenue.owner, name = "Compagnie " + Name(lastnames) + " " + Id(i),
                    responsable = Name(firstnames) + " " + Name(lastnames), emailaddress = "c" + Id(i) + "@troupe.fr",
                    tel = "01" + Id(40_000_000 + i), town = "Lyon", cp = "69001", pays = "France",
                });
            var admins = users == 0 ? [BusyVenue.staffid] : Enumerable.Range(0, (users + 9) / 10).Select(k => 1000 + k * 10).ToArray();
            for (var i = 0; i < tasks; i++)
                d.tasks.Add(new VenueTask
                {
                    id = 1000 + i, owner = BusyVenue.owner, creatorid = admins[random.Next(admins.Length)], workerid = admins[random.Next(admins.Length)],
                    title = "Tâche " + Id(i), desc = "Préparer la salle " + Id(i % 7), status = (i % 3) switch { 1 => "running", 2 => "done", _ => "" },
                    dtcreation = today.AddHours(-i), dtstarted = i % 3 == 0 ? DateTime.MinValue : today.AddHours(-i + 1),
                });
        });
        return venue;
    }
}
