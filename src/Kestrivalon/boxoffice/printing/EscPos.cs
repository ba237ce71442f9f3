namespace Kestrivalon.BoxOffice.Printing;

/// <summary>The receipt printer's commands that a ticket uses.</summary>
public static class EscPos
{
    public static readonly byte[] centre = [0x1B, 0x61, 0x31];
    public static readonly byte[] left = [0x1B, 0x61, 0x30];
    public static readonly byte[] doublesize = [0x1D, 0x21, 0x11];
    public static readonly byte[] normalsize = [0x1D, 0x21, 0x00];
    public static readonly byte[] feed = [0x0A];
    public static readonly byte[] feed2 = [0x0A, 0x0A];

    /// <summary>Six line feeds, a partial cut and one more feed.</summary>
    public static readonly byte[] cut = [0x0A, 0x0A, 0x0A, 0x0A, 0x0A, 0x0A, 0x1D, 0x56, 0x31, 0x0A];

    /// <summary>
    /// Prints the graphic stored in the printer under the key codes 0x20 and room id + 31 (GS ( L,
    /// function 69, scale 1 × 1): each room has its own logo.
    /// </summary>
    public static byte[] StoredLogo(int roomid) =>
        [0x1D, 0x28, 0x4C, 0x06, 0x00, 0x30, 0x45, 0x20, unchecked((byte)(roomid + 31)), 0x01, 0x01];
}
