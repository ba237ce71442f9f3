/*
 * Checks the Scrambler codec both ways with fixed vectors, random texts, damaged tokens and framed
 * replies. A token holds the text XORed with two masked salt letters in turn, then those letters,
 * then four hexadecimal check digits, written five bits to a symbol. The slow Literal methods
 * follow these steps bit by bit and serve as the reference: LiteralToken writes, LiteralText
 * reads, and both use LiteralCrc. PieceByPiece does the same for framed replies, but reads its
 * pieces with DecryptString, so it is only as good as the tests of that method. The random texts
 * come from fixed seeds.
 */
using Kestrivalon.Wire;

namespace Kestrivalon.Tests.Wire;

public sealed class ScramblerTests
{
    /// <summary>The check as the protocol states it: whole unit into the register, eight shifts, no table.</summary>
    private static ushort LiteralCrc(IEnumerable<int> units)
    {
        // The register starts at 0xFFFF, so no units at all give 0xFFFF. A unit above 0xFF goes in
        // whole but still gets only eight shifts, so its high byte counts in the check although a
        // token never carries it.
        var r = 0xFFFF;
        foreach (var u in units)
        {
            r ^= u;
            for (var k = 0; k < 8; k++) r = (r & 1) != 0 ? (r >> 1) ^ 0xA001 : r >> 1;
        }
        return (ushort)r;
    }

