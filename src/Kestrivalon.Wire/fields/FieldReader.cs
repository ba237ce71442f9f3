using System.Globalization;

namespace Kestrivalon.Wire.Fields;

/// <summary>
/// Readers of the values inside list payloads. A value that cannot be read never keeps a
/// record's default: integers and decimals give 0, dates the minimal date.
/// </summary>
public static class FieldReader
{
    /// <summary>Dates on the wire are read the way the venue writes them, whatever the device.</summary>
    public static readonly CultureInfo French = CultureInfo.GetCultureInfo("fr-FR");

    private const int StackCopyLimit = 128;

    /// <summary>A decimal integer, optional sign, blanks around it, within 32 bits.</summary>
    public static bool TryReadInt(ReadOnlySpan<char> s, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static int ReadInt(ReadOnlySpan<char> s) => TryReadInt(s, out var v) ? v : 0;

    /// <summary>
    /// A number with a comma or a point as decimal separator (devices in the French culture
    /// write commas), read culture-independently; sign, exponent and blanks allowed.
    /// </summary>
    public static bool TryReadDecimal(ReadOnlySpan<char> s, out double value)
    {
        const NumberStyles style = NumberStyles.Float;
        bool ok;
        if (s.IndexOf(',') < 0)
        {
            ok = double.TryParse(s, style, CultureInfo.InvariantCulture, out value);
        }
        else if (s.Length <= StackCopyLimit)
        {
            Span<char> copy = stackalloc char[s.Length];
            s.CopyTo(copy);
            copy.Replace(',', '.');
            ok = double.TryParse(copy, style, CultureInfo.InvariantCulture, out value);
        }
        else
        {
            ok = double.TryParse(s.ToString().Replace(',', '.'), style, CultureInfo.InvariantCulture, out value);
        }
        // "NaN", "Infinity" and out-of-range values are not amounts.
        if (ok && double.IsFinite(value)) return true;
        value = 0;
        return false;
    }

    public static double ReadDecimal(ReadOnlySpan<char> s) => TryReadDecimal(s, out var v) ? v : 0;

    /// <summary>
    /// The largest amount read as one: a price, a rate or a payment beyond it is a typing slip
    /// ("1e30"), and sums of a few of them would overflow the decimal type.
    /// </summary>
    public const decimal MaxAmount = 1_000_000_000m;

    /// <summary>
    /// An amount (a price, a VAT rate, a payment) written with a comma or a point, read
    /// culture-independently; sign, exponent and blanks allowed. An amount beyond
    /// <see cref="MaxAmount"/> either way does not read. Every reader of amounts goes through here.
    /// </summary>
    public static bool TryReadAmount(ReadOnlySpan<char> s, out decimal value)
    {
        Span<char> copy = s.Length <= StackCopyLimit ? stackalloc char[s.Length] : new char[s.Length];
        s.CopyTo(copy);
        copy.Replace(',', '.');
        if (decimal.TryParse(copy, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && Math.Abs(value) <= MaxAmount) return true;
        value = 0m;
        return false;
    }

    /// <summary>The amount a double field holds; false when beyond <see cref="MaxAmount"/> or not finite, as <see cref="TryReadAmount"/> reads it.</summary>
    public static bool TryAmountOf(double value, out decimal amount)
    {
        if (double.IsFinite(value) && Math.Abs(value) <= (double)MaxAmount)
        {
            amount = (decimal)value;
            return true;
        }
        amount = 0m;
        return false;
    }

    /// <summary>The amount as a double field holds it: 0 when beyond <see cref="MaxAmount"/> or not finite.</summary>
    public static decimal AmountOf(double value) => TryAmountOf(value, out var a) ? a : 0m;

    /// <summary>
    /// A date read leniently in the French culture. The forms the back-end writes
    /// ("yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd", "yyyy/MM/dd", "dd/MM/yyyy HH:mm:ss", "dd/MM/yyyy")
    /// are read directly, since whole lists of them arrive at once; anything else goes through
    /// the culture's lenient parser.
    /// </summary>
    public static bool TryReadDate(ReadOnlySpan<char> s, out DateTime value)
    {
        switch (TryReadWireForm(s, out value))
        {
            case WireForm.Read:
                return true;
            case WireForm.Invalid:
                return false;
        }
        if (s.IsWhiteSpace())
        {
            value = DateTime.MinValue;
            return false;
        }
        if (DateTime.TryParse(s, French, DateTimeStyles.AllowWhiteSpaces, out value)) return true;
        value = DateTime.MinValue;
        return false;
    }

    public static DateTime ReadDate(ReadOnlySpan<char> s) => TryReadDate(s, out var v) ? v : DateTime.MinValue;

    /// <summary>Like <see cref="ReadDate"/>, but an unreadable value is absent.</summary>
    public static DateTime? ReadOptionalDate(ReadOnlySpan<char> s) => TryReadDate(s, out var v) ? v : null;

    /// <summary>
    /// An unsigned 32-bit hexadecimal number, red in bits 16-23, green 8-15, blue 0-7; always
    /// opaque. Unreadable gives opaque black so that a list never lacks a colour.
    /// </summary>
    public static RgbaColour ReadColour(ReadOnlySpan<char> s)
    {
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return RgbaColour.OpaqueBlack;
        return new RgbaColour(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, 1f);
    }

    /// <summary>
    /// A birth date for display: a value beginning with four digits is a date (stored year
    /// first) and is shown as "dd/MM/yyyy", 01/01/0001 when it does not read; anything else
    /// (a date already day first, free text) is kept as it came.
    /// </summary>
    public static string ReadBirthDate(ReadOnlySpan<char> s)
    {
        if (s.Length >= 4 && char.IsAsciiDigit(s[0]) && char.IsAsciiDigit(s[1]) && char.IsAsciiDigit(s[2]) && char.IsAsciiDigit(s[3]))
            return ReadDate(s).ToString(FieldWriter.DayFirstDateFormat, CultureInfo.InvariantCulture);
        return s.IsEmpty ? string.Empty : new string(s);
    }

    private enum WireForm
    {
        NotThisForm,
        Read,
        Invalid,
    }

    // Exact shapes only; values out of range in an exact shape are unreadable by the lenient
    // parser too, so they stop here instead of paying for it (zero dates come in whole lists).
    private static WireForm TryReadWireForm(ReadOnlySpan<char> s, out DateTime value)
    {
        value = DateTime.MinValue;
        if (s.Length != 10 && s.Length != 19) return WireForm.NotThisForm;
        int year, month, day;
        if (IsDigits(s, 0, 4) && (s[4] == '-' || s[4] == '/') && s[7] == s[4] && IsDigits(s, 5, 2) && IsDigits(s, 8, 2))
        {
            year = Number(s, 0, 4);
            month = Number(s, 5, 2);
            day = Number(s, 8, 2);
        }
        else if (IsDigits(s, 0, 2) && s[2] == '/' && s[5] == '/' && IsDigits(s, 3, 2) && IsDigits(s, 6, 4))
        {
            day = Number(s, 0, 2);
            month = Number(s, 3, 2);
            year = Number(s, 6, 4);
        }
        else
        {
            return WireForm.NotThisForm;
        }
        int hour = 0, minute = 0, second = 0;
        if (s.Length == 19)
        {
            if (s[10] != ' ' || s[13] != ':' || s[16] != ':' || !IsDigits(s, 11, 2) || !IsDigits(s, 14, 2) || !IsDigits(s, 17, 2))
                return WireForm.NotThisForm;
            hour = Number(s, 11, 2);
            minute = Number(s, 14, 2);
            second = Number(s, 17, 2);
        }
        if (year < 1 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)
            || hour > 23 || minute > 59 || second > 59)
            return WireForm.Invalid;
        value = new DateTime(year, month, day, hour, minute, second);
        return WireForm.Read;
    }

    private static bool IsDigits(ReadOnlySpan<char> s, int start, int length)
    {
        foreach (var c in s.Slice(start, length))
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    private static int Number(ReadOnlySpan<char> s, int start, int length)
    {
        var n = 0;
        foreach (var c in s.Slice(start, length)) n = n * 10 + (c - '0');
        return n;
    }
}
