using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kestrivalon.Wire;

namespace Kestrivalon.Bench.Wire;

/// <summary>
/// Unscrambling a 10 MB framed reply and scrambling a 1 MB request, each beside Base64 over the
/// same number of characters in the same run: the older Convert decoder and the vectorised
/// UTF-8 one. Targets: unscrambling within 2 times the vectorised decoder, scrambling within
/// 1.5 times Convert.ToBase64String, each allocating only its output.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ScramblerBench
{
    private byte _mask;
    private string _inside = "";
    private string _base64reply = "";
    private byte[] _base64utf8 = [];
    private byte[] _decoded = [];
    private int _textlength;
    private string _text = "";
    private byte[] _textbytes = [];

    [GlobalSetup]
    public void Setup()
    {
        _mask = ProtocolSettings.ShippedMask();
        var random = new Random(5);
        // A long list reply, as the back-end splits it: pieces of 16,000 units.
        var reply = new char[6_600_000];
        for (var i = 0; i < reply.Length; i++) reply[i] = (char)random.Next(32, 256);
        var framed = ReplyFrame.Frame(new string(reply), _mask);
        _inside = framed[1..^1];
        _textlength = reply.Length;
        var raw = new byte[_inside.Length / 4 * 3];
        random.NextBytes(raw);
        _base64reply = Convert.ToBase64String(raw);
        _base64utf8 = System.Text.Encoding.ASCII.GetBytes(_base64reply);
        _decoded = new byte[raw.Length];

        var text = new char[1 << 20];
        for (var i = 0; i < text.Length; i++) text[i] = (char)random.Next(32, 256);
        _text = new string(text);
        _textbytes = new byte[_text.Length];
        random.NextBytes(_textbytes);
        Console.WriteLine($"// reply inside: {_inside.Length} chars; base64 peer: {_base64reply.Length} chars; text: {_text.Length} units");
    }

    [Benchmark(Baseline = true), BenchmarkCategory("10 MB reply")]
    public byte[] FromBase64() => Convert.FromBase64String(_base64reply);

    [Benchmark, BenchmarkCategory("10 MB reply")]
    public int DecodeFromUtf8()
    {
        System.Buffers.Text.Base64.DecodeFromUtf8(_base64utf8, _decoded, out _, out var written);
        return written;
    }

    // The floor of any unscrambler returning a string: allocating and filling one of the text's length.
    [Benchmark, BenchmarkCategory("10 MB reply")]
    public string OutputString() => new('x', _textlength);

    // The floor with the reply read as well: every 32 symbols loaded and 20 units stored, as the
    // unscrambler does, with none of its work in between.
    [Benchmark, BenchmarkCategory("10 MB reply")]
    public string ReadAndFill() => string.Create(_textlength, _inside, static (dst, inside) =>
    {
        ref var src = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(inside.AsSpan()));
        ref var outp = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(dst));
        for (int q = 0, o = 0; q + 32 <= inside.Length && o + 20 <= dst.Length; q += 32, o += 20)
        {
            var a = Vector256.LoadUnsafe(ref src, (nuint)q);
            var b = Vector256.LoadUnsafe(ref src, (nuint)(q + 16));
            a.StoreUnsafe(ref outp, (nuint)o);
            b.StoreUnsafe(ref outp, (nuint)(o + 4));
        }
    });

    [Benchmark, BenchmarkCategory("10 MB reply")]
    public string DecryptString2()
    {
        Scrambler.DecryptString2(_inside, out var text, _mask);
        return text;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("1 MB request")]
    public string ToBase64() => Convert.ToBase64String(_textbytes);

    // The floor of any scrambler returning a string: allocating and filling one of the token's length.
    [Benchmark, BenchmarkCategory("1 MB request")]
    public string TokenString() => new('x', (8 * (_text.Length + 6) + 4) / 5);

    [Benchmark, BenchmarkCategory("1 MB request")]
    public string CryptString()
    {
        Scrambler.CryptString(_text, out var token, _mask);
        return token;
    }
}
