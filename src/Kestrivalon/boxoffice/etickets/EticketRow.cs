namespace Kestrivalon.BoxOffice.Etickets;

/// <summary>
/// What one row of the e-ticket register shows, made from a record with its counts: a realised
/// row control (<see cref="eticketslistref"/>) only displays it. Equal rows are the same row to a
/// reload or a search, which leave them alone.
/// </summary>
/// <param name="pos">Index of the record in the controller's list.</param>
/// <param name="key">The e-ticket's id; an unsaved one, which has none yet, goes by its index.</param>
public sealed record EticketRow(int pos, int key, string id, string client, string infos, string etats, bool canpay);
