using Kestrivalon.LocalBackend;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

/// <summary>
/// The local back-end with a small venue of its own for the reservations screen: two rooms,
/// three shows (one in a room of 10 seats, one past), two members of staff and a reservation.
/// The venue keeps reservations per show and raises a show's change counter on every write.
/// </summary>
public sealed class ReservationsVenue : IDisposable
{
    public const int owner = 1;
    public const int staffid = 7;
    public const string staffemail = "caisse@theatre.fr";

    public ReservationsVenue()
    {
        host = BackendHost.Start();
        venue = Venue.Parse("""{ "owners": [ { "id": 1, "name": "Théâtre des Lumières" } ] }""").AttachTo(host.server);
        var today = DateTime.Today;
        venue.Write(d =>
        {
            d.rooms.Add(new VenueRoom { id = 2, owner = owner, name = "Grande salle", shortname = "GS", capacity = "Place:120;Repas:40" });
            d.rooms.Add(new VenueRoom { id = 3, owner = owner, name = "Cave", shortname = "CAV", capacity = "Place:30" });
            d.users.Add(new VenueUser { id = staffid, owner = owner, firstname = "Léa", lastname = "Caisse", email = staffemail, status = "ALL" });
            d.users.Add(new VenueUser { id = 8, owner = owner, firstname = "Max", lastname = "Régie", email = "regie@theatre.fr", status = "ASHOW" });
            // A small room for this show: 10 seats. Two seat tariffs, a meal and a drink.
            d.shows.Add(new VenueShow
            {
                id = 40, owner = owner, showname = "L'Avare", room = 3, dt = today.AddDays(3).AddHours(20),
                prices = "Plein:22:0:0:0:4278190335;Réduit:15.5:0:0:0;Repas:10:1:1:0;Boisson:3:2:1:0",
                tva = "5.5;20", capacity = "Place:10;Repas:4", normalshowprice = 22, shortdesc = "Molière",
                peoples = "7:Caissier:1:0:1;8:Régisseur:1:0:1", status = "checklist",
            });
            d.shows.Add(new VenueShow { id = 41, owner = owner, showname = "Le Cid", room = 2, dt = today.AddDays(1).AddHours(21), prices = "Plein:18:0:0:0", tva = "5.5" });
            d.shows.Add(new VenueShow { id = 42, owner = owner, showname = "Tartuffe", room = 2, dt = today.AddDays(-10).AddHours(20), prices = "Plein:18:0:0:0", tva = "5.5" });
            d.reserves.Add(new VenueReserve
            {
                id = 501, showid = 40, firstname = "Marie", lastname = "Durand", email = "m@d.fr", phone = "0601",
                types = "0;0;0;0;0;0", printed = "0;0;0;0;0;0", origin = "web:01/03/2024 10:00:00",
            });
            d.reserves.Add(new VenueReserve { id = 502, showid = 41, firstname = "Paul", lastname = "Martin", types = "0", printed = "0" });
        });
    }

    public BackendHost host { get; }

    public Venue venue { get; }

    public LocalBackendServer server => host.server;

    /// <summary>Reads the store under the venue's lock.</summary>
    public T Read<T>(Func<VenueData, T> read) => venue.Read(read);

    /// <summary>Changes the store before the screen opens (no counter moves).</summary>
    public void Write(Action<VenueData> write) => venue.Write(write);

    /// <summary>A reservation written by another device: stored, and the show's counter raised.</summary>
    public int AddReserve(VenueReserve r)
    {
        var id = 0;
        venue.Write(d =>
        {
            id = d.reserves.Count == 0 ? 1 : d.reserves.Max(x => x.id) + 1;
            r.id = id;
            d.reserves.Add(r);
        });
        venue.Touch(owner, r.showid);
        return id;
    }

    /// <summary>Puts a word's answer in the test's hands (a fault, a refusal).</summary>
    public void Register(string word, Func<IReadOnlyList<string>, string> handler) =>
        host.commands.Register(word, (args, _) => handler(args));

    /// <summary>Every word answered by the venue again.</summary>
    public void Restore() => venue.AttachTo(host.server);

    /// <summary>The requests of one word the back-end received.</summary>
    public List<LoggedRequest> Requests(string word) => server.requests.Where(r => r.word == word).ToList();

    public void Dispose() => host.Dispose();
}
