namespace Kestrivalon.Wire.Fields;

/// <summary>The two control characters that frame every list payload of the back-end.</summary>
public static class WireSeparators
{
    /// <summary>Between records.</summary>
    public const char Record = '\u0001';

    /// <summary>Between the fields of one record.</summary>
    public const char Field = '\u0002';
}
