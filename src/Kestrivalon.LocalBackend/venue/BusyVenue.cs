using System.Globalization;

namespace Kestrivalon.LocalBackend.Venues;

/// <summary>
/// A venue made to measure a busy season: a year of shows in two rooms around today, each with a
/// few reservations, and one show tomorrow (<see cref="bigshow"/>) holding as many reservations as
/// asked, of every kind the box office meets (meals, printed, scanned, refunded tickets, comments,
/// look-alike duplicates). The same size always gives the same venue.
/// </summary>
public static class BusyVenue
{
    public const int owner = 1;
    public const int staffid = 7;
    public const string staffemail = "caisse@theatre.fr";
    public const int bigshow = 1;

    private static readonly string[] firstnames = ["Marie", "Paul", "Léa", "Hugo", "Chloé", "Louis", "Emma", "Jules", "Zoé", "Éric", "Anne", "Luc"];
    private static readonly string[] lastnames = ["Durand", "Martin", "Bernard", "Petit", "Leroy", "Moreau", "Simon", "Laurent", "Lefèvre", "Garnier", "Roux", "Fournier", "Girard", "Bonnet", "Dupont"];

    /// <summary>The venue with <paramref name="reservations"/> reservations on bigshow's show.</summary>
    public static Venue Make(int reservations, DateTime today, int shows = 600, int pershow = 20)
    {
        var venue = Venue.Parse("""{ "owners": [ { "id": 1, "name": "Théâtre des Lumières" } ] }""");
        var random = new Random(reservations);
        venue.Write(d =>
        {
            d.rooms.Add(new VenueRoom { id = 1, owner = owner, name = "Grande salle", shortname = "GS", capacity = "Place:3000;Repas:800;Boisson:0" });
            d.rooms.Add(new VenueRoom { id = 2, owner = owner, name = "Cave", shortname = "CAV", capacity = "Place:60" });
            d.users.Add(new VenueUser { id = staffid, owner = owner, firstname = "Léa", lastname = "Caisse", email = staffemail, status = "ALL" });
            const string prices = "Plein:22:0:0:0;Réduit:15.5:0:0:0;Repas:10:1:1:0;Boisson:3:2:1:0";
            var id = 0;
            for (var s = 1; s <= shows; s++)
            {
                // The big show tomorrow evening, then the year around it: half past, half to come.
                var dt = s == bigshow ? today.Date.AddDays(1).AddHours(20) : today.Date.AddDays((s - shows / 2) * 365.0 / shows).AddHours(20.5);
                d.shows.Add(new VenueShow
                {
                    id = s, owner = owner, showname = "Spectacle " + s.ToString(CultureInfo.InvariantCulture), room = s % 2 + 1, dt = dt,
                    prices = prices, tva = "5.5;20", normalshowprice = 22,
                });
                var count = s == bigshow ? reservations : pershow;
                for (var r = 0; r < count; r++) d.reserves.Add(Reserve(++id, s, random));
            }
        });
        return venue;
    }

    private static VenueReserve Reserve(int id, int showid, Random random)
    {
        var seats = 1 + random.Next(4);
        var meals = random.Next(3) == 0 ? random.Next(1, seats + 1) : 0;
        var slots = Enumerable.Repeat(random.Next(2), seats).Concat(Enumerable.Repeat(2, meals)).ToList();
        if (random.Next(4) == 0) slots.Add(3);
        var printed = random.Next(3) == 0;
        var ticket = 100_000 + id * 10;
        var r = new VenueReserve
        {
            id = id, showid = showid,
            firstname = firstnames[random.Next(firstnames.Length)],
            lastname = lastnames[random.Next(lastnames.Length)] + (random.Next(5) == 0 ? "-" + lastnames[random.Next(lastnames.Length)] : ""),
            email = "client" + id.ToString(CultureInfo.InvariantCulture) + "@exemple.fr",
            phone = "06" + (10_000_000 + id).ToString(CultureInfo.InvariantCulture),
            types = string.Join(';', slots),
            printed = string.Join(';', slots.Select((_, i) => printed ? (ticket + i).ToString(CultureInfo.InvariantCulture) : "0")),
            // One in forty shares its history with the one before: a look-alike duplicate.
            origin = "web:" + (random.Next(40) == 0 ? id - 1 : id).ToString(CultureInfo.InvariantCulture),
            comment = random.Next(10) == 0 ? "Table près de la scène" : "",
        };
        if (printed && random.Next(2) == 0)
            r.scanned = string.Join(';', slots.Select((_, i) => i == 0 ? "7$01/01/2026 20:01:00" : ""));
        if (printed && random.Next(15) == 0)
            r.refunded = string.Join(';', slots.Select((_, i) => i == slots.Count - 1 ? "1" : ""));
        return r;
    }
}
