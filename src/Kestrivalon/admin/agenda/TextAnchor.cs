namespace Kestrivalon.Admin.Agenda;

/// <summary>One of the nine places a label can be aligned to inside its box.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
