/*
 * Checks how ReplyReader.Read turns a reply body into success, text and the lost flag, by channel
 * and by GET or POST. The Rules table holds the expected outcome of each kind of body, and one
 * theory runs each row through channels 1 to 6. Framed and broken build the scrambled bodies with
 * Scrambler under the same mask that is handed to the reader, since another mask would give other
 * texts. The last two tests feed bytes that are not text and random damage, where the reader must
 * still return an outcome.
 */
using System.Text;
using Kestrivalon.Wire;

namespace Kestrivalon.Tests.Wire;

public sealed class ReplyReaderTests
{
    private const byte mask = 0x1F;

    /// <summary>
    /// Each text becomes a token of its own, joined by "$" between "!" and "?". The salt is left to
    /// Scrambler, so the tokens may differ between runs while the texts read back do not.
    /// </summary>
    private static string Framed(params string[] texts) => "!" + string.Join("$", texts.Select(t => Scrambler.Crypt(t, mask))) + "?";

    /// <summary>
    /// A token with its first symbol replaced, so its check fails. The salt is fixed at "AA" so
    /// that both calls give the same token: "*" is 0x2A, XORed with 0x01 it is 0x2B, whose low five
    /// bits are 11, the symbol "B", and "0" takes its place. The "1" branch covers a token that
    /// already starts with "0", which would otherwise stay whole.
    /// </summary>
    private static readonly string broken = "0" + Scrambler.Crypt("*OKI*tail", mask, 'A', 'A')[1..] is var b && b != Scrambler.Crypt("*OKI*tail", mask, 'A', 'A')
        ? b
        : "1" + Scrambler.Crypt("*OKI*tail", mask, 'A', 'A')[1..];

    private const string U = ReplyReader.unreadable;

    // Body (null: no answer), then what channels 1, 2-5 and 6 make of it after a GET, then after a POST.
    // "+x" is a success with payload x, "-x" an error with text x.
    public static TheoryData<string, string?, string, string, string, string> Rules => new()
    {
        { "framed success", Framed("*OKI*12"), "+12", "+12", "+12", "+12" },
        { "framed in pieces", Framed("*OKI*1", "2\u00013"), "+12\u00013", "+12\u00013", "+12\u00013", "+12\u00013" },
        { "framed error", Framed("*NO2 marie"), "-*NO2 marie", "-*NO2 marie", "-*NO2 marie", "-*NO2 marie" },
        { "framed oki alone", Framed("*OKI*"), "+", "+", "-*OKI*", "+" },
        { "framed second piece fails", "!" + Scrambler.Crypt("*OKI*first", mask) + "$" + broken + "?", "-" + U, "-" + U, "-" + U, "-" + U },
        { "framed first piece fails", "!" + broken + "?", "-" + U, "-" + U, "-" + U, "-" + U },
        { "framed empty inside", "!?", "-!?", "-err", "-err", "-err" },
        { "plain success", "*OKI*12", "+12", "+12", "+12", "+12" },
        { "plain oki alone", "*OKI*", "+", "+", "-*OKI*", "+" },
        { "plain oki and one", "*OKI*x", "+x", "+x", "+x", "+x" },
        { "plain error", "*NO2 verrou", "-*NO2 verrou", "-*NO2 verrou", "-*NO2 verrou", "-*NO2 verrou" },
        { "plain too short", "**", "-**", "-err", "-err", "-err" },
        { "neither", "abc", "-abc", "-err", "-err", "-err" },
        { "bang without question mark", "!abc", "-!abc", "-err", "-err", "-err" },
        { "php warning", "Warning: mysqli", "-Warning: mysqli", "-err", "-err", "-err" },
        { "empty body", "", "-", "-err", "-err", "-err" },
        { "no answer", null, "-err", "-err", "-err", "-err" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_channel_reads_each_kind_of_body_by_its_rule(string what, string? body, string ch1, string ch2to5, string ch6, string post)
    {
        // Null stays null, since no answer and an empty body have rows of their own: on channel 1
        // a GET gives "-err" for the first and "-" for the second.
        var bytes = body is null ? null : Encoding.UTF8.GetBytes(body);
        static string Show(ReplyOutcome o) => (o.success ? "+" : "-") + o.text;
        Assert.True(ch1 == Show(ReplyReader.Read(1, false, bytes, mask)), what + " on channel 1");
        for (var c = 2; c <= 5; c++) Assert.True(ch2to5 == Show(ReplyReader.Read(c, false, bytes, mask)), what + " on channel " + c);
        Assert.True(ch6 == Show(ReplyReader.Read(6, false, bytes, mask)), what + " on channel 6");
        // POSTs travel on channels 1 and 3.
        Assert.Equal(post, Show(ReplyReader.Read(1, true, bytes, mask)));
        Assert.Equal(post, Show(ReplyReader.Read(3, true, bytes, mask)));
    }

    [Theory]
    [InlineData("framed", false)]
    [InlineData("plain error", false)]
    [InlineData("broken piece", true)]
    [InlineData("garbage", true)]
    [InlineData("none", true)]
    public void Only_a_reply_that_cannot_be_read_counts_as_lost(string what, bool lost)
    {
        // Names without an arm, here "none", give null, the case of no answer. A refusal such as
        // "*ERR*refus" was read in full, so it is an error but not lost.
        var body = what switch
        {
            "framed" => Framed("*OKI*1"),
            "plain error" => "*ERR*refus",
            "broken piece" => "!" + Scrambler.Crypt("*OKI*a", mask) + "$" + broken + "?",
            "garbage" => "<html>502</html>",
            _ => null,
        };
        var bytes = body is null ? null : Encoding.UTF8.GetBytes(body);
        foreach (var post in new[] { false, true })
            Assert.True(lost == ReplyReader.Read(1, post, bytes, mask).lost, what + (post ? " POST" : " GET"));
    }

    [Fact]
    public void A_body_that_is_not_utf8_is_read_not_thrown()
    {
        // 0xC3 opens a two-byte sequence that 0x28 cannot continue, and 0xFF and 0xFE never occur
        // in UTF-8.
        var o = ReplyReader.Read(1, false, [0xC3, 0x28, 0xFF, 0xFE], mask);
        Assert.False(o.success);
    }

    [Fact]
    public void No_body_makes_the_reply_reading_throw()
    {
        // The fixed seed makes a failing body come up again on the next run.
        var random = new Random(1234);
        var good = Encoding.UTF8.GetBytes(Framed("*OKI*a", "b"));
        for (var i = 0; i < 20_000; i++)
        {
            byte[] body;
            if (i % 2 == 0)
            {
                body = (byte[])good.Clone();
                // One to four bytes are overwritten, then one body in three is cut, possibly down
                // to nothing.
                for (var k = random.Next(1, 5); k > 0; k--) body[random.Next(body.Length)] = (byte)random.Next(256);
                if (random.Next(3) == 0) body = body[..random.Next(body.Length)];
            }
            else
            {
                body = new byte[random.Next(0, 60)];
                random.NextBytes(body);
                if (body.Length > 2 && random.Next(2) == 0)
                {
                    // Framing marks on random bytes take some bodies beyond the first look at
                    // their ends.
                    body[0] = (byte)"!*"[random.Next(2)];
                    body[^1] = (byte)'?';
                }
            }
            var o = ReplyReader.Read(random.Next(1, 7), random.Next(2) == 0, body, (byte)random.Next(256));
            Assert.NotNull(o.text);
        }
    }
}
