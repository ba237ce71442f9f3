using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Kestrivalon.Wire;

/// <summary>
/// CRC-16/MODBUS (register 0xFFFF, reflected polynomial 0xA001, no final XOR), table-driven.
/// Over text each whole 16-bit code unit enters the register, then the register shifts 8 times;
/// the back-end computes it the same way, so this must change together with it.
/// </summary>
public static class Crc16
{
    public const ushort initial = 0xFFFF;
    public const ushort polynomial = 0xA001;

    // Sixteen tables of 256 entries: table j advances a byte through j + 1 byte steps, so several
    // bytes can be folded at once without waiting on the register for each one.
    private static readonly ushort[] _t = BuildTables();

    private static ushort[] BuildTables()
    {
        var t = new ushort[16 * 256];
        for (var b = 0; b < 256; b++)
        {
            var c = (uint)b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? (c >> 1) ^ polynomial : c >> 1;
            t[b] = (ushort)c;
        }
        for (var j = 1; j < 16; j++)
            for (var b = 0; b < 256; b++)
            {
                var prev = t[(j - 1) * 256 + b];
                t[j * 256 + b] = (ushort)((prev >> 8) ^ t[prev & 0xFF]);
            }
        return t;
    }

    /// <summary>CRC of bytes.</summary>
    public static ushort Compute(ReadOnlySpan<byte> data) => Update(initial, data);

    /// <summary>CRC of 16-bit code units, each unit entering the register whole.</summary>
    public static ushort Compute(ReadOnlySpan<char> data)
    {
        // Feeding a unit (hi, lo) is feeding the byte lo and then XOR-ing hi into the register;
        // that XOR is the same as folding hi into the next byte fed. So the units reduce to
        // a byte stream m[k] = lo[k] ^ hi[k - 1], with hi of the last unit XORed in at the end.
        var c = (uint)initial;
        var carry = 0u;
        var t = _t;
        var i = 0;
        for (; i + 8 <= data.Length; i += 8)
        {
            uint u0 = data[i], u1 = data[i + 1], u2 = data[i + 2], u3 = data[i + 3];
            uint u4 = data[i + 4], u5 = data[i + 5], u6 = data[i + 6], u7 = data[i + 7];
            var m0 = (u0 ^ carry) & 0xFF;
            var m1 = (u1 ^ (u0 >> 8)) & 0xFF;
            var m2 = (u2 ^ (u1 >> 8)) & 0xFF;
            var m3 = (u3 ^ (u2 >> 8)) & 0xFF;
            var m4 = (u4 ^ (u3 >> 8)) & 0xFF;
            var m5 = (u5 ^ (u4 >> 8)) & 0xFF;
            var m6 = (u6 ^ (u5 >> 8)) & 0xFF;
            var m7 = (u7 ^ (u6 >> 8)) & 0xFF;
            carry = u7 >> 8;
            c ^= m0 | (m1 << 8);
            c = (uint)(t[7 * 256 + (c & 0xFF)] ^ t[6 * 256 + (c >> 8)] ^ t[5 * 256 + m2] ^ t[4 * 256 + m3]
                ^ t[3 * 256 + m4] ^ t[2 * 256 + m5] ^ t[256 + m6] ^ t[m7]);
        }
        for (; i < data.Length; i++)
        {
            uint u = data[i];
            c = (c >> 8) ^ t[(c ^ u ^ carry) & 0xFF];
            carry = u >> 8;
        }
        return (ushort)(c ^ carry);
    }

    // Folding constants x^n mod P for a fold over s bits: the low half of a block is x^(s+63),
    // the high half x^(s-1), written bit-reversed in 64 bits like the data they multiply.
    private static readonly Vector128<ulong> _fold512 = FoldConstants(512);
    private static readonly Vector128<ulong> _fold384 = FoldConstants(384);
    private static readonly Vector128<ulong> _fold256 = FoldConstants(256);
    private static readonly Vector128<ulong> _fold128 = FoldConstants(128);

    // The same for the wide form: 1024 bits a step, then the eight blocks folded into the last.
    private static readonly Vector256<ulong> _fold1024 = Vector256.Create(FoldConstants(1024), FoldConstants(1024));
    private static readonly Vector128<ulong>[] _foldtail = [.. Enumerable.Range(1, 7).Select(b => FoldConstants(128 * b))];

    private static Vector128<ulong> FoldConstants(int s) => Vector128.Create(XPowModP(s + 63), XPowModP(s - 1));

