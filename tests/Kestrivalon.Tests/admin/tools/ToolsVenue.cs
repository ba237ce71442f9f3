/*
 * Supplies the tools tests with a venue and the clock it was built on, as a pair. The fixture is
 * parsed from the JSON text below and holds the planted faults; the demo comes from SmallVenue and
 * is expected to pass. Both start from the same fixed day, and dates in the text are written as
 * offsets from it, so the expected messages can quote exact dates. ToolsRig takes the pair,
 * attaches the venue to its server and gives the clock to the tools screen.
 */
using Kestrivalon.LocalBackend.Venues;

namespace Kestrivalon.Tests.Admin.Tools;

/// <summary>
/// A small venue holding one of each fault the integrity checks look for, beside look-alikes
/// that are no fault, on a fixed day (Monday 10 March 2025, noon; dates relative to it).
/// </summary>
internal static class ToolsVenue
{
    /// <summary>
    /// Day D of the fixture's dates: "D+2 20:30" becomes 12/03/2025 20:30:00 and "{F:D-3 10:15:22}"
    /// becomes 07/03/2025 10:15:22 in the findings. Moving this day changes the dates quoted in the
    /// expected texts of ToolsScreenTests, which are written out in full there.
    /// </summary>
    public static readonly DateTime today = new(2025, 3, 10, 12, 0, 0);

    /// <summary>
    /// Parses the text anew at each call, so a test may write to its venue, as the one that adds
    /// thirty shows does, without touching another's. Owner 2's show 8, reservation 16 and journal
    /// entry 5 are there to be left out: entry 5 has a check value like that of the corrupt entry
    /// 3, and reservation 16 names tariff 7 of a show with one tariff, yet neither may appear in
    /// owner 1's results. Adding a show, reservation or journal entry for owner 1 can shift the
    /// expected counts.
    /// </summary>
    public static (Venue venue, ManualTimeProvider clock) Fixture() => Make(json);

    /// <summary>
    /// The counterpart without faults: the tests expect 4 journal entries, 6 reservations and 5
    /// shows analysed, with nothing found. It proves that the checks stay silent on sound data,
    /// which the fixture alone cannot show.
    /// </summary>
    public static (Venue venue, ManualTimeProvider clock) Demo()
    {
        // Built on the same day as the fixture, so that the result does not depend on the date the
        // tests run.
        var clock = new ManualTimeProvider(today);
        // The clock that loaded the venue is returned with it, since the rig must set the screen
        // to that same clock.
        return (SmallVenue.Load(clock), clock);
    }

    /// <summary>
    /// Pairs the parsed venue with its clock. Whoever uses the venue has to use this clock as well:
    /// under the machine's own date the shows planted as recent would drift out of the window and
    /// the duplicates would no longer be found.
    /// </summary>
    private static (Venue, ManualTimeProvider) Make(string text)
    {
        // Created before parsing because the offsets in the text need a day to count from.
        var clock = new ManualTimeProvider(today);
        // The same instance goes to the parser and to the caller, so both agree on what day D is.
        return (Venue.Parse(text, clock), clock);
    }

