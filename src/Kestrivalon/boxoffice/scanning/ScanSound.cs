namespace Kestrivalon.BoxOffice.Scanning;

/// <summary>The result sounds of the door check.</summary>
public enum ScanSound
{
    none,
    yes,
    okenfant,
    okcarteoff,
    ohno,
    badshow,
    alreadyscanned,
    refunded,
    invalidcode,
}