    // Tokens worked out from the protocol's own steps by a separate reading of them (not this
    // code). The first symbols of "ABCD" by hand, mask 0x1F, salt "AB": x = 0x40 0x40 0x42 0x46;
    // 0x40 least significant bit first is 0000 0010, so the first group is 00000 = "0", the next
    // takes 010 and the two low bits (00) of the second 0x40: 00010 = 2 = "2", then bits 2-6 of
    // that byte, 00001 read from the low end = 16 = "G".
    public static TheoryData<string, byte, char, char, string> Vectors => new()
    {
        { "", 0x1F, 'A', 'A', "1AG86OOCH1" },
        { "", 0x00, 'Y', 'B', "PIG8MO8C23" },
        { "ABCD", 0x1F, 'A', 'B', "02G4435822PG3Q4C" },
        { "LOGIN*marie*s3cret", 0x1F, 'K', 'Q', "7INO4CL8RHP0NS1FEREG7H0D3JRAM55AHPD46P0" },
        { "GETOWNERS", 0xFF, 'Y', 'Y', "U07Q0BO1N07M054BPIOIJS8C" },
        { "GETOWNERS", 0x00, 'C', 'D', "7AH8L7TAEAH4L9D84IDGJIH6" },
        { "*OKI*12", 0x5A, 'M', 'N', "2B16G18CRJUQ47166RC86" },
        { "caf\u00e9 \u00ff\u0001\u0002", 0x1F, 'E', 'T', "6BT6MUN4B71CH2HANHPAJP0" },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Fixed_tokens_come_out_and_read_back(string text, byte mask, char s0, char s1, string token)
    {
        Assert.Equal(token, Scrambler.Crypt(text, mask, s0, s1));
        // The start value differs from every expected text, so the rows with an empty text prove
        // that the output is really written.
        var back = "unchanged";
        Assert.True(Scrambler.DecryptString(token, ref back, mask));
        Assert.Equal(text, back);
        // The same token read in lower case.
        var lower = "";
        Assert.True(Scrambler.DecryptString(token.ToLowerInvariant(), ref lower, mask));
        Assert.Equal(text, lower);
    }

    [Fact]
    public void A_token_is_one_symbol_per_five_bits_of_text_salt_and_check()
    {
        // 4 and 9 fill their last symbol exactly (80 and 120 bits); the other lengths leave filler
        // bits in it.
        foreach (var n in new[] { 0, 1, 4, 5, 9, 10, 11, 1000 })
        {
            var token = Scrambler.Crypt(new string('x', n), 0x1F, 'B', 'C');
            // Two salt letters and four check digits add six bytes to the text, and adding 4
            // before dividing by 5 rounds up. No text gives 48 bits and so 10 symbols; four
            // characters give 80 bits and 16 symbols.
            Assert.Equal((8 * (n + 6) + 4) / 5, token.Length);
            Assert.Matches("^[0-9A-V]*$", token);
        }
        Assert.Equal(10, Scrambler.Crypt("", 0x1F).Length);
        Assert.Equal(16, Scrambler.Crypt("abcd", 0x1F).Length);
    }

    [Fact]
    public void Texts_round_trip_at_every_mask_and_salt()
    {
        var random = new Random(20240611);
        // Holds every value a text unit can have and still fit in the one byte a token gives it.
        var latin1 = new string(Enumerable.Range(0, 256).Select(i => (char)i).ToArray());
        var texts = new List<string> { "", "a", "*OKI*", latin1, "GETSHOWS6*12\u00011\u0002x" };
        for (var i = 0; i < 40; i++)
            texts.Add(new string(Enumerable.Range(0, random.Next(0, 300)).Select(_ => (char)random.Next(0, 256)).ToArray()));
        texts.Add(new string(Enumerable.Range(0, 70_000).Select(_ => (char)random.Next(0, 256)).ToArray()));
        foreach (var mask in new byte[] { 0x00, 0x01, 0x1F, 0x5A, 0xFF })
            foreach (var text in texts)
            {
                // Next(25) ends at 24, so the salts run from "A" to "Y", the range SaltFor keeps
                // to as well.
                var s0 = (char)('A' + random.Next(25));
                var s1 = (char)('A' + random.Next(25));
                var back = "";
                Assert.True(Scrambler.DecryptString(Scrambler.Crypt(text, mask, s0, s1), ref back, mask));
                Assert.Equal(text, back);
            }
    }

    /// <summary>The token as the protocol's steps make it, one bit at a time.</summary>
    private static string LiteralToken(string text, byte mask, char s0, char s1)
    {
        // The mask limits only what is XORed into the text; the salt letters themselves are
        // appended unmasked, because the reader needs them to undo the XOR.
        var salt = new[] { s0, s1 };
        var b = text.Select((c, i) => c ^ (salt[i % 2] & mask)).Concat([s0, s1]).ToList();
        // The check covers the scrambled text and the salt, and goes in as four lower-case
        // hexadecimal characters, not as two raw bytes.
        b.AddRange(LiteralCrc(b).ToString("x4").Select(c => (int)c));
        // Only the low eight bits of a unit become token bits, least significant first. A larger
        // unit has by then gone whole into the check, which is why its token cannot read back.
        var bits = b.SelectMany(u => Enumerable.Range(0, 8).Select(k => (u >> k) & 1)).ToList();
        var token = new System.Text.StringBuilder();
        // Bits missing from the last group count as zero, and these are the filler bits at the top
        // of the last symbol.
        for (var g = 0; g < bits.Count; g += 5)
            token.Append(Scrambler.alphabet[Enumerable.Range(0, 5).Sum(k => g + k < bits.Count ? bits[g + k] << k : 0)]);
        return token.ToString();
    }

    [Fact]
    public void Long_texts_give_the_protocols_token_and_a_changed_symbol_anywhere_fails()
    {
        // Lengths around every block the codec works in, units up to 0xFF.
        var random = new Random(26);
        // And lengths straddling the chunks the codec goes through, on the way out (text units)
        // and on the way back (text bytes, six fewer than the token's).
        const int c = Scrambler.chunk;
        // The ranges go six to either side of one chunk, because a text and its token's bytes
        // differ by six and so cross the boundary at different lengths.
        foreach (var n in Enumerable.Range(0, 80).Concat([127, 128, 129, 1000, 4099]).Concat(Enumerable.Range(c - 6, 13)).Concat([2 * c - 1, 2 * c, 2 * c + 1]))
        {
            var text = new string(Enumerable.Range(0, n).Select(_ => (char)random.Next(0, 256)).ToArray());
            var mask = (byte)random.Next(256);
            var token = Scrambler.Crypt(text, mask, 'D', 'W');
            Assert.Equal(LiteralToken(text, mask, 'D', 'W'), token);
            var back = "";
            Assert.True(Scrambler.DecryptString(token, ref back, mask));
            Assert.Equal(text, back);
            if (n < 20) continue;
            // Leaving out the last ten symbols keeps the flipped bit inside the text: the lowest
            // bit of the highest symbol picked lies at 8n - 3 at most. In a check digit the flip
            // could merely change a letter's case and still pass.
            var i = random.Next(token.Length - 10);
            var bad = token[..i] + Scrambler.alphabet[Scrambler.alphabet.IndexOf(token[i]) ^ 1] + token[(i + 1)..];
            var kept = "kept";
            Assert.False(Scrambler.DecryptString(bad, ref kept, mask));
            Assert.Equal("kept", kept);
        }
    }

    [Fact]
    public void A_different_mask_reads_a_different_text_but_passes_the_check()
    {
        // The check covers the scrambled bytes, so only the text shows a mask mismatch.
        var token = Scrambler.Crypt("LOGIN*a*b", 0x1F, 'K', 'Q');
        var back = "";
        // With mask 0x00 the salt takes nothing away, so the first unit stays as it was sent: "L"
        // (0x4C) XOR 0x0B is 0x47, read as "G".
        Assert.True(Scrambler.DecryptString(token, ref back, 0x00));
        Assert.NotEqual("LOGIN*a*b", back);
    }

    [Fact]
    public void The_salt_follows_the_tick_and_changes_the_token_but_not_the_text()
    {
        Assert.Equal(Scrambler.SaltFor(123_456), Scrambler.SaltFor(123_456));
        var salts = Enumerable.Range(0, 2000).Select(t => Scrambler.SaltFor(t)).ToList();
        Assert.All(salts, s => Assert.InRange(s.s0, 'A', 'Y'));
        Assert.All(salts, s => Assert.InRange(s.s1, 'A', 'Y'));
        // 25 different letters within "A" to "Y" means that each of them comes up in the 2000
        // ticks.
        Assert.Equal(25, salts.Select(s => s.s0).Distinct().Count());
        Assert.Equal(25, salts.Select(s => s.s1).Distinct().Count());

        // The tick source is shared by the whole process, so it is put back in the finally block;
        // otherwise later tests would go on with the frozen tick.
        var saved = Scrambler.ticksource;
        try
        {
            var tick = 1000L;
            // The lambda captures the variable, not its value, so setting tick below moves the
            // codec's clock without a new source.
            Scrambler.ticksource = () => tick;
            var a = Scrambler.Crypt("SCAN*1*2", 0x1F);
            var same = Scrambler.Crypt("SCAN*1*2", 0x1F);
            // Neighbouring ticks may share a salt, so this looks for the first one that differs;
            // First throws if none of the 100 does.
            tick = Enumerable.Range(1001, 100).First(t => Scrambler.SaltFor(t) != Scrambler.SaltFor(1000));
            var b = Scrambler.Crypt("SCAN*1*2", 0x1F);
            Assert.Equal(a, same);
            Assert.NotEqual(a, b);
            string ta = "", tb = "";
            Assert.True(Scrambler.DecryptString(a, ref ta, 0x1F));
            Assert.True(Scrambler.DecryptString(b, ref tb, 0x1F));
            Assert.Equal(ta, tb);
        }
        finally
        {
            Scrambler.ticksource = saved;
        }
    }

    [Fact]
    public void Changing_a_real_bit_of_a_token_fails_it_and_filler_bits_do_not_matter()
    {
        foreach (var text in new[] { "", "a", "ab", "abc", "LOGIN*marie*s3cret", new string('z', 99) })
        {
            var token = Scrambler.Crypt(text, 0x1F, 'P', 'J');
            for (var i = 0; i < token.Length; i++)
            {
                // Bit 0 of a symbol is always a real bit, the last symbol's included.
                var v = Scrambler.alphabet.IndexOf(token[i]);
                // XOR 1 flips the symbol's lowest bit, which is bit 5 * i of the token.
                var bad = token[..i] + Scrambler.alphabet[v ^ 1] + token[(i + 1)..];
                var kept = "kept";
                if (Scrambler.DecryptString(bad, ref kept, 0x1F))
                {
                    // Bit 5 of a check digit "a"-"f" makes it "A"-"F": the same value, the same text.
                    var bit = 5 * i;
                    // The check digits start after the text and the two salt letters, at bit 8 *
                    // (length + 2), and bit % 8 == 5 is the case bit of a character. With an empty
                    // text they start at bit 16, so only symbol 9, at bit 45, may be changed and
                    // still pass.
                    Assert.True(bit >= 8 * (text.Length + 2) && bit % 8 == 5, $"{text.Length} chars, symbol {i}");
                    Assert.Equal(text, kept);
                }
                else
                {
                    Assert.Equal("kept", kept);
                }
            }
            // Zero to four bits are left over in the last symbol. An empty text has 50 - 48 = 2 of
            // them, while 99 letters make 840 bits, exactly 168 symbols, and skip this step.
            var filler = 5 * token.Length - 8 * (text.Length + 6);
            if (filler > 0)
            {
                // Filler sits at the high end of the symbol, so if there is any, bit 4 belongs to
                // it.
                var last = Scrambler.alphabet.IndexOf(token[^1]) ^ (1 << 4);
                var padded = token[..^1] + Scrambler.alphabet[last];
                var back = "";
                Assert.True(Scrambler.DecryptString(padded, ref back, 0x1F));
                Assert.Equal(text, back);
            }
        }
    }

    /// <summary>
    /// The last row is ten "€", long enough for a token. Each reads by its low byte 0xAC as the
    /// value 21, which makes the first check character 0x5A, "Z", not a hexadecimal digit.
    /// </summary>
    public static TheoryData<string> Refused => new()
    {
        "",
        "0",
        "123456789",          // 45 bits: five bytes, below six
        "1AG86OOCH",          // a good token less its last symbol
        "ZZZZZZZZZZZZ",       // check digits that are not hexadecimal
        "1AG86OOC$1",         // "$" is not a symbol: its value breaks the token
        "\u20ac\u20ac\u20ac\u20ac\u20ac\u20ac\u20ac\u20ac\u20ac\u20ac",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Malformed_tokens_fail_and_leave_the_output_alone(string token)
    {
        var kept = "kept";
        Assert.False(Scrambler.DecryptString(token, ref kept, 0x1F));
        Assert.Equal("kept", kept);
    }

    [Fact]
    public void A_character_above_one_byte_scrambles_but_never_reads_back()
    {
        Assert.False(Scrambler.CanCarry("caf\u00e9 \u20ac"));
        Assert.True(Scrambler.CanCarry("caf\u00e9 \u00ff"));
        foreach (var text in new[] { "\u20ac", "prix 12\u20ac", "\u0100", "LOGIN*marie*p\u0153ss" })
        {
            // "€" under salt "A" becomes 0x20AD and travels as 0xAD, but the check was taken over
            // 0x20AD, so the reader's own check over the bytes disagrees.
            var token = Scrambler.Crypt(text, 0x1F, 'A', 'B');
            var kept = "kept";
            Assert.False(Scrambler.DecryptString(token, ref kept, 0x1F), text);
        }
        // By hand from the separate reading: "€" with mask 0x1F and salt "AB".
        Assert.Equal("DDG44S06K9E0", Scrambler.Crypt("\u20ac", 0x1F, 'A', 'B'));
    }

    /// <summary>
    /// The rows fix the framing rules: one "$" may close the reply after a good piece, but an empty
    /// piece anywhere else fails, as in "$$", a leading "$" or an empty reply.
    /// </summary>
    public static TheoryData<string, string, bool> Pieces
    {
        get
        {
            var t1 = Scrambler.Crypt("*OKI*", 0x1F, 'C', 'D');
            var t2 = Scrambler.Crypt("first\u0001second", 0x1F, 'X', 'Y');
            // Changing the first symbol alters at most five neighbouring bits, which a 16-bit CRC
            // always catches. "1" is the way out if the token already starts with "0".
            var bad = "0" + t2[1..] == t2 ? "1" + t2[1..] : "0" + t2[1..];
            return new()
            {
                { t1 + "$" + t2, "*OKI*first\u0001second", true },
                { t1 + "$", "*OKI*", true },
                { t1 + "$" + t2 + "$", "*OKI*first\u0001second", true },
                { t1 + "$$" + t2, "*OKI*", false },
                { t1, "*OKI*", true },
                { t1.ToLowerInvariant() + "$" + t2, "*OKI*first\u0001second", true },
                { "", "", false },
                { "$", "", false },
                { "$" + t1, "", false },
                { t1 + "$" + bad, "*OKI*", false },
                { bad + "$" + t1, "", false },
                { t1 + "$" + t2 + "$" + bad + "$" + t1, "*OKI*first\u0001second", false },
                { t1 + "$" + "ABC", "*OKI*", false },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Framed_pieces_join_until_the_first_that_fails(string inside, string expected, bool ok)
    {
        // Unlike DecryptString, which leaves its output alone on failure, this one hands back the
        // text of the pieces before the failed one.
        Assert.Equal(ok, Scrambler.DecryptString2(inside, out var text, 0x1F));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void Many_pieces_join_in_order()
    {
        var random = new Random(7);
        // Neighbouring pieces use different letters, so pieces joined in the wrong order show up.
        // A length may also be 0.
        var parts = Enumerable.Range(0, 50).Select(i => new string((char)('a' + i % 26), random.Next(0, 3000))).ToList();
        var inside = string.Join("$", parts.Select(p => Scrambler.Crypt(p, 0x5A)));
        Assert.True(Scrambler.DecryptString2(inside, out var text, 0x5A));
        Assert.Equal(string.Concat(parts), text);
    }

    /// <summary>The token read back as the protocol's steps say, the check over the low bytes of the symbols' values.</summary>
    private static string? LiteralText(string token, byte mask)
    {
        var bits = token.SelectMany(c =>
        {
            var l = c & 0xFF;
            // Codes up to "9" count from 48 and the rest from 55, and & 31 wraps the result into a
            // symbol's range. "a" gives 42 and so 10, as "A" does; "$" gives -12 and so 20, the
            // value of "K".
            var v = (l <= 57 ? l - 48 : l - 55) & 31;
            return Enumerable.Range(0, 5).Select(k => (v >> k) & 1);
        }).ToList();
        // The whole-number division drops the filler bits, fewer than eight, left after the last
        // full byte.
        var b = Enumerable.Range(0, bits.Count / 8).Select(j => Enumerable.Range(0, 8).Sum(k => bits[8 * j + k] << k)).ToList();
        // Two salt letters and four check digits are the least a token holds, even for an empty
        // text.
        if (b.Count < 6) return null;
        var hex = new string(b.Skip(b.Count - 4).Select(x => (char)x).ToArray());
        // Takes upper and lower case digits alike, which is why a check letter with its case bit
        // flipped still passes.
        if (!ushort.TryParse(hex, System.Globalization.NumberStyles.AllowHexSpecifier, null, out var check)) return null;
        if (LiteralCrc(b.Take(b.Count - 4)) != check) return null;
        // Counted from the end, the four check digits are preceded by the salt, so its letters are
        // the sixth and fifth from last.
        var salt = new[] { b[^6] & mask, b[^5] & mask };
        return new string(b.Take(b.Count - 6).Select((x, i) => (char)(x ^ salt[i % 2])).ToArray());
    }

    [Fact]
    public void A_foreign_character_anywhere_in_a_block_reads_as_its_low_byte_says()
    {
        // Each character stands for the value of its low byte, in the vector blocks as in the
        // last symbols: upper or lower case, a byte above 127, a "$" inside a lone token, a unit
        // above one byte whose low byte is a symbol's.
        var random = new Random(2601);
        var text = new string(Enumerable.Range(0, 45).Select(_ => (char)random.Next(32, 256)).ToArray());
        var token = Scrambler.Crypt(text, 0x1F, 'G', 'M');
        var foreign = new[] { 'W', 'z', 'k', '$', '\u0080', '\u00cb', '\u0124', '\u014b', '\u20ac', ':', '@' };
        for (var i = 0; i < token.Length; i++)
            foreach (var f in foreign)
            {
                var bad = token[..i] + f + token[(i + 1)..];
                // Some replacements are harmless: "W" comes to 32, wraps to 0 and reads as "0", so
                // where a "0" stood the token still passes. The reference decides this case by
                // case.
                var expected = LiteralText(bad, 0x1F);
                var back = "kept";
                Assert.Equal(expected is not null, Scrambler.DecryptString(bad, ref back, 0x1F));
                Assert.Equal(expected ?? "kept", back);
            }
    }

    [Fact]
    public void A_unit_above_one_byte_anywhere_in_a_long_text_gives_the_protocols_token()
    {
        var random = new Random(2602);
        const int c = Scrambler.chunk;
        var text = new string(Enumerable.Range(0, 2 * c + 100).Select(_ => (char)random.Next(0, 256)).ToArray()).ToCharArray();
        // These are the first and last units, both sides of unit 32 and both sides of the first
        // chunk boundary. The array is cloned for each, so that only one large unit is present at
        // a time.
        foreach (var at in new[] { 0, 31, 32, c - 1, c, 2 * c + 99 })
        {
            var t = (char[])text.Clone();
            t[at] = '\u0153';
            var s = new string(t);
            Assert.Equal(LiteralToken(s, 0x5A, 'R', 'E'), Scrambler.Crypt(s, 0x5A, 'R', 'E'));
        }
    }

    /// <summary>The reply read piece by piece: split at every "$", each piece a token, until the first that fails.</summary>
    private static (bool ok, string text) PieceByPiece(string inside, byte mask)
    {
        var pieces = inside.Split('$');
        var text = new System.Text.StringBuilder();
        for (var i = 0; i < pieces.Length; i++)
        {
            // One closing "$" leaves an empty last piece, which is no failure. The i > 0 test
            // keeps an empty reply, whose only piece is also its last, from passing.
            if (i == pieces.Length - 1 && i > 0 && pieces[i].Length == 0) break;
            var t = "";
            if (!Scrambler.DecryptString(pieces[i], ref t, mask)) return (false, text.ToString());
            text.Append(t);
        }
        return (true, text.ToString());
    }

    public static TheoryData<string, int[], string> Layouts => new()
    {
        { "pieces of one length, the last shorter", [3000, 3000, 3000, 1200], "" },
        { "pieces of one length", [2000, 2000, 2000], "" },
        { "pieces of one length, a trailing dollar", [2000, 2000, 2000], "$" },
        { "the last piece longer", [1000, 1000, 2500], "" },
        { "the first piece longer", [2500, 1000, 1000, 10], "" },
        { "lengths all different", [17, 4000, 1, 999, 0, 2300], "" },
        { "one long token", [20_000], "" },
        { "empty texts", [0, 0, 0], "" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_framed_reply_of_any_layout_reads_as_its_pieces_one_by_one(string layout, int[] lengths, string trailer)
    {
        // The seed is the length of the row's name, so a row gets the same texts on every run, and
        // renaming it may change them.
        var random = new Random(layout.Length);
        var texts = lengths.Select(n => new string(Enumerable.Range(0, n).Select(_ => (char)random.Next(1, 256)).ToArray())).ToArray();
        var tokens = texts.Select(t => Scrambler.Crypt(t, 0x1F, 'H', 'T')).ToArray();
        var inside = string.Join("$", tokens) + trailer;
        Assert.True(Scrambler.DecryptString2(inside, out var whole, 0x1F), layout);
        Assert.Equal(string.Concat(texts), whole);

        // Then every piece broken in turn, and every piece cut short by a "$" set where a "K"
        // stood ("$" has the value of "K", so only the cut makes the difference), and a "K" made
        // "\u0124", which has the same low byte as "$" and so reads as "K" again.
        var offset = 0;
        // The step adds the length of the current token and its "$" before k moves on; with the
        // two the other way round, offset would use the wrong token.
        for (var k = 0; k < tokens.Length; offset += tokens[k].Length + 1, k++)
        {
            var tk = tokens[k];
            var at = offset + tk.Length / 2;
            var flipped = inside[..at] + Scrambler.alphabet[Scrambler.alphabet.IndexOf(inside[at]) ^ 1] + inside[(at + 1)..];
            // The search starts at 1 so that a cut leaves at least one symbol in front of the "$".
            // If there is no "K" the result is -1 and only the flipped variant runs.
            var kpos = tk.IndexOf('K', 1);
            var variants = new List<string> { flipped };
            if (kpos > 0)
            {
                variants.Add(inside[..(offset + kpos)] + "$" + inside[(offset + kpos + 1)..]);
                variants.Add(inside[..(offset + kpos)] + "\u0124" + inside[(offset + kpos + 1)..]);
            }
            foreach (var v in variants)
            {
                // The expected result is worked out, not assumed, because the pieces before the
                // damage must still come back as text.
                var (ok, text) = PieceByPiece(v, 0x1F);
                Assert.Equal(ok, Scrambler.DecryptString2(v, out var got, 0x1F));
                Assert.Equal(text, got);
            }
        }
    }

    [Fact]
    public void A_dollar_among_the_last_symbols_of_a_piece_cuts_it()
    {
        // The salt is chosen so that a "K" stands among the symbols after the whole groups
        // (the salt and the check digits); made "$" it keeps its value but ends the piece.
        var texts = new[] { new string('a', 100), new string('b', 100), new string('c', 40) };
        var found = false;
        // 625 is 25 times 25, each pair of salt letters from "A" to "Y" once: s / 25 picks the
        // first and s % 25 the second.
        for (var s = 0; s < 625 && !found; s++)
        {
            var tokens = texts.Select(t => Scrambler.Crypt(t, 0x1F, (char)('A' + s / 25), (char)('A' + s % 25))).ToArray();
            var k = tokens[1].LastIndexOf('K');
            // 100 characters are 800 bits and fill symbols 0 to 159, so a "K" at 160 or later lies
            // in the salt or the check digits. No "K" gives -1 and is passed over too.
            if (k < 100 / 5 * 8) continue;
            found = true;
            var at = tokens[0].Length + 1 + k;
            var inside = string.Join("$", tokens);
            var cut = inside[..at] + "$" + inside[(at + 1)..];
            var (ok, text) = PieceByPiece(cut, 0x1F);
            Assert.Equal(ok, Scrambler.DecryptString2(cut, out var got, 0x1F));
            Assert.Equal(text, got);
            // The second piece is now cut short and fails, so only the first text may come back.
            Assert.Equal(texts[0], got);
        }
        // Without this the test would pass having checked nothing if no salt gave a "K" there.
        Assert.True(found);
    }

    [Fact]
    public void Crc_is_modbus_over_bytes_and_over_whole_code_units()
    {
        var check = "123456789"u8.ToArray();
        // 0x4B37 is the published check value of CRC-16/MODBUS for these nine digits.
        Assert.Equal(0x4B37, Scrambler._crc16(check, check.Length));
        Assert.Equal(0x4B37, Scrambler._crc16("123456789", 9));
        Assert.Equal(0xFFFF, Scrambler._crc16("", 0));
        Assert.Equal(0xFFFF, Scrambler._crc16(check, 0));
        // The count limits what is read, so whatever follows the first four characters has no
        // effect.
        Assert.Equal(Scrambler._crc16("1234", 4), Scrambler._crc16("123456789", 4));

        var random = new Random(99);
        // Short texts byte by byte, long ones in folded blocks: both ends of every block size.
        foreach (var n in Enumerable.Range(0, 60).Concat([127, 128, 129, 191, 192, 193, 255, 256, 1000, 4097]))
        {
            // About a third of the units are drawn from the full 16 bits. The string overload must
            // take them whole, while the byte overload gets their low bytes and is held to a check
            // of its own.
            var units = Enumerable.Range(0, n).Select(_ => random.Next(0, 3) == 0 ? random.Next(0, 65536) : random.Next(0, 256)).ToArray();
            var text = new string(units.Select(u => (char)u).ToArray());
            Assert.Equal(LiteralCrc(units), Scrambler._crc16(text, n));
            var bytes = units.Select(u => (byte)u).ToArray();
            Assert.Equal(LiteralCrc(bytes.Select(b => (int)b)), Scrambler._crc16(bytes, n));
        }
    }

    /// <summary>
    /// The base is the number of symbols, and the highest place comes first: 32 is 1 * 32 + 0, so
    /// "10", and 1023 is 31 * 32 + 31, so "VV". Zero still gives one symbol.
    /// </summary>
    [Theory]
    [InlineData(0, Scrambler.alphabet, "0")]
    [InlineData(9, Scrambler.alphabet, "9")]
    [InlineData(10, Scrambler.alphabet, "A")]
    [InlineData(31, Scrambler.alphabet, "V")]
    [InlineData(32, Scrambler.alphabet, "10")]
    [InlineData(1023, Scrambler.alphabet, "VV")]
    [InlineData(255, "01", "11111111")]
    [InlineData(2024, "0123456789", "2024")]
    [InlineData(int.MaxValue, "0123456789abcdef", "7fffffff")]
    public void IntToString_writes_in_the_base_of_its_symbols(int value, string symbols, string expected) =>
        Assert.Equal(expected, Scrambler.IntToString(value, symbols));

    [Fact]
    public void No_token_makes_the_unscramblers_throw()
    {
        var random = new Random(424242);
        // Besides the alphabet there are letters beyond it, lower case, a NUL, a character above
        // one byte and half a surrogate pair. "$" stands three times to be drawn more often, as it
        // splits pieces.
        const string interesting = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefv$$$!?*\u0000\u00ff\u20ac\ud800";
        var good = Scrambler.Crypt("*OKI*payload", 0x1F, 'Q', 'R');
        for (var i = 0; i < 20_000; i++)
        {
            string token;
            // Every third token is a good one with one to three characters replaced, and a quarter
            // of those are cut short as well, so that damage deep inside a plausible token is
            // tried and not only noise.
            if (i % 3 == 0)
            {
                var chars = good.ToCharArray();
                for (var k = random.Next(1, 4); k > 0; k--) chars[random.Next(chars.Length)] = interesting[random.Next(interesting.Length)];
                token = new string(chars);
                if (random.Next(4) == 0) token = token[..random.Next(token.Length)];
            }
            else
            {
                var n = random.Next(0, 80);
                token = new string(Enumerable.Range(0, n).Select(_ => random.Next(5) == 0 ? (char)random.Next(0, 65536) : interesting[random.Next(interesting.Length)]).ToArray());
            }
            var kept = "";
            // The results are ignored, since a damaged token may still pass; only an exception
            // fails the test.
            Scrambler.DecryptString(token, ref kept, (byte)random.Next(256));
            Scrambler.DecryptString2(token, out _, (byte)random.Next(256));
        }
    }

    /// <summary>
    /// Spaces around the number are accepted. A value above 255 is refused, not wrapped, and every
    /// refusal leaves the mask at 0, so only the returned flag tells it from a setting of zero.
    /// </summary>
    [Theory]
    [InlineData("0x1F", true, 0x1F)]
    [InlineData("0xff", true, 0xFF)]
    [InlineData("31", true, 31)]
    [InlineData(" 7 ", true, 7)]
    [InlineData("256", false, 0)]
    [InlineData("0x100", false, 0)]
    [InlineData("-1", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    public void The_mask_setting_is_one_byte_in_hex_or_decimal(string? value, bool ok, int expected)
    {
        Assert.Equal(ok, ProtocolSettings.TryParseMask(value, out var mask));
        Assert.Equal(expected, mask);
    }
}
