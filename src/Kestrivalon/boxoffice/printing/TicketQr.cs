using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.Wire.Fields;
using QRCoder;

namespace Kestrivalon.BoxOffice.Printing;

/// <summary>
/// The code a ticket carries, read back by the door scanner: "BT2", the reservation id, "." and the
/// ticket's position in the reservation (slot + 1) on at least three digits, scrambled.
/// </summary>
public static class TicketQr
{
    public const string prefix = "BT2";

    /// <summary>The position with at least three digits: 001, 012, 1000.</summary>
    public static string Position(int position) => position.ToString("000", CultureInfo.InvariantCulture);

    public static string Payload(int reserveid, int position) => prefix + FieldWriter.Int(reserveid) + "." + Position(position);

    /// <summary>The scrambled payload: a fresh salt each time, so two prints of one ticket differ but read the same.</summary>
    public static string Code(int reserveid, int position) => vcloud.CryptString(Payload(reserveid, position));

    /// <summary>The QR image of a text: level L, one pixel per module, black on white, with the generator's quiet zone.</summary>
    public static QrTexture Image(string text)
    {
        using var data = QRCodeGenerator.GenerateQrCode(text, QRCodeGenerator.ECCLevel.L);
        var matrix = data.ModuleMatrix;
        var side = matrix.Count;
        var pixels = new RgbaColour[side * side];
        for (var y = 0; y < side; y++)
        for (var x = 0; x < side; x++)
            pixels[y * side + x] = matrix[y][x] ? QrTexture.black : QrTexture.white;
        return new QrTexture(side, side, pixels);
    }
}
