/*
 * Pins down how a scanned text is matched to a ticket, by direct calls to ScanMatcher with fixed
 * reservations, users and time. MatchOwn takes the encrypted own codes and the reference codes,
 * MatchGateway the codes marked in a reservation's origin. Both return an outcome with either an
 * error, or a reservation, a slot counted from 0 (rang) and the new scanned list. The other tests
 * cover sounds, the text of an accepted ticket, keyboard layout repair and the counter.
 */
using System.Globalization;
using Kestrivalon.BoxOffice.Scanning;
using Kestrivalon.Core.Backend;
using Kestrivalon.Tests.BoxOffice.Payment;

namespace Kestrivalon.Tests.BoxOffice.Scanning;

public class ScanMatcherTests
{
    private static readonly DateTime Now = new(2026, 3, 14, 20, 30, 5);

    /// <summary>
    /// Lists are split on semicolons, and the position is the ticket's slot. In 41, slot 0 is free,
    /// slot 1 was scanned by user 7 and slot 2 is refunded. 42 has no scanned list yet. 43 was
    /// scanned by user 9, who is not in Users, so its refusal names nobody.
    /// </summary>
    private static List<vcloud.v_reserve> Reserves() =>
    [
        new() { id = 41, firstname = "Ana", lastname = "Roy", types = "0;1;0", printed = "1;2;3", refunded = ";;1", scanned = ";7$14/03/2026 20:01:00;" },
        new() { id = 42, firstname = "Léo", lastname = "Nil", types = "0;0", printed = "4;5", origin = "x@y:01/03/2026 10:00:00;(TREF=1234) cb=ABC123 x qr=XYZ9;qr=;" },
        new() { id = 43, types = "0", printed = "6", origin = "(TREF=55)", scanned = "9$01/01/2026 10:00:00" },
    ];

    private static readonly List<vcloud.v_user> Users = [new() { id = 7, email = "door@venue.fr" }];

    private static string Own(string text) => vcloud.CryptString(text);

    /// <summary>
    /// Decrypted, an own code is BT2, the reservation id, a point and the ticket number from 1:
    /// BT241.002 means reservation 41, slot 1. A reference code runs to 29 characters: the VP row
    /// holds 00001234 and 002, which lead to the reservation with TREF=1234, slot 1. The VO row
    /// with only 25 characters is refused as unreadable.
    /// </summary>
    public static TheoryData<string, string?, int, int> OwnCodes => new()
    {
        // code, expected refusal (null = accepted), reservation id, slot
        { Own("BT241.001"), null, 41, 0 },
        { Own("BT241.002"), "Ticket valide pour ce spectacle mais déjà scanné par door@venue.fr le 14/03/2026 20:01:00", 41, 1 },
        { Own("BT241.003"), "Ticket remboursé", -1, -1 },
        { Own("BT241.004"), "Numéro d'indice invalide pour cette réservation", -1, -1 },
        { Own("BT241.000"), "Numéro d'indice de la réservation invalide", -1, -1 },
        { Own("BT2x.001"), "Numéro de réservation invalide", -1, -1 },
        { Own("BT241.00\uDC01"), "Erreur à la lecture du code", -1, -1 },
        { Own("BT241"), "Code lu invalide", -1, -1 },
        { Own("BT241.1.2"), "Code lu invalide", -1, -1 },
        { Own("XX241.001"), "Code lu incohérent", -1, -1 },
        { Own("BT2"), "Code lu incohérent", -1, -1 },
        { Own("BT299.001"), "Réservation introuvable pour le spectacle sélectionné", -1, -1 },
        { Own("BT243.001"), "Ticket valide pour ce spectacle mais déjà scanné", -1, -1 },
        // reference codes: number at 18..25 read without leading zeros, position at 26..28
        { "VP" + new string('0', 16) + "00001234" + "002", null, 42, 1 },
        { "VO" + new string('9', 16) + "00000055" + "001", "Ticket valide pour ce spectacle mais déjà scanné", -1, -1 },
        { "VB" + new string('0', 16) + "00001234" + "000", "Numéro d'indice invalide pour cette réservation", -1, -1 },
        { "VR" + new string('0', 16) + "00007777" + "001", "Réservation introuvable pour le spectacle sélectionné", -1, -1 },
        { "VO" + new string('0', 16) + "0000123", "Erreur à la lecture du code", -1, -1 },
        { "hello", "Erreur à la lecture du code", -1, -1 },
    };

    [Theory]
    [MemberData(nameof(OwnCodes))]
    public void Own_and_reference_codes(string code, string? refusal, int resid, int rang)
    {
        var o = ScanMatcher.MatchOwn(code, Reserves(), Users, 3, Now);
        Assert.Equal(refusal, o.error);
        // The id and slot columns count for accepted codes only; on a refusal just the text is
        // compared.
        if (refusal is null)
        {
            Assert.Equal(resid, o.reserve!.id);
            Assert.Equal(rang, o.rang);
            // The outcome carries the whole list, with the new mark (user 3, then Now) in its slot
            // and one slot per printed ticket. Reservation 41 keeps the mark of user 7 in slot 1;
            // reservation 42, which had no list, gets two slots with the first one empty.
            var slots = o.scanned!.Split(';');
            Assert.Equal("3$14/03/2026 20:30:05", slots[rang]);
            Assert.Equal(o.reserve.printed.Split(';').Length, slots.Length);
        }
    }

