namespace Kestrivalon.BoxOffice.Printing;

/// <summary>
/// An image as an ESC/POS raster command (GS v 0, each dot doubled in width and height): every
/// image pixel becomes size × size dots, most significant bit first in each byte.
/// </summary>
public static class RasterImage
{
    /// <summary>m = 0x33: quadruple-density dots, so a module at size 4 is 8 × 8 printer dots.</summary>
    public const byte doubledots = 0x33;

    public static byte[] Command(QrTexture t2d, int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        // The row is rounded to whole bytes before the enlargement, so it may end in white dots.
        var xb = (t2d.width + 7) / 8 * size;
        var h = t2d.height * size;
        if (xb > ushort.MaxValue || h > ushort.MaxValue) throw new ArgumentException("image too large for one raster command", nameof(t2d));
        var command = new byte[8 + xb * h];
        command[0] = 0x1D;
        command[1] = 0x76;
        command[2] = 0x30;
        command[3] = doubledots;
        command[4] = (byte)(xb & 0xFF);
        command[5] = (byte)(xb >> 8);
        command[6] = (byte)(h & 0xFF);
        command[7] = (byte)(h >> 8);
        for (var i = 0; i < t2d.height; i++)
        for (var j = 0; j < t2d.width; j++)
        {
            if (!QrTexture.IsBlack(t2d.GetPixel(j, i))) continue;
            for (var dy = 0; dy < size; dy++)
            {
                var row = 8 + (i * size + dy) * xb;
                for (var dx = 0; dx < size; dx++)
                {
                    var c = j * size + dx;
                    command[row + c / 8] |= (byte)(0x80 >> (c % 8));
                }
            }
        }
        return command;
    }
}
