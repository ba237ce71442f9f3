using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Printing;

/// <summary>An image as the ticket printer reads it: pixels by row from the top, each a colour.</summary>
public sealed class QrTexture
{
    private readonly RgbaColour[] _pixels;

    public QrTexture(int width, int height, RgbaColour[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (pixels.Length != width * height) throw new ArgumentException("one colour per pixel", nameof(pixels));
        this.width = width;
        this.height = height;
        _pixels = pixels;
    }

    public static readonly RgbaColour black = new(0f, 0f, 0f, 1f);
    public static readonly RgbaColour white = new(1f, 1f, 1f, 1f);

    public int width { get; }

    public int height { get; }

    /// <summary>Pixel x of row y, row 0 being the top one.</summary>
    public RgbaColour GetPixel(int x, int y) => _pixels[y * width + x];

    /// <summary>Anything but opaque white prints: the squared distance of the four channels to 1 is at least 1e-10.</summary>
    public static bool IsBlack(RgbaColour c)
    {
        double d(float v) => (v - 1.0) * (v - 1.0);
        return d(c.r) + d(c.g) + d(c.b) + d(c.a) >= 1e-10;
    }
}
