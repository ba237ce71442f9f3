using System.Globalization;
using System.Text;
using Kestrivalon.LocalBackend.Venues;

namespace Kestrivalon.Tests.Reports;

/// <summary>
/// Small venues for the report screen, worked by hand. The main one (period 1 to 15 October
/// 2025): "Le Bon Mot" in the big room (seats at 20 and 15 € at 5.5 %, a meal at 25 € and a
/// drink at 5 € at 20 %, authors' rights 10 %, ASTP/CNV 3.5 %), one of its tickets refunded and
/// one never printed; "Nuit d'été" in the small room, played for a fee (100 € of costs), two
/// seats at 18 € and a guest. Later: a meal-only evening, a show whose room is not listed, and
/// one in November.
/// </summary>
internal static class ReportVenue
{
    public static readonly DateTime today = new(2025, 10, 15, 14, 5, 9);

    public static (Venue venue, ManualTimeProvider clock) Fixture() => Make(json);

    /// <summary>
    /// <paramref name="count"/> one-seat shows on the 10th of October 2025, each with one printed
    /// ticket at 10 € (5.5 %), ids from 1.
    /// </summary>
    public static (Venue venue, ManualTimeProvider clock) Many(int count)
    {
        var shows = new StringBuilder();
        var reserves = new StringBuilder();
        for (var i = 1; i <= count; i++)
        {
            var sep = i > 1 ? "," : "";
            shows.Append(CultureInfo.InvariantCulture, $$"""{{sep}}{ "id": {{i}}, "owner": 1, "showname": "Série {{i}}", "dt": "2025-10-10 20:30:00", "room": 1, "tva": "5.5", "prices": "Plein:10:0:0:0:4278190335" }""");
            reserves.Append(CultureInfo.InvariantCulture, $$"""{{sep}}{ "id": {{i}}, "showid": {{i}}, "firstname": "A", "lastname": "B", "types": "0", "printed": "{{i}}" }""");
        }
        return Make($$"""
        {
          "owners": [ { "id": 1, "name": "Café-théâtre des Tanneurs" } ],
          "rooms": [ { "id": 1, "owner": 1, "name": "Grande salle", "shortname": "GS", "capacity": "Place:120" } ],
          "shows": [ {{shows}} ],
          "reserves": [ {{reserves}} ]
        }
        """);
    }

    private static (Venue, ManualTimeProvider) Make(string text)
    {
        var clock = new ManualTimeProvider(today);
        return (Venue.Parse(text, clock), clock);
    }

    private const string json = """
    {
      "owners": [ { "id": 1, "name": "Café-théâtre des Tanneurs" } ],
      "users": [ { "id": 1, "owner": 1, "firstname": "Anne", "lastname": "Caisse", "login": "anne@tanneurs.test", "status": "ALL" } ],
      "companies": [
        { "id": 1, "owner": 1, "name": "Cie du Pont", "infocontrat": [ "Cie du Pont", "", "3 quai Neuf", "69002", "Lyon", "Licence 2-1234", "Président" ] },
        { "id": 2, "owner": 1, "name": "Sans contrat", "infocontrat": [ "", "x", "", "", "", "", "" ] }
      ],
      "rooms": [
        { "id": 1, "owner": 1, "name": "Grande salle", "shortname": "GS", "capacity": "Place:120;Repas:60;Boisson:200" },
        { "id": 2, "owner": 1, "name": "Petite salle", "shortname": "PS", "capacity": "Place:40" }
      ],
      "shows": [
        { "id": 1, "owner": 1, "showname": "Le Bon Mot", "dt": "2025-10-10 20:30:00", "room": 1, "tva": "5.5;20",
          "dauteur": 10, "astpcnv": 3.5,
          "prices": "Plein:20:0:0:0:4278190335;Réduit:15:0:0:0:4278190335;Repas:25:1:1:0:4278190335;Boisson:5:2:1:0:4278190335" },
        { "id": 2, "owner": 1, "showname": "Nuit d'été", "dt": "2025-10-12 19:00:00", "room": 2, "tva": "5.5",
          "frais": 100, "status": "contrat:ok;cachet",
          "prices": "Plein:18:0:0:0:4278190335;Invité:0:0:0:0:4278190335" },
        { "id": 3, "owner": 1, "showname": "Dîner seul", "dt": "2025-10-20 19:00:00", "room": 1, "tva": "10",
          "prices": "Menu:30:1:0:0:4278190335" },
        { "id": 4, "owner": 1, "showname": "Impro", "dt": "2025-10-21 21:00:00", "room": 9, "tva": "20", "capacity": "Place:50",
          "prices": "Entrée:10:0:0:0:4278190335" },
        { "id": 5, "owner": 1, "showname": "Hors période", "dt": "2025-11-20 20:30:00", "room": 1, "tva": "5.5",
          "prices": "Plein:20:0:0:0:4278190335" }
      ],
      "reserves": [
        { "id": 1, "showid": 1, "firstname": "Jeanne", "lastname": "Dupont", "types": "0;0;2;3", "printed": "1;2;3;4" },
        { "id": 2, "showid": 1, "firstname": "Paul", "lastname": "Morel", "types": "1;0", "printed": "5;6", "refunded": ";1" },
        { "id": 3, "showid": 1, "firstname": "Léa", "lastname": "Roux", "types": "0", "printed": "0" },
        { "id": 4, "showid": 2, "firstname": "Marc", "lastname": "Petit", "types": "0;0;1", "printed": "7;8;9" },
        { "id": 5, "showid": 3, "firstname": "Zoé", "lastname": "Blanc", "types": "0", "printed": "10" },
        { "id": 6, "showid": 4, "firstname": "Hugo", "lastname": "Faure", "types": "0", "printed": "11" },
        { "id": 7, "showid": 5, "firstname": "Inès", "lastname": "Garnier", "types": "0", "printed": "12" }
      ]
    }
    """;
}