    /// <summary>
    /// The order of the cb= and qr= markers in origin gives the slot: ABC123 is 0, XYZ9 is 1. A
    /// code of an accepted shape that no reservation holds is "introuvable", while one of another
    /// shape, such as AB12cd34EF with its small letters, is "invalide".
    /// </summary>
    public static TheoryData<string, string?, int, int> GatewayCodes => new()
    {
        { "ABC123", null, 42, 0 },
        { "XYZ9", null, 42, 1 },
        { "abc123", "Code invalide", -1, -1 },
        // the third marker has an empty code: it is ticket 2, beyond this reservation's two tickets
        { "", "Numéro d'indice invalide pour cette réservation", -1, -1 },
        { "TICKETAC99", "Réservation introuvable pour le spectacle sélectionné", -1, -1 },
        { "1234567890123456", "Réservation introuvable pour le spectacle sélectionné", -1, -1 },
        { "AB12CD34EF", "Réservation introuvable pour le spectacle sélectionné", -1, -1 },
        { "AB12cd34EF", "Code invalide", -1, -1 },
        { "AB12\uD800D34EF", "Code invalide", -1, -1 },
        { "VP" + new string('0', 16) + "00001234" + "002", "Code invalide", -1, -1 },
    };

    [Theory]
    [MemberData(nameof(GatewayCodes))]
    public void Gateway_codes(string code, string? refusal, int resid, int rang)
    {
        var o = ScanMatcher.MatchGateway(code, Reserves(), Users, 3, Now);
        Assert.Equal(refusal, o.error);
        if (refusal is null)
        {
            Assert.Equal(resid, o.reserve!.id);
            Assert.Equal(rang, o.rang);
        }
    }

    [Fact]
    public void Sounds_follow_the_refusal()
    {
        var rs = Reserves();
        Assert.Equal(ScanSound.refunded, ScanMatcher.MatchOwn(Own("BT241.003"), rs, Users, 3, Now).sound);
        Assert.Equal(ScanSound.badshow, ScanMatcher.MatchOwn(Own("BT299.001"), rs, Users, 3, Now).sound);
        Assert.Equal(ScanSound.invalidcode, ScanMatcher.MatchOwn("zz", rs, Users, 3, Now).sound);
        Assert.Equal(ScanSound.alreadyscanned, ScanMatcher.MatchOwn(Own("BT241.002"), rs, Users, 3, Now).sound);
        // Reservation 41 has three tickets, so number 9 is out of range.
        Assert.Equal(ScanSound.ohno, ScanMatcher.MatchOwn(Own("BT241.009"), rs, Users, 3, Now).sound);
    }

    [Fact]
    public void Accepted_detail_and_sound()
    {
        // Stored with the wire's point, shown as a French device writes amounts.
        using var french = new CultureScope("fr-FR");
        var show = new vcloud.v_show { prices = "Plein:20:0:0:a:b;Enfant:10.5:0:0:a:b;Court:5" };
        // Each type is an index into the show's prices. Type 2 finds "Court:5", which has too few
        // fields, and type 7 finds no entry, so both leave the detail at the name alone. The
        // fourth abo flag is 1, which gives slot 3 its own sound.
        var r = new vcloud.v_reserve { firstname = "Ana", lastname = "Roy", types = "0;1;2;7", printed = "1;1;1;1", origin = "%abo=0,0,0,1%" };
        Assert.Equal(("Ana Roy Plein 20€", ScanSound.yes), ScanMatcher.Accepted(r, 0, show));
        Assert.Equal(("Ana Roy Enfant 10,5€", ScanSound.okenfant), ScanMatcher.Accepted(r, 1, show));
        Assert.Equal(("Ana Roy ", ScanSound.yes), ScanMatcher.Accepted(r, 2, show));
        Assert.Equal(("Ana Roy ", ScanSound.okcarteoff), ScanMatcher.Accepted(r, 3, show));
    }

    [Fact]
    public void Wedge_lines_and_layout_repair()
    {
        Assert.True(ScanMatcher.IsWedgeGateway("1234567890123456"));
        Assert.True(ScanMatcher.IsWedgeGateway("123456789012345678901234"));
        Assert.True(ScanMatcher.IsWedgeGateway("TICKETAC"));
        Assert.False(ScanMatcher.IsWedgeGateway("12345678901234567"));
        // A and Q, and W and Z, trade places between the AZERTY and QWERTY layouts; the question
        // mark stands where an M was meant.
        Assert.Equal("MQAZW", ScanMatcher.RepairLayout("?AQWZ"));
        var own = Own("BT241.001");
        var typed = ScanMatcher.RepairLayout(own);
        // The swaps undo themselves, so one pass over a good code gives what a scanner on the
        // wrong layout would type, and a second pass must bring the code back.
        Assert.Equal(own, ScanMatcher.RepairLayout(typed));
    }

    [Fact]
    public void Counter_counts_printed_seats_only()
    {
        var show = new vcloud.v_show { prices = "Plein:20:0;Repas:15:1;Bad:1" };
        // Slots 0 and 1 are the only ones counted, and only slot 0 is scanned: 1/2. Slot 3 is left
        // out because its tariff, Repas, has 1 in the third field; the last two slots have a
        // tariff that can't be read, and the second reservation's printed value of 0 means no
        // printed ticket.
        var rs = new List<vcloud.v_reserve>
        {
            // seat printed+scanned, seat printed, seat refunded (left out), meal (left out), bad tariff
            new() { types = "0;0;0;1;2;x", printed = "1;2;3;4;5;6", refunded = ";;1", scanned = "5$x;;5$x;5$x" },
            new() { types = "0", printed = "0" },
        };
        Assert.Equal("1/2 scannés (50,00%)", ScanMatcher.Counter(show, rs, CultureInfo.GetCultureInfo("fr-FR")));
        // With no seat at all the share is 0 instead of a division by zero, and the decimal sign
        // comes from the culture passed in.
        Assert.Equal("0/0 scannés (0.00%)", ScanMatcher.Counter(show, [], CultureInfo.InvariantCulture));
    }
}