    /// <summary>x^n modulo the (unreflected) polynomial, bit-reversed into the top 16 bits of a word.</summary>
    private static ulong XPowModP(int n)
    {
        var r = 1u;
        for (var k = 0; k < n; k++)
        {
            r <<= 1;
            if ((r & 0x1_0000) != 0) r ^= 0x1_8005;
        }
        var w = 0UL;
        for (var d = 0; d < 16; d++)
            if ((r & (1u << d)) != 0) w |= 1UL << (63 - d);
        return w;
    }

    /// <summary>Continues a CRC over more bytes.</summary>
    public static ushort Update(ushort crc, ReadOnlySpan<byte> data)
    {
        if (Pclmulqdq.IsSupported && data.Length >= 128) return Fold(crc, data);
        return Tables(crc, data);
    }

    /// <summary>
    /// Long inputs by carry-less multiplication. A message read as a polynomial (first bit highest)
    /// keeps its CRC when a 16-byte block A followed by more is replaced by A times x^(distance)
    /// reduced modulo P; four blocks are carried at once so the multiplies overlap, then folded
    /// into one, whose bytes and the rest go through the tables. The register enters as the first
    /// two bytes, as it does in the bytewise form.
    /// </summary>
    private static ushort Fold(ushort crc, ReadOnlySpan<byte> data)
    {
        if (Pclmulqdq.V256.IsSupported && data.Length >= 256) return Fold256(crc, data);
        ref var d = ref MemoryMarshal.GetReference(data);
        var a0 = Vector128.LoadUnsafe(ref d) ^ Vector128.CreateScalar((uint)crc).AsByte();
        var a1 = Vector128.LoadUnsafe(ref d, 16);
        var a2 = Vector128.LoadUnsafe(ref d, 32);
        var a3 = Vector128.LoadUnsafe(ref d, 48);
        var i = 64;
        var k = _fold512;
        for (; i + 64 <= data.Length; i += 64)
        {
            a0 = FoldBlock(a0, k) ^ Vector128.LoadUnsafe(ref d, (nuint)i);
            a1 = FoldBlock(a1, k) ^ Vector128.LoadUnsafe(ref d, (nuint)(i + 16));
            a2 = FoldBlock(a2, k) ^ Vector128.LoadUnsafe(ref d, (nuint)(i + 32));
            a3 = FoldBlock(a3, k) ^ Vector128.LoadUnsafe(ref d, (nuint)(i + 48));
        }
        var a = FoldBlock(a0, _fold384) ^ FoldBlock(a1, _fold256) ^ FoldBlock(a2, _fold128) ^ a3;
        Span<byte> last = stackalloc byte[16];
        a.CopyTo(last);
        return Tables(Tables(0, last), data[i..]);
    }

