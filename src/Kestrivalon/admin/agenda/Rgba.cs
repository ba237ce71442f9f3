namespace Kestrivalon.Admin.Agenda;

/// <summary>A colour as four floats from 0 to 1, the form the calendar's settings are written in.</summary>
public readonly record struct Rgba(float R, float G, float B, float A)
{
    public static readonly Rgba clear = new(0, 0, 0, 0);
    public static readonly Rgba black = new(0, 0, 0, 1);
    public static readonly Rgba white = new(1, 1, 1, 1);
    public static readonly Rgba red = new(1, 0, 0, 1);
    public static readonly Rgba grey = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>The same colour as the calendar's settings hold it (a house token, say).</summary>
    public static Rgba From(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public Color ToColor() => Color.FromArgb(Byte(A), Byte(R), Byte(G), Byte(B));

    public IBrush ToBrush() => new SolidColorBrush(ToColor());

    private static byte Byte(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
}
