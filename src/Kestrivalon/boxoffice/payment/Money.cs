using System.Collections.Concurrent;
using System.Globalization;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Payment;

/// <summary>
/// Amounts in euros as the box office writes them into kept texts (payment histories, journal
/// entries). One rounding rule for every amount written with two decimals: decimal arithmetic,
/// half away from zero. The decimal separator is the current culture's (a French device writes a
/// comma); nothing else of the culture is taken, so no group separator, no other minus sign and no
/// other digits ever reach a text that every reader parses with a point.
/// </summary>
public static class Money
{
    private static readonly ConcurrentDictionary<string, NumberFormatInfo> formats = new();

    /// <summary>Two decimals, half away from zero: 1.005 gives 1.01, -2.675 gives -2.68.</summary>
    public static decimal Round2(decimal value)
    {
        var r = Math.Round(value, 2, MidpointRounding.AwayFromZero);
        // A negative amount that rounds to nothing is written as a plain zero.
        return r == 0m ? 0m : r;
    }

    /// <summary>Exactly two decimals in the culture's separator: "41,71" (French), "41.71" (English).</summary>
    public static string Text2(decimal value, CultureInfo? culture = null) =>
        Round2(value).ToString("0.00", Format(culture));

    /// <summary>
    /// The general form of an amount as typed: no trailing zeros, no group separator ("12,5",
    /// "20" under French settings).
    /// </summary>
    public static string General(decimal value, CultureInfo? culture = null) =>
        (value == 0m ? 0m : value).ToString("0.############################", Format(culture));

    /// <summary>
    /// Reads an amount written with a comma or a point, culture-independently; blanks, a sign
    /// and an exponent are accepted, an amount beyond <see cref="FieldReader.MaxAmount"/> is not.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<char> text, out decimal value)
    {
        if (FieldReader.TryReadAmount(text, out value)) return true;
        if (FieldReader.TryReadDecimal(text, out _)) OutOfRange(text);
        return false;
    }

    /// <summary>Like <see cref="TryRead"/>; an unreadable amount reads as 0.</summary>
    public static decimal Read(ReadOnlySpan<char> text) => TryRead(text, out var v) ? v : 0m;

    // A number too large to be an amount is said once in the debug log (it is read every frame
    // while it stays in a field).
    [ThreadStatic] private static string? _lastoutofrange;

    private static void OutOfRange(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(_lastoutofrange)) return;
        _lastoutofrange = text.ToString();
        AppServices.log.Log("amount not read: " + _lastoutofrange + " is beyond " + General(FieldReader.MaxAmount, CultureInfo.InvariantCulture));
    }

    /// <summary>The same value with the opposite sign, as text: "41,71" becomes "-41,71" and back.</summary>
    public static string NegateText(string value) =>
        value.StartsWith('-') ? value[1..] : "-" + value;

    private static NumberFormatInfo Format(CultureInfo? culture)
    {
        var separator = (culture ?? CultureInfo.CurrentCulture).NumberFormat.NumberDecimalSeparator;
        return formats.GetOrAdd(separator, static s =>
        {
            var f = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
            f.NumberDecimalSeparator = s;
            return NumberFormatInfo.ReadOnly(f);
        });
    }
}
