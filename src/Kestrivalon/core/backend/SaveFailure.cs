namespace Kestrivalon.Core.Backend;

/// <summary>
/// What a form says when its save failed: the back-end refused it, or could not be reached
/// ("err"). The form stays open with what was typed, so the user can try again.
/// </summary>
public static class SaveFailure
{
    /// <summary>The back-end was not reached: nothing can have been stored.</summary>
    public const string unreached = "le serveur n'a pas pu être joint, rien n'a été enregistré. Ce qui a été saisi est conservé : réessayez.";

    /// <summary>The reply was lost or the wait abandoned, and the read-back found the save not stored.</summary>
    public const string notstored = "le serveur n'a pas répondu et la relecture montre que rien n'a été enregistré. Ce qui a été saisi est conservé : réessayez.";

    /// <summary>The reply was lost and the read-back could not be done either.</summary>
    public const string unknown = "le serveur n'a pas répondu et n'a pas pu être relu : l'enregistrement a peut-être été fait. Ce qui a été saisi est conservé ; il sera relu avant d'être envoyé à nouveau.";

    /// <param name="what">the operation, as in "Erreur pendant l'ajout de la compagnie"</param>
    /// <param name="reply">the error text of the reply</param>
    public static string Text(string what, string reply) =>
        string.IsNullOrEmpty(reply) || reply == "err"
            ? "Erreur pendant " + what + " : " + unreached
            : "Erreur pendant " + what + " : le serveur a refusé l'enregistrement (" + reply + "). Ce qui a été saisi est conservé.";

    /// <summary>A screen's own failure line followed by the reply's error text, or by why there is none.</summary>
    /// <param name="prefix">the line, as "Erreur lors de la modification du spectacle "</param>
    public static string Line(string prefix, string reply) =>
        string.IsNullOrEmpty(reply) || reply == "err" ? prefix.TrimEnd() + " : " + unreached : prefix + reply;

    /// <summary>A screen's own failure line after a lost reply: read back and not stored, or not known.</summary>
    public static string Lost(string prefix, bool readback) => prefix.TrimEnd() + " : " + (readback ? notstored : unknown);
}