    /// <summary>The same with 256-bit multiplies, eight blocks carried at once.</summary>
    private static ushort Fold256(ushort crc, ReadOnlySpan<byte> data)
    {
        ref var d = ref MemoryMarshal.GetReference(data);
        var a0 = Vector256.LoadUnsafe(ref d) ^ Vector256.CreateScalar((uint)crc).AsByte();
        var a1 = Vector256.LoadUnsafe(ref d, 32);
        var a2 = Vector256.LoadUnsafe(ref d, 64);
        var a3 = Vector256.LoadUnsafe(ref d, 96);
        var i = 128;
        var k = _fold1024;
        for (; i + 128 <= data.Length; i += 128)
        {
            a0 = FoldBlock(a0, k) ^ Vector256.LoadUnsafe(ref d, (nuint)i);
            a1 = FoldBlock(a1, k) ^ Vector256.LoadUnsafe(ref d, (nuint)(i + 32));
            a2 = FoldBlock(a2, k) ^ Vector256.LoadUnsafe(ref d, (nuint)(i + 64));
            a3 = FoldBlock(a3, k) ^ Vector256.LoadUnsafe(ref d, (nuint)(i + 96));
        }
        var t = _foldtail;
        var a = FoldBlock(a0.GetLower(), t[6]) ^ FoldBlock(a0.GetUpper(), t[5]) ^ FoldBlock(a1.GetLower(), t[4]) ^ FoldBlock(a1.GetUpper(), t[3])
            ^ FoldBlock(a2.GetLower(), t[2]) ^ FoldBlock(a2.GetUpper(), t[1]) ^ FoldBlock(a3.GetLower(), t[0]) ^ a3.GetUpper();
        Span<byte> last = stackalloc byte[16];
        a.CopyTo(last);
        return Tables(Tables(0, last), data[i..]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<byte> FoldBlock(Vector256<byte> a, Vector256<ulong> k)
    {
        var q = a.AsUInt64();
        return (Pclmulqdq.V256.CarrylessMultiply(q, k, 0x00) ^ Pclmulqdq.V256.CarrylessMultiply(q, k, 0x11)).AsByte();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<byte> FoldBlock(Vector128<byte> a, Vector128<ulong> k)
    {
        var q = a.AsUInt64();
        return (Pclmulqdq.CarrylessMultiply(q, k, 0x00) ^ Pclmulqdq.CarrylessMultiply(q, k, 0x11)).AsByte();
    }

    private static ushort Tables(ushort crc, ReadOnlySpan<byte> data)
    {
        var c = (uint)crc;
        var t = _t;
        var i = 0;
        // Sixteen bytes a step, read as two words; the tables are indexed without bounds checks
        // (every index is a byte plus a fixed table offset within the 16 tables).
        ref var tr = ref MemoryMarshal.GetArrayDataReference(t);
        ref var d = ref MemoryMarshal.GetReference(data);
        for (; i + 16 <= data.Length; i += 16)
        {
            var a = BinaryPrimitives.ReadUInt64LittleEndian(MemoryMarshal.CreateReadOnlySpan(ref Unsafe.Add(ref d, i), 8));
            var b = BinaryPrimitives.ReadUInt64LittleEndian(MemoryMarshal.CreateReadOnlySpan(ref Unsafe.Add(ref d, i + 8), 8));
            a ^= c;
            c = (uint)(Unsafe.Add(ref tr, 15 * 256 + (int)(a & 0xFF)) ^ Unsafe.Add(ref tr, 14 * 256 + (int)((a >> 8) & 0xFF))
                ^ Unsafe.Add(ref tr, 13 * 256 + (int)((a >> 16) & 0xFF)) ^ Unsafe.Add(ref tr, 12 * 256 + (int)((a >> 24) & 0xFF))
                ^ Unsafe.Add(ref tr, 11 * 256 + (int)((a >> 32) & 0xFF)) ^ Unsafe.Add(ref tr, 10 * 256 + (int)((a >> 40) & 0xFF))
                ^ Unsafe.Add(ref tr, 9 * 256 + (int)((a >> 48) & 0xFF)) ^ Unsafe.Add(ref tr, 8 * 256 + (int)(a >> 56))
                ^ Unsafe.Add(ref tr, 7 * 256 + (int)(b & 0xFF)) ^ Unsafe.Add(ref tr, 6 * 256 + (int)((b >> 8) & 0xFF))
                ^ Unsafe.Add(ref tr, 5 * 256 + (int)((b >> 16) & 0xFF)) ^ Unsafe.Add(ref tr, 4 * 256 + (int)((b >> 24) & 0xFF))
                ^ Unsafe.Add(ref tr, 3 * 256 + (int)((b >> 32) & 0xFF)) ^ Unsafe.Add(ref tr, 2 * 256 + (int)((b >> 40) & 0xFF))
                ^ Unsafe.Add(ref tr, 256 + (int)((b >> 48) & 0xFF)) ^ Unsafe.Add(ref tr, (int)(b >> 56)));
        }
        for (; i + 8 <= data.Length; i += 8)
        {
            c ^= data[i] | ((uint)data[i + 1] << 8);
            c = (uint)(t[7 * 256 + (c & 0xFF)] ^ t[6 * 256 + (c >> 8)] ^ t[5 * 256 + data[i + 2]] ^ t[4 * 256 + data[i + 3]]
                ^ t[3 * 256 + data[i + 4]] ^ t[2 * 256 + data[i + 5]] ^ t[256 + data[i + 6]] ^ t[data[i + 7]]);
        }
        for (; i < data.Length; i++) c = (c >> 8) ^ t[(c ^ data[i]) & 0xFF];
        return (ushort)c;
    }

    /// <summary>Continues a CRC over one byte.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ushort Update(ushort crc, byte b) => (ushort)((crc >> 8) ^ _t[(crc ^ b) & 0xFF]);

    /// <summary>Continues a CRC over five bytes at once (one 40-bit group of the token).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint Update5(uint c, uint m0, uint m1, uint m2, uint m3, uint m4)
    {
        var t = _t;
        c ^= m0 | (m1 << 8);
        return (uint)(t[4 * 256 + (c & 0xFF)] ^ t[3 * 256 + (c >> 8)] ^ t[2 * 256 + m2] ^ t[256 + m3] ^ t[m4]);
    }
}
