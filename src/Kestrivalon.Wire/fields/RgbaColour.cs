namespace Kestrivalon.Wire.Fields;

/// <summary>A colour as the records hold it: four channels from 0 to 1.</summary>
public readonly record struct RgbaColour(float r, float g, float b, float a)
{
    public static RgbaColour OpaqueBlack => new(0f, 0f, 0f, 1f);
}
