using Kestrivalon.Core.Backend;

namespace Kestrivalon.BoxOffice.Scanning;

/// <summary>
/// What a code read at the door gave: a refusal (<see cref="error"/> and its sound), or a ticket to
/// mark scanned (<see cref="reserve"/>, <see cref="rang"/> and the new <see cref="scanned"/> list).
/// </summary>
public sealed record ScanOutcome(string? error, ScanSound sound, vcloud.v_reserve? reserve, int rang, string? scanned)
{
    public bool accepted => error is null;

    public static ScanOutcome Refused(string text, ScanSound sound) => new(text, sound, null, -1, null);
}
