using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Kestrivalon.Wire;

/// <summary>
/// The scrambled token every request, framed reply, stored password, ticket QR code and staff
/// link travels in: the text XORed with a two-letter salt (each letter first reduced by the
/// shared mask), the salt, the CRC-16 of both as four lower-case hex digits, then the low byte
/// of every unit written out five bits to a symbol of "0"-"9", "A"-"V", least significant bit
/// first. The back-end script reads and writes the same form: change both together.
/// </summary>
public static class Scrambler
{
    /// <summary>Symbol k stands for the 5-bit value k.</summary>
    public const string alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUV";

    private const string hexdigits = "0123456789abcdef";

    /// <summary>
    /// Where the salt's seed comes from: the tick count in milliseconds, so tokens made within
    /// one tick share their salt. Tests replace it to get fixed tokens.
    /// </summary>
    internal static Func<long> ticksource = static () => Environment.TickCount64;

    // Two symbols per entry (the low one first), so four lookups write eight symbols.
    private static readonly uint[] _pairs = BuildPairs();

    // Value of a symbol by the low byte of its code: the digits' and letters' offsets, low 5 bits
    // kept, so lower-case letters read like upper-case and any other character yields some value.
    private static readonly byte[] _values = BuildValues();

    // Value of a hexadecimal digit by the low byte of its code, 255 for anything else.
    private static readonly byte[] _hex = BuildHex();

    private static uint[] BuildPairs()
    {
        var p = new uint[1024];
        for (var v = 0; v < 1024; v++) p[v] = alphabet[v & 31] | ((uint)alphabet[v >> 5] << 16);
        return p;
    }

    private static byte[] BuildValues()
    {
        var v = new byte[256];
        for (var l = 0; l < 256; l++) v[l] = (byte)((l <= 57 ? l - 48 : l - 55) & 31);
        return v;
    }

    private static byte[] BuildHex()
    {
        var h = new byte[256];
        Array.Fill(h, (byte)255);
        for (var d = 0; d < 10; d++) h['0' + d] = (byte)d;
        for (var d = 0; d < 6; d++)
        {
            h['a' + d] = (byte)(10 + d);
            h['A' + d] = (byte)(10 + d);
        }
        return h;
    }

    /// <summary>True when every unit fits in one byte, that is when the token will unscramble.</summary>
    public static bool CanCarry(ReadOnlySpan<char> text) => !text.ContainsAnyExceptInRange('\u0000', '\u00FF');

    /// <summary>The salt drawn for a tick count: a generator seeded with it, two draws of 0 to 24.</summary>
    public static (char s0, char s1) SaltFor(long ticks)
    {
        var random = new Random(unchecked((int)ticks));
        var a = random.Next(25);
        var b = random.Next(25);
        return ((char)('A' + a), (char)('A' + b));
    }

    /// <summary>Scrambles a text into its token. Never fails.</summary>
    public static void CryptString(string ToCrypt, out string Crypted, byte mask) => Crypted = Crypt(ToCrypt, mask);

    /// <summary>
    /// Unscrambles one token. On success writes the text and returns true; on any failure
    /// (too short, check digits not hexadecimal, check mismatch) returns false and leaves
    /// <paramref name="DeCrypted"/> as it was.
    /// </summary>
    public static bool DecryptString(string Crypted, ref string DeCrypted, byte mask)
    {
        if (!TryDecrypt(Crypted.AsSpan(), mask, out var text)) return false;
        DeCrypted = text;
        return true;
    }

    /// <summary>
    /// Unscrambles the inside of a framed reply: tokens separated by "$", their texts joined.
    /// False at the first token that fails, <paramref name="DeCrypted"/> then holding the texts
    /// before it. An empty inside fails; a trailing "$" is allowed.
    /// </summary>
    public static bool DecryptString2(string Crypted, out string DeCrypted, byte mask) =>
        DecryptPieces(Crypted.AsSpan(), mask, out DeCrypted);

    /// <summary>CRC-16/MODBUS of the first <paramref name="len"/> code units, each entering whole.</summary>
    public static ushort _crc16(string buff, int len) => Crc16.Compute(buff.AsSpan(0, len));

