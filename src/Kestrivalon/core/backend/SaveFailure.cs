namespace Kestrivalon.Core.Backend;

/// <summary>
/// What a form says when its save failed: the back-end refused it, or could not be reached
/// ("err"). The form stays open with what was typed, so the user can try again.
/// </summary>
public static class SaveFailure
{
    /// <param name="what">the operation, as in "Erreur pendant l'ajout de la compagnie"</param>
    /// <param name="reply">the error text of the reply</param>
    public static string Text(string what, string reply) =>
        string.IsNullOrEmpty(reply) || reply == "err"
            ? "Erreur pendant " + what + " : le serveur n'a pas pu être joint, rien n'a été enregistré. Ce qui a été saisi est conservé : réessayez."
            : "Erreur pendant " + what + " : le serveur a refusé l'enregistrement (" + reply + "). Ce qui a été saisi est conservé.";
}
