using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Core.Backend;

// What every catalogue method shares: the input refusal and the client clock.
public partial class vcloud
{
    /// <summary>What <see cref="lastrefusal"/> holds after a text with a command separator was refused.</summary>
    public const string separatorrefusal = "Le texte ne peut pas contenir le caractère * ni de caractère de contrôle.";

    /// <summary>
    /// Why the last catalogue method returned -1 without trying its channel: a text of the
    /// command held "*" or a control character, which would have shifted the command's
    /// arguments at the back-end. Empty after every call that was not refused for its input,
    /// so a -1 with an empty text means the channel was busy (worth trying again later) and a
    /// -1 with this text means the input must change first.
    /// </summary>
    public string lastrefusal = "";

    /// <summary>
    /// The device's wall clock of the change-counter, quota and sold-place requests. Tests fix
    /// it; the frame clock is a tick count and knows no date.
    /// </summary>
    internal static TimeProvider clientclock { get; set; } = TimeProvider.System;

    /// <summary>The device's local time now, "dd/MM/yyyy HH:mm:ss".</summary>
    internal static string ClientClockText() => FieldWriter.FrenchDate(clientclock.GetLocalNow().DateTime);

    /// <summary>
    /// Sends a built command, or refuses it (-1, nothing sent, the channel untouched) when one
    /// of its texts holds a separator. The refusal is decided before the channel's busy rule,
    /// so a caller that retries every frame stops at once on input that can never go.
    /// </summary>
    private int Send(int channel, string? letter, int code, bool post, CommandText text, int noerrormess = 0)
    {
        if (text.refusedvalue is not null)
        {
            lastrefusal = separatorrefusal;
            // The value itself may be personal data; its name says enough.
            log.LogWarning($"vcloud: {text.word} not sent: {text.refusedvalue} holds * or a control character");
            return -1;
        }
        lastrefusal = "";
        return Send(channel, letter, code, post, text.ToString(), noerrormess);
    }
}
