namespace Kestrivalon.Core.Messaging;

/// <summary>
/// What became of one message. Unknown is a request that went out without a clear answer (lost,
/// late, broken off): the message may have reached its recipient, so it is never sent again
/// without the user being told.
/// </summary>
public enum SendOutcome
{
    sent,
    refused,
    unknown,
}
