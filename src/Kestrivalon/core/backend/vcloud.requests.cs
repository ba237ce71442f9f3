using Kestrivalon.Wire;

namespace Kestrivalon.Core.Backend;

// How every command goes out: busy test, request code, text, token, channel task.
public partial class vcloud
{
    /// <summary>
    /// Sends one command on its channel. <paramref name="letter"/> is the busy letter written in
    /// the refusal line (null: refused silently); <paramref name="code"/> goes into
    /// <see cref="currequest"/> on channel 1. The text is built only once the channel took the
    /// request. Returns 0 when started, -1 when the channel refused it (nothing sent or changed).
    /// </summary>
    internal int Send(int channel, string? letter, int code, bool post, Func<string> text, int noerrormess = 0)
    {
        if (!alive)
        {
            log.LogError($"vcloud: channel {channel} request while the client is not on a screen");
            return -1;
        }
        if (Busy(channel))
        {
            if (letter is not null && noerrormess == 0) log.Log("reentering getrequest(" + letter + "):" + currequest);
            return -1;
        }
        if (channel == 1) currequest = code;
        var t = text();
        lastword[channel] = CommandWord(t);
        var url = endpoint;
        if (!Scrambler.CanCarry(t))
        {
            // Its token would fail the back-end's check; say so instead of sending it. The text
            // itself may hold a password: only the command word is written.
            log.LogError($"vcloud: {CommandWord(t)} not sent: its text holds a character above U+00FF");
            StartChannel(channel, url, post ? "" : null, sendable: false);
            return 0;
        }
        var token = Scrambler.Crypt(t, scramblermask);
        if (post) StartChannel(channel, url, token, sendable: true);
        else StartChannel(channel, url + "?r=" + token, null, sendable: true);
        return 0;
    }

    internal int Send(int channel, string? letter, int code, bool post, string text, int noerrormess = 0) =>
        Send(channel, letter, code, post, () => text, noerrormess);

    private static string CommandWord(string text)
    {
        var star = text.IndexOf('*');
        var word = star < 0 ? text : text[..star];
        return word.Length > 40 ? word[..40] : word;
    }

    /// <summary>LOGIN on channel 1 (GET): the login and the password as typed.</summary>
    public int logmein(string name, string pw) => Send(1, "Q", 14, post: false, () => "LOGIN*" + name + "*" + pw);

    /// <summary>GETOWNERS on channel 6 (GET), the bare word; refused silently while channel 6 is busy.</summary>
    public int getownersinfos() => Send(6, null, 0, post: false, "GETOWNERS");
}
