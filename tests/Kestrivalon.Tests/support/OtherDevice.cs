using Kestrivalon.LocalBackend;
using Kestrivalon.Wire;

namespace Kestrivalon.Tests.Support;

/// <summary>
/// A second client on the same local back-end: it sends command texts scrambled as any device
/// does and reads the replies, with no screen and no state shared with the application.
/// </summary>
public sealed class OtherDevice(LocalBackendServer server)
{
    private static readonly HttpClient http = new();

    /// <summary>Sends one command as a GET and returns what it amounts to ("+payload" or "-error").</summary>
    public string Send(string text)
    {
        var url = server.endpoint + "?r=" + Uri.EscapeDataString(Scrambler.Crypt(text, server.mask));
        var body = Task.Run(() => http.GetByteArrayAsync(url)).GetAwaiter().GetResult();
        var o = ReplyReader.Read(1, false, body, server.mask);
        return (o.success ? "+" : "-") + o.text;
    }

    /// <summary>Sends one command and fails the test unless the back-end took it.</summary>
    public string Ok(string text)
    {
        var r = Send(text);
        Assert.True(r.StartsWith('+'), text + " → " + r);
        return r[1..];
    }
}
