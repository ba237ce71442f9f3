/*
 * Gives callers static scrambling helpers that pass scramblermask along to Scrambler, so that text
 * handled here uses the same mask as the commands going out through Send; the checksum and number
 * conversion take no mask.
 */
using Kestrivalon.Wire;

namespace Kestrivalon.Core.Backend;

// The scrambler under the names the screens use, with this build's mask.
public partial class vcloud
{
    public static void CryptString(string ToCrypt, out string Crypted) =>
        Scrambler.CryptString(ToCrypt, out Crypted, scramblermask);

    public static string CryptString(string ToCrypt) => Scrambler.Crypt(ToCrypt, scramblermask);

    /// <summary>
    /// DeCrypted must be assigned before the call because it is passed by ref; read it only when
    /// the result is true.
    /// </summary>
    public static bool DecryptString(string Crypted, ref string DeCrypted) =>
        Scrambler.DecryptString(Crypted, ref DeCrypted, scramblermask);

    public static bool DecryptString2(string Crypted, out string DeCrypted) =>
        Scrambler.DecryptString2(Crypted, out DeCrypted, scramblermask);

    public static ushort _crc16(string buff, int len) => Scrambler._crc16(buff, len);

    public static ushort _crc16(byte[] buff, int len) => Scrambler._crc16(buff, len);

    public static string IntToString(int value, string baseChars) => Scrambler.IntToString(value, baseChars);
}
