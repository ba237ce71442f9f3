namespace Kestrivalon.Admin.Agenda;

/// <summary>One choice of a dropdown: its text, and the image drawn before it in a colour.</summary>
public sealed record DropdownOption(string text, Geometry image, Rgba color);
