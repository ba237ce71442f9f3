/*
 * Checks the builders behind paper tickets and e-tickets, with no printer or mail server: each
 * test passes in values and compares the bytes or text returned. On the paper side a QR image
 * becomes a raster command, which PrintedTicket takes apart and reads back to the reservation. On
 * the e-ticket side tariff and show names become entries, entries are packed into links, and links
 * go into a message body. Tests whose result depends on the culture set fr-FR for their own
 * duration.
 */
using Kestrivalon.BoxOffice.Etickets;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.BoxOffice.Printing;
using Kestrivalon.Tests.BoxOffice.Payment;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Tests.BoxOffice.Printing;

public sealed class TicketLayoutTests
{
    /// <summary>
    /// Starts all white and stores row by row from the top, so pixel (9, 1) of a texture 10 wide is
    /// at index 19.
    /// </summary>
    private static QrTexture Texture(int w, int h, params (int x, int y, RgbaColour c)[] pixels)
    {
        var all = Enumerable.Repeat(QrTexture.white, w * h).ToArray();
        foreach (var (x, y, c) in pixels) all[y * w + x] = c;
        return new QrTexture(w, h, all);
    }

    [Fact]
    public void The_raster_command_rounds_rows_to_bytes_then_enlarges_each_pixel_most_significant_bit_first()
    {
        // Ten pixels wide: two bytes a row before the enlargement, eight after it.
        var image = Texture(10, 2, (1, 0, QrTexture.black), (9, 1, new RgbaColour(0.2f, 0.2f, 0.2f, 1f)));
        // Ten pixels round up to 16 dots, or 2 bytes; enlarged four times, that makes 8 bytes a
        // row and 2 * 4 = 8 rows. The header gives both sizes low byte first, and the dark grey
        // pixel counts as black.
        var c = RasterImage.Command(image, 4);

        Assert.Equal([0x1D, 0x76, 0x30, 0x33, 8, 0, 8, 0], c[..8]);
        Assert.Equal(8 + 8 * 8, c.Length);
        for (var row = 0; row < 8; row++)
        {
            var bytes = c[(8 + row * 8)..(8 + row * 8 + 8)];
            // Pixel 1 of the top row: dots 4 to 7 of the first byte; pixel 9 of the bottom row: dots 36 to 39.
            byte[] expected = row < 4 ? [0x0F, 0, 0, 0, 0, 0, 0, 0] : [0, 0, 0, 0, 0x0F, 0, 0, 0];
            Assert.Equal(expected, bytes);
        }

        // Without enlargement, pixels 1 and 9 are each the second bit of their byte, 0x80 >> 1 =
        // 0x40.
        Assert.Equal([0x1D, 0x76, 0x30, 0x33, 2, 0, 2, 0, 0x40, 0x00, 0x00, 0x40], RasterImage.Command(image, 1));
    }

