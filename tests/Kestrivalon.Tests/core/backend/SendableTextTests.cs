/*
 * Checks the two steps of SendableText: Typographic replaces typed characters with Latin-1
 * equivalents, and FieldsProblem gives the message for the first field that still cannot be sent,
 * or null.
 */
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Tests.Core.Backend;

public sealed class SendableTextTests
{
    /// <summary>
    /// Pairs of typed and expected text. A replacement may lengthen the text, as the ellipsis
    /// becomes three dots, and the special spaces become ordinary ones.
    /// </summary>
    public static TheoryData<string, string> Typographic => new()
    {
        { "L\u2019Avare \u2018bis\u2019", "L'Avare 'bis'" },
        { "\u201CLe Grand Soir\u201D", "\"Le Grand Soir\"" },
        { "20h30 \u2013 22h \u2014 fin", "20h30 - 22h - fin" },
        { "Et apr\u00E8s\u2026", "Et après..." },
        { "\u0152uvre, c\u0153ur", "OEuvre, coeur" },
        { "12\u00A0\u20AC 10\u202F% 5\u2009h\u2007!\u3000", "12 \u20AC 10 % 5 h ! " },
        // Latin-1 letters stay; what has no Latin-1 form is left for the check to name.
        { "Café-théâtre ÿ € Ł \uD83C\uDFAD", "Café-théâtre ÿ € Ł \uD83C\uDFAD" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Typographic))]
    public void Typographic_characters_take_their_latin_1_forms(string typed, string sent) =>
        Assert.Equal(sent, SendableText.Typographic(typed));

    [Fact]
    public void The_first_field_that_cannot_go_is_named_with_its_character()
    {
        // Null and empty values count as sendable.
        Assert.Null(SendableText.FieldsProblem(("Nom", "Dupont"), ("Commentaire", null), ("Téléphone", "")));
        // Two fields are at fault, and the earlier one in argument order is reported.
        Assert.Equal("Le champ « Commentaire » contient le caractère « € », qui ne peut pas être envoyé.",
            SendableText.FieldsProblem(("Nom", "Dupont"), ("Commentaire", "Acompte 10 €"), ("Téléphone", "a*b")));
        // The emoji is a surrogate pair in UTF-16, and the message must show it whole.
        Assert.Equal("Le champ « Nom » contient le caractère « \uD83C\uDFAD », qui ne peut pas être envoyé.",
            SendableText.FieldsProblem(("Nom", "Soirée \uD83C\uDFAD")));
        Assert.Equal("Le champ « Téléphone » ne peut pas contenir le caractère * ni de caractère de contrôle.",
            SendableText.FieldsProblem(("Nom", "Dupont"), ("Téléphone", "a*b")));
    }
}