    // Shows 1 and 2 share room and hour (a duplicate); 3 is at that hour in another room; 4 and 5
    // share a slot but are older than the window; 6 has no tariff; 7's room is not in the list.
    // Reservations: 1 and 2 are one booking entered twice (2 was edited since); 3 is the same
    // booking but refunded; 4 and 5 have no history; 6, 7 and 8 are three copies; 9 and 10 are
    // copies on an old show; 11, 12 and 13 name tariffs their show lacks; 14 and 15 are copies
    // under a name holding markup. Journal entry 3 no longer matches its stored check values.
    private const string json = """
    {
      "owners": [ { "id": 1, "name": "Café-théâtre des Tanneurs" }, { "id": 2, "name": "Compagnie du Quai" } ],
      "rooms": [
        { "id": 1, "owner": 1, "name": "Grande salle", "shortname": "GS" },
        { "id": 2, "owner": 1, "name": "Petite salle", "shortname": "PS" },
        { "id": 3, "owner": 2, "name": "Salle du Quai", "shortname": "Quai" }
      ],
      "shows": [
        { "id": 1, "owner": 1, "showname": "Le Bon Mot", "dt": "D+2 20:30", "room": 1, "tva": "5.5;20",
          "prices": "Plein:20:0:0:0:4278190335;Réduit:15:0:0:0:4278190335;Boisson:4:2:1:0:4278190335" },
        { "id": 2, "owner": 1, "showname": "Le Bon Mot <bis>", "dt": "D+2 20:30", "room": 1, "tva": "5.5",
          "prices": "Plein:20:0:0:0:4278190335" },
        { "id": 3, "owner": 1, "showname": "Nuit d'été", "dt": "D+2 20:30", "room": 2, "tva": "5.5",
          "prices": "Plein:18:0:0:0:4278190335" },
        { "id": 4, "owner": 1, "showname": "Vieux succès", "dt": "D-40 20:30", "room": 1, "tva": "5.5",
          "prices": "Plein:18:0:0:0:4278190335" },
        { "id": 5, "owner": 1, "showname": "Vieux succès", "dt": "D-40 20:30", "room": 1, "tva": "5.5",
          "prices": "Plein:18:0:0:0:4278190335" },
        { "id": 6, "owner": 1, "showname": "Sans tarif", "dt": "D-10 18:00", "room": 2, "tva": "", "prices": "" },
        { "id": 7, "owner": 1, "showname": "Impro", "dt": "D+9 19:00", "room": 9, "tva": "20",
          "prices": "Entrée:12:0:0:0:4278190335;Boisson:3:2:0:0:4278190335" },
        { "id": 8, "owner": 2, "showname": "Contes du Quai", "dt": "D+2 20:30", "room": 3, "tva": "5.5",
          "prices": "Plein:12:0:0:0:4278190335" }
      ],
      "reserves": [
        { "id": 1, "showid": 1, "firstname": "Jeanne", "lastname": "Dupont", "types": "0;1", "printed": "0;0",
          "origin": "resa@tanneurs.test:{F:D-3 10:15:22}" },
        { "id": 2, "showid": 1, "firstname": "Jeanne", "lastname": "Dupont", "types": "0;1", "printed": "0;0",
          "origin": "resa@tanneurs.test:{F:D-3 10:15:22};caisse@tanneurs.test:{F:D-2 09:00:00}" },
        { "id": 3, "showid": 1, "firstname": "Jeanne", "lastname": "Dupont", "types": "0;1", "printed": "1001;1002",
          "refunded": ";1", "origin": "resa@tanneurs.test:{F:D-3 10:15:22}" },
        { "id": 4, "showid": 1, "firstname": "Paul", "lastname": "Morel", "types": "2", "printed": "0", "origin": "" },
        { "id": 5, "showid": 1, "firstname": "Paul", "lastname": "Morel", "types": "2", "printed": "0", "origin": "" },
        { "id": 6, "showid": 7, "firstname": "Léa", "lastname": "Roux", "types": "0;0", "printed": "0;0",
          "origin": "web:{F:D-1 08:00:00}" },
        { "id": 7, "showid": 7, "firstname": "Léa", "lastname": "Roux", "types": "0;0", "printed": "0;0",
          "origin": "web:{F:D-1 08:00:00}" },
        { "id": 8, "showid": 7, "firstname": "Léa", "lastname": "Roux", "types": "0;0", "printed": "0;0",
          "origin": "web:{F:D-1 08:00:00}" },
        { "id": 9, "showid": 4, "firstname": "Marc", "lastname": "Petit", "types": "0", "printed": "0",
          "origin": "resa@tanneurs.test:{F:D-45 10:00:00}" },
        { "id": 10, "showid": 4, "firstname": "Marc", "lastname": "Petit", "types": "0", "printed": "0",
          "origin": "resa@tanneurs.test:{F:D-45 10:00:00}" },
        { "id": 11, "showid": 1, "firstname": "Zoé", "lastname": "Blanc", "types": "0;3", "printed": "0;0",
          "origin": "resa@tanneurs.test:{F:D-1 11:00:00}" },
        { "id": 12, "showid": 6, "firstname": "Hugo", "lastname": "Faure", "types": "0", "printed": "0",
          "origin": "resa@tanneurs.test:{F:D-12 11:00:00}" },
        { "id": 13, "showid": 7, "firstname": "Inès", "lastname": "Garnier", "types": "1;-1;x", "printed": "0;0;0",
          "origin": "resa@tanneurs.test:{F:D-1 12:00:00}" },
        { "id": 14, "showid": 2, "firstname": "Emma", "lastname": "<Lou>", "types": "0", "printed": "0",
          "origin": "caisse@tanneurs.test:{F:D-1 14:00:00}" },
        { "id": 15, "showid": 2, "firstname": "Emma", "lastname": "<Lou>", "types": "0", "printed": "0",
          "origin": "caisse@tanneurs.test:{F:D-1 14:00:00}" },
        { "id": 16, "showid": 8, "firstname": "Noé", "lastname": "Quai", "types": "7", "printed": "0",
          "origin": "quai@compagnieduquai.test:{F:D-1 14:00:00}" }
      ],
      "journal": [
        { "id": 1, "owner": 1, "user": 2, "timestamp": "D-8 14:00:05", "ht": "35,26", "ttva": "2,10", "tva": "0,74", "ttc": "36,00",
          "_ref": "tickets:995,996", "mp": "36euros Carte bancaire", "spectacle": "Vieux succès;{F:D-40 20:30:00};salle:Grande salle;id res:9",
          "reason": "paiement ticket(s)" },
        { "id": 2, "owner": 1, "user": 2, "timestamp": "D-7 12:00:10", "ht": "17,06", "ttva": "5,50", "tva": "0,94", "ttc": "18,00",
          "_ref": "tickets:997", "mp": "18euros Chèque", "spectacle": "Vieux succès;{F:D-40 20:30:00};salle:Grande salle;id res:10",
          "reason": "paiement ticket(s)" },
        { "id": 3, "owner": 1, "user": 2, "timestamp": "D-2 17:40:00", "ht": "30,33", "ttva": "5,50", "tva": "1,67", "ttc": "32,00",
          "_ref": "tickets:1001,1002", "mp": "32euros Carte bancaire", "spectacle": "Le Bon Mot;{F:D+2 20:30:00};salle:Grande salle;id res:3",
          "reason": "paiement ticket(s)", "md5": "0123456789abcdef0123456789abcdef", "md5bis": "fedcba9876543210fedcba9876543210" },
        { "id": 4, "owner": 1, "user": 2, "timestamp": "D-1 11:05:00", "ht": "-15,17", "ttva": "5,50", "tva": "-0,83", "ttc": "-16,00",
          "_ref": "tickets:1002", "mp": "-16euros Carte bancaire", "spectacle": "Le Bon Mot;{F:D+2 20:30:00};salle:Grande salle;id res:3",
          "reason": "remboursement ticket(s)" },
        { "id": 5, "owner": 2, "user": 8, "timestamp": "D-1 11:05:00", "ht": "10,00", "ttva": "20,00", "tva": "2,00", "ttc": "12,00",
          "_ref": "tickets:1", "mp": "12euros Espèces", "spectacle": "Contes du Quai;{F:D+2 20:30:00};salle:Salle du Quai;id res:16",
          "reason": "paiement ticket(s)", "md5": "0123456789abcdef0123456789abcdef" }
      ]
    }
    """;
}