    /// <summary>
    /// Alpha counts like the colours. The tolerance lies between a millionth, still white, and a
    /// hundred-thousandth, already black.
    /// </summary>
    public static TheoryData<float, float, float, float, bool> Colours => new()
    {
        { 1f, 1f, 1f, 1f, false },
        { 0f, 0f, 0f, 1f, true },
        // A see-through white is no paper white.
        { 1f, 1f, 1f, 0f, true },
        { 0.99999f, 1f, 1f, 1f, true },
        { 0.999999f, 1f, 1f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Only_opaque_white_stays_white(float r, float g, float b, float a, bool black) =>
        Assert.Equal(black, QrTexture.IsBlack(new RgbaColour(r, g, b, a)));

    /// <summary>
    /// The key is the room number plus 31, cut to one byte: 1 gives 0x20, 225 gives 256 and so
    /// 0x00, 300 gives 331 - 256 = 0x4B.
    /// </summary>
    [Theory]
    [InlineData(1, 0x20)]
    [InlineData(2, 0x21)]
    [InlineData(225, 0x00)]
    [InlineData(300, 0x4B)]
    public void Each_room_prints_the_logo_stored_under_its_own_key(int roomid, int key) =>
        Assert.Equal([0x1D, 0x28, 0x4C, 0x06, 0x00, 0x30, 0x45, 0x20, (byte)key, 0x01, 0x01], EscPos.StoredLogo(roomid));

    /// <summary>
    /// The payload is BT2, the reservation, a dot and the position padded to three digits, so
    /// BT25.012 is reservation 5; a longer position such as 1000 is not cut.
    /// </summary>
    [Theory]
    [InlineData(123, 4, "BT2123.004")]
    [InlineData(5, 12, "BT25.012")]
    [InlineData(77, 1000, "BT277.1000")]
    public void The_ticket_code_names_the_reservation_and_the_position_and_reads_back_from_its_image(int reserveid, int position, string payload)
    {
        Assert.Equal(payload, TicketQr.Payload(reserveid, position));
        var code = TicketQr.Code(reserveid, position);
        Assert.Matches("^[0-9A-V]+$", code);

        var image = TicketQr.Image(code);
        Assert.Equal(image.width, image.height);
        // The centre command must come first, because PrintedTicket finds the image by those bytes
        // followed by the raster header.
        var ticket = new PrintedTicket([.. EscPos.centre, .. RasterImage.Command(image, 4)]);
        Assert.Equal(code, ticket.Code());
        Assert.Equal(payload, ticket.Payload());
    }

    /// <summary>
    /// Lower-case à, ç, é, ê, î and ù lose their accent, while ë and û keep theirs. An É that is
    /// already a capital stays as it is.
    /// </summary>
    [Theory]
    [InlineData("Fête à l'école", "FETE A L'ECOLE")]
    [InlineData("", "")]
    [InlineData("Noël où ça brûle", "NOËL OU CA BRÛLE")]
    [InlineData("Élise et île", "ÉLISE ET ILE")]
    public void Show_names_of_e_tickets_go_in_capitals_without_the_accents_the_page_lacks(string name, string upper)
    {
        using var _ = new CultureScope("fr-FR");
        Assert.Equal(upper, printandpay.mytoupper(name));
    }

    /// <summary>
    /// A tariff matching none of the four known words falls back to S, and one without "enfant", in
    /// whatever case, to A.
    /// </summary>
    [Theory]
    [InlineData("Place Enfant Lumavert", "LU", "E")]
    [InlineData("gavrille plein", "GA", "A")]
    [InlineData("Repas enfant", "R", "E")]
    [InlineData("Boisson", "B", "A")]
    [InlineData("Plein tarif", "S", "A")]
    [InlineData("ENFANT", "S", "E")]
    public void Tariff_names_give_the_category_and_age_codes(string tariff, string category, string age)
    {
        Assert.Equal(category, EticketLinks.Category(tariff));
        Assert.Equal(age, EticketLinks.Age(tariff));
    }

    [Fact]
    public void An_entry_holds_its_ten_fields_with_the_price_in_the_current_culture()
    {
        using var _ = new CultureScope("fr-FR");
        // The star separates fields and the dollar sign separates entries, so both become spaces
        // in the show name; hence the two spaces before ROIS.
        var entry = EticketLinks.Entry("LA NUIT*DES $ROIS", new DateTime(2025, 6, 7, 20, 30, 0), 12m, "Repas Enfant");
        Assert.Equal("LA NUIT DES  ROIS*07/06/2025*20:30*12,00 euros*R*E", entry);
        // Entry gives six fields and Full appends four, the first of them the 123; "4 KV 17" is a
        // single field.
        Assert.Equal(entry + "*123*4 KV 17*Salle 1*CODE", EticketLinks.Full(entry, 123, 4, 17, "Salle 1", "CODE"));
    }

    [Fact]
    public void Entries_are_packed_into_links_closed_once_they_reach_1900_characters()
    {
        const string prefix = "https://h.test/zv/xyz/etickets4.php?r=";
        // Each entry takes nearly 300 characters once escaped, so six stay under 1900 and the
        // seventh goes past it: 13 entries make a link of seven and one of six.
        var entries = Enumerable.Range(1, 13).Select(k => $"SPECTACLE {k}*" + new string('X', 280)).ToList();

        var links = EticketLinks.Links(prefix, entries);

        var unpacked = links.SelectMany(l => Uri.UnescapeDataString(l[prefix.Length..]).Split('$')).ToList();
        // Comparing the whole list shows that no entry is lost, repeated, reordered or split
        // between links.
        Assert.Equal(entries, unpacked);
        Assert.All(links, l => Assert.StartsWith(prefix, l));
        // The last link is left out, since it may end short when the entries run out.
        for (var i = 0; i < links.Count - 1; i++)
        {
            Assert.True(links[i].Length >= EticketLinks.linklength, $"link {i} closed early");
            // Without its last entry it was still short: it was closed by that entry.
            var parts = Uri.UnescapeDataString(links[i][prefix.Length..]).Split('$');
            Assert.True((prefix + Uri.EscapeDataString(string.Join('$', parts[..^1]))).Length < EticketLinks.linklength);
        }
        Assert.True(links.Count >= 2);

        // When the last entry itself closes a link, no empty link follows.
        var exact = unpacked.Take(Uri.UnescapeDataString(links[0][prefix.Length..]).Split('$').Length).ToList();
        Assert.Single(EticketLinks.Links(prefix, exact));
        Assert.Empty(EticketLinks.Links(prefix, []));
    }

    [Fact]
    public void The_message_names_each_link_and_counts_them_when_there_are_several()
    {
        // A single link gets the singular sentence and a label without a number, which leaves a
        // space before the closing tag.
        var one = EticketLinks.Body(["https://a/1"], "<p>Sig</p>");
        Assert.Equal(
            "<html><body><p>Bonjour,</p><p>Suite à votre achat, veuillez trouver ci-dessous un lien vers vos eTickets.</p>"
            + "<p>Vous pouvez présenter le soir du spectacle une impression de ces tickets ou la version numérique sur votre téléphone</p><p></p>"
            + "<p><a href=\"https://a/1\">Lien vers eTickets </a></p><p>Merci</p><p>Sig</p>", one);

        var two = EticketLinks.Body(["https://a/1", "https://a/2"], "");
        Assert.Contains("ci-dessous des liens vers vos eTickets.", two);
        Assert.Contains("<p><a href=\"https://a/1\">Lien vers eTickets 1/2</a></p><p><a href=\"https://a/2\">Lien vers eTickets 2/2</a></p><p>Merci</p>", two);
    }

    /// <summary>
    /// Null and empty give false instead of throwing. The trailing line feed must be refused,
    /// though in a .NET pattern $ alone also matches just before one. The long dotted input ending
    /// in "!" is of a kind that can make a backtracking pattern very slow.
    /// </summary>
    [Theory]
    [InlineData("jeanne.dupont@exemple.test", true)]
    [InlineData("a@bc.fr", true)]
    [InlineData("ab-c@sous.domaine.com", true)]
    [InlineData("x@192.168.0.1", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("jeanne.dupont@exemple", false)]
    [InlineData("a@b.fr\n", false)]
    [InlineData("a b@c.fr", false)]
    [InlineData("a@b.france", false)]
    [InlineData("a.a.a.a.a.a.a.a.a.a.a.a.a.a.a.a.a.a.a.a.a.a.a.a.a.a.a.a.a.a.a.a.a.a!", false)]
    public void E_mail_addresses_are_checked_whole(string? email, bool valid) =>
        Assert.Equal(valid, eticket.ValidateEmail(email));
}
