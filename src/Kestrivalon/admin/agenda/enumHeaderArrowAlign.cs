namespace Kestrivalon.Admin.Agenda;

/// <summary>Where the month header puts its four arrows.</summary>
public enum enumHeaderArrowAlign
{
    AlignBothSides = 0,
    AlignMiddle = 1,
}
