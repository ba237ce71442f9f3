using Kestrivalon.Core.Backend;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace Kestrivalon.Tests.BoxOffice.Printing;

/// <summary>
/// What the receipt printer got on one link, taken apart: the bytes before the QR raster, the
/// raster command's size and dots, the bytes after it, and the code its dots read as.
/// </summary>
internal sealed class PrintedTicket
{
    // ESC a 1, then GS v 0 with quadruple-density dots.
    private static readonly byte[] rasterstart = [0x1B, 0x61, 0x31, 0x1D, 0x76, 0x30, 0x33];

    public PrintedTicket(byte[] bytes)
    {
        var at = bytes.AsSpan().IndexOf(rasterstart);
        Assert.True(at >= 0, "no raster image on the link");
        head = bytes[..at];
        var c = at + rasterstart.Length;
        xb = bytes[c] | bytes[c + 1] << 8;
        h = bytes[c + 2] | bytes[c + 3] << 8;
        dots = bytes[(c + 4)..(c + 4 + xb * h)];
        tail = bytes[(c + 4 + xb * h)..];
    }

    public byte[] head { get; }

    public int xb { get; }

    public int h { get; }

    public byte[] dots { get; }

    public byte[] tail { get; }

    public bool Dot(int x, int y) => (dots[y * xb + x / 8] & (0x80 >> (x % 8))) != 0;

    /// <summary>The text the QR dots read as, with a QR reader of its own.</summary>
    public string Code()
    {
        var w = xb * 8;
        var pixels = new byte[w * h];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            pixels[y * w + x] = Dot(x, y) ? (byte)0 : (byte)255;
        var source = new RGBLuminanceSource(pixels, w, h, RGBLuminanceSource.BitmapFormat.Gray8);
        var result = new QRCodeReader().decode(new BinaryBitmap(new HybridBinarizer(source)));
        Assert.NotNull(result);
        return result.Text;
    }

    /// <summary>The unscrambled payload of the QR code.</summary>
    public string Payload()
    {
        Assert.True(vcloud.DecryptString2(Code(), out var payload), "the code does not unscramble");
        return payload;
    }
}
