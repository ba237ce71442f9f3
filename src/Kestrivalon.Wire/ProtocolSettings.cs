using System.Globalization;
using System.Text.Json;

namespace Kestrivalon.Wire;

/// <summary>
/// The protocol values client and back-end must share, read from the build's settings.json
/// (the application and the local back-end ship the same file).
/// </summary>
public static class ProtocolSettings
{
    public const string filename = "settings.json";

    /// <summary>The salt mask of the scrambler: one byte, written "0x1F" or "31".</summary>
    public const string maskkey = "ScramblerMask";

    public static bool TryParseMask(string? value, out byte mask)
    {
        mask = 0;
        if (string.IsNullOrWhiteSpace(value)) return false;
        var v = value.Trim();
        if (v.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
            return byte.TryParse(v.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out mask);
        return byte.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out mask);
    }

    /// <summary>One key of the settings.json shipped beside the running program, null when absent.</summary>
    public static string? Shipped(string key, string? folder = null)
    {
        var path = Path.Combine(folder ?? AppContext.BaseDirectory, filename);
        try
        {
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var p in doc.RootElement.EnumerateObject())
                if (string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase))
                    return p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
        }
        return null;
    }

    /// <summary>The shipped mask; a build without one cannot speak to its back-end.</summary>
    public static byte ShippedMask(string? folder = null) =>
        TryParseMask(Shipped(maskkey, folder), out var m)
            ? m
            : throw new InvalidOperationException($"{filename} beside the program has no valid {maskkey}");
}