    /// <summary>CRC-16/MODBUS of the first <paramref name="len"/> bytes.</summary>
    public static ushort _crc16(byte[] buff, int len) => Crc16.Compute(buff.AsSpan(0, len));

    /// <summary>A non-negative integer in the base of the symbols given, most significant first.</summary>
    public static string IntToString(int value, string baseChars)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        ArgumentOutOfRangeException.ThrowIfLessThan(baseChars.Length, 2, nameof(baseChars));
        Span<char> buf = stackalloc char[32];
        var i = buf.Length;
        var b = baseChars.Length;
        do
        {
            buf[--i] = baseChars[value % b];
            value /= b;
        }
        while (value > 0);
        return new string(buf[i..]);
    }

    public static string Crypt(string text, byte mask)
    {
        var (s0, s1) = SaltFor(ticksource());
        return Crypt(text, mask, s0, s1);
    }

    /// <summary>Scrambles with the salt given (letters "A" to "Y").</summary>
    public static string Crypt(string text, byte mask, char s0, char s1)
    {
        ArgumentNullException.ThrowIfNull(text);
        var symbols = (int)((8L * (text.Length + 6) + 4) / 5);
        return string.Create(symbols, (text, mask, s0, s1), static (dst, st) => Pack(st.text, st.mask, st.s0, st.s1, dst));
    }

    private static void Pack(string text, byte mask, char s0, char s1, Span<char> dst)
    {
        // Nearly every text fits in bytes; one that does not is found while salting and
        // written again from the start the slower way.
        if (PackBytes(text, (byte)(s0 & mask), (byte)(s1 & mask), (byte)s0, (byte)s1, dst)) return;
        var n = text.Length;
        uint ka = s0 & (uint)mask, kb = s1 & (uint)mask;
        var pairs = _pairs;
        ref var src = ref MemoryMarshal.GetReference(text.AsSpan());
        ref var outp = ref Unsafe.As<char, byte>(ref MemoryMarshal.GetReference(dst));
        var crc = (uint)Crc16.initial;
        var carry = 0u;
        var i = 0;
        var o = 0;
        // Five units give 40 bits, eight whole symbols. Five is odd, so the groups alternate
        // which salt letter comes first.
        for (; i + 5 <= n; i += 5, o += 8)
        {
            var x0 = Unsafe.Add(ref src, i) ^ ka;
            var x1 = Unsafe.Add(ref src, i + 1) ^ kb;
            var x2 = Unsafe.Add(ref src, i + 2) ^ ka;
            var x3 = Unsafe.Add(ref src, i + 3) ^ kb;
            var x4 = Unsafe.Add(ref src, i + 4) ^ ka;
            (ka, kb) = (kb, ka);
            uint b0 = x0 & 0xFF, b1 = x1 & 0xFF, b2 = x2 & 0xFF, b3 = x3 & 0xFF, b4 = x4 & 0xFF;
            // The check covers whole 16-bit units: each high byte folds into the next byte.
            crc = Crc16.Update5(crc, b0 ^ carry, b1 ^ (x0 >> 8), b2 ^ (x1 >> 8), b3 ^ (x2 >> 8), b4 ^ (x3 >> 8));
            carry = x4 >> 8;
            var v = b0 | ((ulong)b1 << 8) | ((ulong)b2 << 16) | ((ulong)b3 << 24) | ((ulong)b4 << 32);
            var w0 = pairs[(int)(v & 1023)] | ((ulong)pairs[(int)((v >> 10) & 1023)] << 32);
            var w1 = pairs[(int)((v >> 20) & 1023)] | ((ulong)pairs[(int)((v >> 30) & 1023)] << 32);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref outp, o * 2), w0);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref outp, o * 2 + 8), w1);
        }

        // The rest of the text, the salt and the check digits: at most 4 + 2 + 4 bytes.
        Span<byte> tail = stackalloc byte[10];
        var t = 0;
        var c = (ushort)crc;
        for (; i < n; i++)
        {
            var x = Unsafe.Add(ref src, i) ^ ka;
            (ka, kb) = (kb, ka);
            c = Crc16.Update(c, (byte)(x ^ carry));
            carry = x >> 8;
            tail[t++] = (byte)x;
        }
        c = Crc16.Update(c, (byte)(s0 ^ carry));
        c = Crc16.Update(c, (byte)s1);
        tail[t++] = (byte)s0;
        tail[t++] = (byte)s1;
        tail[t++] = (byte)hexdigits[c >> 12];
        tail[t++] = (byte)hexdigits[(c >> 8) & 15];
        tail[t++] = (byte)hexdigits[(c >> 4) & 15];
        tail[t++] = (byte)hexdigits[c & 15];

        var bits = 0UL;
        var nbits = 0;
        var j = 0;
        while (o < dst.Length)
        {
            if (nbits < 5)
            {
                if (j < t) bits |= (ulong)tail[j] << nbits;
                j++;
                nbits += 8;
            }
            dst[o++] = alphabet[(int)(bits & 31)];
            bits >>= 5;
            nbits -= 5;
        }
    }

    /// <summary>
    /// Scrambles a text whose units all fit in a byte: then the check over the units is the
    /// check over their low bytes. The text goes through a small buffer a chunk at a time,
    /// salted, checked and written out five bytes to eight symbols. False, with dst partly
    /// written, when a unit does not fit in a byte.
    /// </summary>
    private static bool PackBytes(string text, byte ka, byte kb, byte s0, byte s1, Span<char> dst)
    {
        var n = text.Length;
        // Sixteen spare bytes: the rest of the text, the salt and the check digits go after the
        // last chunk's whole groups, and the vector loads of a last block read past them.
        Span<byte> bytes = stackalloc byte[chunk + 16];
        var c = Crc16.initial;
        var o = 0;
        var i0 = 0;
        for (; i0 < n; i0 += chunk)
        {
            var m = Math.Min(chunk, n - i0);
            if (!Salt(text.AsSpan(i0, m), ka, kb, bytes)) return false;
            c = Crc16.Update(c, bytes[..m]);
            if (m < chunk) break;
            PackGroups(bytes, m, dst[o..]);
            o += m / 5 * 8;
        }
        // The last chunk (or none) is written with the salt and the check appended.
        var last = n - i0;
        c = Crc16.Update(c, s0);
        c = Crc16.Update(c, s1);
        bytes[last] = s0;
        bytes[last + 1] = s1;
        bytes[last + 2] = (byte)hexdigits[c >> 12];
        bytes[last + 3] = (byte)hexdigits[(c >> 8) & 15];
        bytes[last + 4] = (byte)hexdigits[(c >> 4) & 15];
        bytes[last + 5] = (byte)hexdigits[c & 15];
        var t = last + 6;
        bytes[t..(t + 8)].Clear();
        var g = PackGroups(bytes, t, dst[o..]);
        o += g / 5 * 8;
        // The last incomplete group: its bits, then zero filler (the spare bytes are zero).
        var bits = Unsafe.ReadUnaligned<ulong>(ref bytes[g]);
        for (; o < dst.Length; o++, bits >>= 5) dst[o] = alphabet[(int)(bits & 31)];
        return true;
    }

    /// <summary>
    /// Writes the whole five-byte groups of the first m bytes as eight symbols each; returns the
    /// bytes used. Reads up to 11 bytes past the last block, which the buffer holds.
    /// </summary>
    private static int PackGroups(Span<byte> bytes, int m, Span<char> dst)
    {
        ref var src = ref MemoryMarshal.GetReference(bytes);
        ref var outp = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(dst));
        var i = 0;
        var o = 0;
        if (Avx2.IsSupported)
        {
            // Five bytes to eight symbols in each 128-bit half, one symbol to a 16-bit lane: the
            // lane gets the one or two bytes its five bits lie in, a multiply-high shifts them
            // down, and the five bits are made a digit or a letter.
            var spread = Vector256.Create((byte)0x80, 0, 0, 1, 1, 2, 1, 2, 2, 3, 3, 4, 3, 4, 4, 0x80,
                0x80, 0, 0, 1, 1, 2, 1, 2, 2, 3, 3, 4, 3, 4, 4, 0x80);
            var shift = Vector256.Create((ushort)256, 2048, 16384, 512, 4096, 32768, 1024, 8192,
                256, 2048, 16384, 512, 4096, 32768, 1024, 8192);
            for (; i + 20 <= m; i += 20, o += 32)
            {
                Symbols16(Vector256.Create(Vector128.LoadUnsafe(ref src, (nuint)i), Vector128.LoadUnsafe(ref src, (nuint)(i + 5))), spread, shift)
                    .StoreUnsafe(ref outp, (nuint)o);
                Symbols16(Vector256.Create(Vector128.LoadUnsafe(ref src, (nuint)(i + 10)), Vector128.LoadUnsafe(ref src, (nuint)(i + 15))), spread, shift)
                    .StoreUnsafe(ref outp, (nuint)(o + 16));
            }
        }
        var pairs = _pairs;
        ref var outb = ref Unsafe.As<ushort, byte>(ref outp);
        for (; i + 5 <= m; i += 5, o += 8)
        {
            var v = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref src, i));
            var w0 = pairs[(int)(v & 1023)] | ((ulong)pairs[(int)((v >> 10) & 1023)] << 32);
            var w1 = pairs[(int)((v >> 20) & 1023)] | ((ulong)pairs[(int)((v >> 30) & 1023)] << 32);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref outb, o * 2), w0);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref outb, o * 2 + 8), w1);
        }
        return i;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<ushort> Symbols16(Vector256<byte> raw, Vector256<byte> spread, Vector256<ushort> shift)
    {
        var v = Avx2.MultiplyHigh(Avx2.Shuffle(raw, spread).AsUInt16(), shift) & Vector256.Create((ushort)31);
        return v + Vector256.Create((ushort)'0') + (Vector256.GreaterThan(v, Vector256.Create((ushort)9)) & Vector256.Create((ushort)7));
    }

    /// <summary>
    /// Byte i of the salted text: the low byte of unit i XOR the masked salt letter of its parity.
    /// False when a unit does not fit in a byte.
    /// </summary>
    private static bool Salt(ReadOnlySpan<char> text, byte ka, byte kb, Span<byte> bytes)
    {
        ref var src = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(text));
        ref var outp = ref MemoryMarshal.GetReference(bytes);
        var n = text.Length;
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var key = Vector256.Create((ushort)(ka | (kb << 8))).AsByte();
            var seen = Vector256<ushort>.Zero;
            for (; i + 32 <= n; i += 32)
            {
                var a = Vector256.LoadUnsafe(ref src, (nuint)i);
                var b = Vector256.LoadUnsafe(ref src, (nuint)(i + 16));
                seen |= a | b;
                (Vector256.Narrow(a, b) ^ key).StoreUnsafe(ref outp, (nuint)i);
            }
            if ((seen & Vector256.Create((ushort)0xFF00)) != Vector256<ushort>.Zero) return false;
        }
        if (Vector128.IsHardwareAccelerated)
        {
            var key = Vector128.Create((ushort)(ka | (kb << 8))).AsByte();
            var seen = Vector128<ushort>.Zero;
            for (; i + 16 <= n; i += 16)
            {
                var a = Vector128.LoadUnsafe(ref src, (nuint)i);
                var b = Vector128.LoadUnsafe(ref src, (nuint)(i + 8));
                seen |= a | b;
                (Vector128.Narrow(a, b) ^ key).StoreUnsafe(ref outp, (nuint)i);
            }
            if ((seen & Vector128.Create((ushort)0xFF00)) != Vector128<ushort>.Zero) return false;
        }
        for (; i < n; i++)
        {
            if (text[i] > 0xFF) return false;
            bytes[i] = (byte)(text[i] ^ ((i & 1) == 0 ? ka : kb));
        }
        return true;
    }

    /// <summary>Unscrambles one token given as a span.</summary>
    public static bool TryDecrypt(ReadOnlySpan<char> token, byte mask, out string text)
    {
        text = "";
        var p = CompleteBytes(token.Length);
        if (!ReadTrailer(token, p, out var salt0, out var salt1, out var check)) return false;
        if (p == 6) return Unpack(token, p, salt0, salt1, check, mask, Span<char>.Empty, out _);
        var ok = false;
        // Decoded straight into the new string; a failed check throws it away.
        var s = string.Create(p - 6, new UnpackJob(token, p, salt0, salt1, check, mask, ref ok),
            static (dst, job) => job.ok = Unpack(job.token, job.p, job.salt0, job.salt1, job.check, job.mask, dst, out _));
        if (!ok) return false;
        text = s;
        return true;
    }

    private static bool DecryptPieces(ReadOnlySpan<char> r, byte mask, out string text)
    {
        // The joined text is written once, into a string sized from the layout the back-end
        // sends (pieces of one length, the last one shorter), so the reply is read in one pass.
        // The pieces confirm that layout as they are read; a reply laid out otherwise is
        // measured from the first piece that does not fit and moved into a string of its size.
        var state = new PiecesState();
        var likely = LikelyTotal(r, out state.expect);
        var result = "";
        if (likely == 0) JoinPieces(r, mask, Span<char>.Empty, ref state);
        else result = string.Create(likely, new PiecesJob(r, mask, ref state), static (dst, job) => JoinPieces(job.r, job.mask, dst, ref job.state));
        if (state.stop == Stop.Full)
        {
            var exact = state.written + ExactTotal(r[state.read..]);
            result = string.Create((int)Math.Min(exact, int.MaxValue), new GrowJob(r, mask, result, ref state), static (dst, job) =>
            {
                job.before.AsSpan(0, job.state.written).CopyTo(dst);
                JoinPieces(job.r, job.mask, dst, ref job.state);
            });
        }
        text = state.written == result.Length ? result : result[..state.written];
        return state.stop == Stop.Done;
    }

    /// <summary>The text length if every piece but the last is as long as the first, whose length is given.</summary>
    private static int LikelyTotal(ReadOnlySpan<char> r, out int first)
    {
        var d = r.IndexOf('$');
        first = d < 0 ? r.Length : d;
        if (d < 0) return TextLength(r.Length);
        var stride = d + 1;
        var whole = r.Length / stride;
        var total = (long)whole * TextLength(d) + TextLength(r.Length - whole * stride);
        return (int)Math.Min(total, int.MaxValue);
    }

    /// <summary>The text length the pieces give, up to the first one too short to be a token.</summary>
    private static long ExactTotal(ReadOnlySpan<char> r)
    {
        var total = 0L;
        while (true)
        {
            var d = r.IndexOf('$');
            var piece = d >= 0 ? r[..d] : r;
            if (CompleteBytes(piece.Length) < 6) break;
            total += TextLength(piece.Length);
            if (d < 0) break;
            r = r[(d + 1)..];
        }
        return total;
    }

    /// <summary>The units a token of that many symbols carries, 0 when it is too short to be one.</summary>
    private static int TextLength(int symbols) => Math.Max(0, CompleteBytes(symbols) - 6);

    private enum Stop
    {
        Done,
        Failed,

        /// <summary>The next piece does not fit in what is left of the output.</summary>
        Full,
    }

    private struct PiecesState
    {
        /// <summary>Units written so far, and where in the reply the next piece starts.</summary>
        public int written, read;

        /// <summary>The length pieces are expected to have: the first one's.</summary>
        public int expect;
        public bool sawdollar;
        public Stop stop;
    }

    private readonly ref struct PiecesJob(ReadOnlySpan<char> r, byte mask, ref PiecesState state)
    {
        public readonly ReadOnlySpan<char> r = r;
        public readonly byte mask = mask;
        public readonly ref PiecesState state = ref state;
    }

    private readonly ref struct GrowJob(ReadOnlySpan<char> r, byte mask, string before, ref PiecesState state)
    {
        public readonly ReadOnlySpan<char> r = r;
        public readonly byte mask = mask;
        public readonly string before = before;
        public readonly ref PiecesState state = ref state;
    }

    private readonly ref struct UnpackJob(ReadOnlySpan<char> token, int p, byte salt0, byte salt1, ushort check, byte mask, ref bool ok)
    {
        public readonly ReadOnlySpan<char> token = token;
        public readonly int p = p;
        public readonly byte salt0 = salt0;
        public readonly byte salt1 = salt1;
        public readonly ushort check = check;
        public readonly byte mask = mask;
        private readonly ref bool _ok = ref ok;
        public bool ok { set => _ok = value; }
    }

    /// <summary>Reads pieces from state.read on, appending their texts to dst from state.written on.</summary>
    private static void JoinPieces(ReadOnlySpan<char> r, byte mask, Span<char> dst, ref PiecesState state)
    {
        var exact = false;
        while (true)
        {
            var rest = r[state.read..];
            // A piece of the expected length is taken as it stands; its symbols are then checked
            // for a "$" while they are decoded, not searched beforehand.
            var e = state.expect;
            var guessed = !exact && e > 0 && (e == rest.Length || (e < rest.Length && rest[e] == '$'));
            var d = guessed ? (e == rest.Length ? -1 : e) : rest.IndexOf('$');
            if (d < 0 && rest.IsEmpty)
            {
                // An empty reply fails; a trailing "$" does not.
                state.stop = state.sawdollar ? Stop.Done : Stop.Failed;
                return;
            }
            var token = d >= 0 ? rest[..d] : rest;
            var p = CompleteBytes(token.Length);
            var stop = Stop.Done;
            var dollar = false;
            if (!ReadTrailer(token, p, out var salt0, out var salt1, out var check)) stop = Stop.Failed;
            else if (p - 6 > dst.Length - state.written) stop = Stop.Full;
            else if (!Unpack(token, p, salt0, salt1, check, mask, dst.Slice(state.written, p - 6), out dollar)) stop = Stop.Failed;
            if (guessed && (dollar || stop != Stop.Done))
            {
                // The piece may end sooner: read it again up to its first "$".
                exact = true;
                continue;
            }
            exact = false;
            if (stop != Stop.Done)
            {
                state.stop = stop;
                return;
            }
            state.written += p - 6;
            if (d < 0)
            {
                state.stop = Stop.Done;
                return;
            }
            state.sawdollar = true;
            state.read += d + 1;
        }
    }

    /// <summary>The number of whole bytes m symbols carry; the bits of a last incomplete byte are dropped.</summary>
    private static int CompleteBytes(int symbols) => (int)(5L * symbols / 8);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Value(char c) => _values[c & 0xFF];

    /// <summary>Byte j of the bit stream the symbols carry.</summary>
    private static byte ByteAt(ReadOnlySpan<char> token, int j)
    {
        var bit = 8L * j;
        var q = (int)(bit / 5);
        var r = (int)(bit % 5);
        var v = Value(token[q]);
        if (q + 1 < token.Length) v |= Value(token[q + 1]) << 5;
        if (q + 2 < token.Length) v |= Value(token[q + 2]) << 10;
        return (byte)(v >> r);
    }

    /// <summary>The salt and the check value: the last six of the p bytes.</summary>
    private static bool ReadTrailer(ReadOnlySpan<char> token, int p, out byte salt0, out byte salt1, out ushort check)
    {
        salt0 = salt1 = 0;
        check = 0;
        if (p < 6) return false;
        var value = 0;
        for (var j = p - 4; j < p; j++)
        {
            var h = _hex[ByteAt(token, j)];
            if (h == 255) return false;
            value = (value << 4) | h;
        }
        salt0 = ByteAt(token, p - 6);
        salt1 = ByteAt(token, p - 5);
        check = (ushort)value;
        return true;
    }

    // Bytes scrambled or unscrambled at a time: whole 32-symbol blocks and whole 128-byte folds
    // of the check, kept in the first-level cache between the steps.
    internal const int chunk = 2560;

    /// <summary>
    /// Writes the text (dst holds p - 6 units) and tells whether the check matched. The text is
    /// written before the check is known: a caller keeps it only when the check matched.
    /// <paramref name="dollar"/> tells whether a symbol may be "$" (one whose low byte is its code).
    /// </summary>
    private static bool Unpack(ReadOnlySpan<char> token, int p, byte salt0, byte salt1, ushort check, byte mask, Span<char> dst, out bool dollar)
    {
        dollar = false;
        var n = p - 6;
        // Sixteen spare bytes, so the vector stores of a last block fit.
        Span<byte> bytes = stackalloc byte[chunk + 16];
        byte ka = (byte)(salt0 & mask), kb = (byte)(salt1 & mask);
        var c = Crc16.initial;
        for (var j0 = 0; j0 < n; j0 += chunk)
        {
            var m = Math.Min(chunk, n - j0);
            // The check covers the token's bytes as they stand; the text is them unsalted.
            var j = UnpackBytes(token[(j0 / 5 * 8)..], m, bytes, ref dollar);
            for (; j < m; j++) bytes[j] = ByteAt(token, j0 + j);
            var text = bytes[..m];
            c = Crc16.Update(c, text);
            Unsalt(text, ka, kb, dst.Slice(j0, m));
        }
        // The symbols after the whole groups: the last bytes, the salt and the check digits.
        dollar |= token[(n / 5 * 8)..].Contains('$');
        c = Crc16.Update(c, salt0);
        c = Crc16.Update(c, salt1);
        return c == check;
    }

    /// <summary>
    /// The first bytes of the token's stream, in whole groups; returns how many were written.
    /// Sixteen symbols give ten bytes: values are paired into 10 bits, then 20, then 40 by
    /// multiply-adds, and the five bytes of each 40 are gathered by a shuffle. Sets
    /// <paramref name="dollar"/> when a symbol read may be "$".
    /// </summary>
    private static int UnpackBytes(ReadOnlySpan<char> token, int n, Span<byte> bytes, ref bool dollar)
    {
        ref var src = ref MemoryMarshal.GetReference(token);
        ref var outp = ref MemoryMarshal.GetReference(bytes);
        var j = 0;
        var q = 0;
        if (Avx2.IsSupported)
        {
            // The same, 32 symbols at a time: each 128-bit half gives its ten bytes.
            var w10 = Vector256.Create((ushort)0x2001).AsSByte();
            var w20 = Vector256.Create(0x0400_0001).AsInt16();
            var low = Vector256.Create(0xFFFF_FFFFUL);
            var gather = Vector256.Create((byte)0, 1, 2, 3, 4, 8, 9, 10, 11, 12, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80,
                0, 1, 2, 3, 4, 8, 9, 10, 11, 12, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80);
            var seen = Vector256<byte>.Zero;
            for (; j + 20 <= n; j += 20, q += 32)
            {
                var a = Vector256.LoadUnsafe(ref Unsafe.As<char, ushort>(ref Unsafe.Add(ref src, q)));
                var b = Vector256.LoadUnsafe(ref Unsafe.As<char, ushort>(ref Unsafe.Add(ref src, q + 16)));
                var l = Vector256.Narrow(a, b);
                seen |= Vector256.Equals(l, Vector256.Create((byte)'$'));
                var v = (l - Vector256.Create((byte)48) - (Vector256.GreaterThan(l, Vector256.Create((byte)57)) & Vector256.Create((byte)7)))
                    & Vector256.Create((byte)31);
                var p10 = Avx2.MultiplyAddAdjacent(v, w10);
                var p20 = Avx2.MultiplyAddAdjacent(p10, w20).AsUInt64();
                var p40 = Avx2.Shuffle(((p20 & low) | ((p20 >> 32) << 20)).AsByte(), gather);
                p40.GetLower().StoreUnsafe(ref Unsafe.Add(ref outp, j));
                p40.GetUpper().StoreUnsafe(ref Unsafe.Add(ref outp, j + 10));
            }
            dollar |= seen != Vector256<byte>.Zero;
        }
        if (Ssse3.IsSupported)
        {
            var w10 = Vector128.Create((ushort)0x2001).AsSByte();
            var w20 = Vector128.Create(0x0400_0001).AsInt16();
            var low = Vector128.Create(0xFFFF_FFFFUL);
            var gather = Vector128.Create((byte)0, 1, 2, 3, 4, 8, 9, 10, 11, 12, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80);
            var seen = Vector128<byte>.Zero;
            // bytes holds 16 spare bytes past n, so each whole store fits.
            for (; j + 10 <= n; j += 10, q += 16)
            {
                var a = Vector128.LoadUnsafe(ref Unsafe.As<char, ushort>(ref Unsafe.Add(ref src, q)));
                var b = Vector128.LoadUnsafe(ref Unsafe.As<char, ushort>(ref Unsafe.Add(ref src, q + 8)));
                var l = Vector128.Narrow(a, b);
                seen |= Vector128.Equals(l, Vector128.Create((byte)'$'));
                var v = (l - Vector128.Create((byte)48) - (Vector128.GreaterThan(l, Vector128.Create((byte)57)) & Vector128.Create((byte)7)))
                    & Vector128.Create((byte)31);
                var p10 = Ssse3.MultiplyAddAdjacent(v, w10);
                var p20 = Sse2.MultiplyAddAdjacent(p10, w20).AsUInt64();
                var p40 = (p20 & low) | ((p20 >> 32) << 20);
                Ssse3.Shuffle(p40.AsByte(), gather).StoreUnsafe(ref Unsafe.Add(ref outp, j));
            }
            dollar |= seen != Vector128<byte>.Zero;
        }
        for (; j + 5 <= n; j += 5, q += 8)
        {
            dollar |= token.Slice(q, 8).Contains('$');
            var v = (ulong)Value(Unsafe.Add(ref src, q))
                | ((ulong)Value(Unsafe.Add(ref src, q + 1)) << 5)
                | ((ulong)Value(Unsafe.Add(ref src, q + 2)) << 10)
                | ((ulong)Value(Unsafe.Add(ref src, q + 3)) << 15)
                | ((ulong)Value(Unsafe.Add(ref src, q + 4)) << 20)
                | ((ulong)Value(Unsafe.Add(ref src, q + 5)) << 25)
                | ((ulong)Value(Unsafe.Add(ref src, q + 6)) << 30)
                | ((ulong)Value(Unsafe.Add(ref src, q + 7)) << 35);
            bytes[j] = (byte)v;
            bytes[j + 1] = (byte)(v >> 8);
            bytes[j + 2] = (byte)(v >> 16);
            bytes[j + 3] = (byte)(v >> 24);
            bytes[j + 4] = (byte)(v >> 32);
        }
        return j;
    }

    /// <summary>The text: byte i XOR the masked salt letter of its parity, widened to a unit.</summary>
    private static void Unsalt(ReadOnlySpan<byte> bytes, byte ka, byte kb, Span<char> dst)
    {
        ref var src = ref MemoryMarshal.GetReference(bytes);
        ref var outp = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(dst));
        var n = bytes.Length;
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var key = Vector256.Create((ushort)(ka | (kb << 8))).AsByte();
            for (; i + 32 <= n; i += 32)
            {
                var (lo, hi) = Vector256.Widen(Vector256.LoadUnsafe(ref src, (nuint)i) ^ key);
                lo.StoreUnsafe(ref outp, (nuint)i);
                hi.StoreUnsafe(ref outp, (nuint)(i + 16));
            }
        }
        if (Vector128.IsHardwareAccelerated)
        {
            var key = Vector128.Create((ushort)(ka | (kb << 8))).AsByte();
            for (; i + 16 <= n; i += 16)
            {
                var (lo, hi) = Vector128.Widen(Vector128.LoadUnsafe(ref src, (nuint)i) ^ key);
                lo.StoreUnsafe(ref outp, (nuint)i);
                hi.StoreUnsafe(ref outp, (nuint)(i + 8));
            }
        }
        for (; i < n; i++) dst[i] = (char)(bytes[i] ^ ((i & 1) == 0 ? ka : kb));
    }
}
