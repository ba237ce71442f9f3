/*
 * Checks that RemoveDiacritics strips accents but leaves other characters as they are.
 */
using Kestrivalon.Admin.Shows;

namespace Kestrivalon.Tests.Admin.Shows;

public sealed class DiacriticsTests
{
    /// <summary>
    /// Null gives an empty string. The ligature ﬁ and ½ would be split by a compatibility
    /// decomposition, so they must stay whole, and a lone surrogate must pass through without an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("Les Fourberies de Scapin", "Les Fourberies de Scapin")]
    [InlineData("Éléphant à côté, naïve Noël", "Elephant a cote, naive Noel")]
    [InlineData("Ça fait garçon", "Ca fait garcon")]
    [InlineData("e\u0301te\u0301", "ete")]
    [InlineData("Œuvre et cœur", "Œuvre et cœur")]
    [InlineData("Straße Ø", "Straße Ø")]
    [InlineData("ﬁn ½", "ﬁn ½")]
    [InlineData("𝔸 a\u0308", "𝔸 a")]
    [InlineData("bad \ud800 é", "bad \ud800 e")]
    public void Accents_are_dropped_and_letters_without_a_decomposition_stay(string? text, string expected) =>
        Assert.Equal(expected, mainshowprops.RemoveDiacritics(text));
}
