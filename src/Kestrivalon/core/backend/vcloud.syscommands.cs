using System.Text;
using Kestrivalon.Platform;
using Kestrivalon.Wire;

namespace Kestrivalon.Core.Backend;

// The two system-command requests of the gateway quota rows: awaited, outside the channels,
// never failing towards their caller (every failure is a line in the debug log and "").
public partial class vcloud
{
    /// <summary>
    /// PUSHSYSCOMMAND as a multipart POST; yields the unscrambled reply (the caller expects
    /// "*OKI*" and the new command's id), or "" on any failure.
    /// </summary>
    public async Task<string> asyncpushsyscommand(int owner, string type, string content, string newquotas)
    {
        var command = new CommandText("PUSHSYSCOMMAND").Int(owner)
            .Text(type, nameof(type)).Text(content, nameof(content)).Text(newquotas, nameof(newquotas));
        lastrefusal = "";
        if (command.refusedvalue is not null)
        {
            // A "*" in the new quota (typed by hand) would shift the command's arguments.
            lastrefusal = separatorrefusal;
            log.LogError("asyncpushsyscommand: not sent, " + command.refusedvalue + " holds * or a control character");
            return "";
        }
        var text = command.ToString();
        var client = Usable("asyncpushsyscommand", text);
        if (client is null) return "";
        try
        {
            using var form = new MultipartFormDataContent();
            form.Add(new StringContent(Scrambler.Crypt(text, scramblermask)), "datas");
            using var response = await client.PostAsync(endpoint, form);
            var body = Encoding.UTF8.GetString(await response.Content.ReadAsByteArrayAsync());
            if (!response.IsSuccessStatusCode)
            {
                log.LogError("asyncpushsyscommand: HTTP " + (int)response.StatusCode + " " + DebugLog.ReplySummary("PUSHSYSCOMMAND", body));
                return "";
            }
            if (body.Length > 2 && body[0] == '!' && body[^1] == '?')
            {
                var plain = "";
                return Scrambler.DecryptString(body[1..^1], ref plain, scramblermask) ? plain : "";
            }
            return "";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException or UriFormatException)
        {
            log.LogError("asyncpushsyscommand: " + e.Message);
            return "";
        }
    }

    /// <summary>
    /// GETSYSCOMMAND as a GET; yields the body as it came (not unscrambled: the caller expects
    /// "*OKI*" and the command records), or "" on any failure. The back-end runs the condition
    /// as it comes, so it is only ever a <see cref="SysCommandFilter"/> made from a command id.
    /// </summary>
    public async Task<string> asyncgetsyscmd(int owner, SysCommandFilter where)
    {
        var text = new CommandText("GETSYSCOMMAND").Int(owner).Composed(where.text).ToString();
        var client = Usable("asyncgetsyscmd", text);
        if (client is null) return "";
        try
        {
            using var request = HttpTransport.OneShotGet(endpoint + "?r=" + Scrambler.Crypt(text, scramblermask));
            using var response = await client.SendAsync(request);
            var body = Encoding.UTF8.GetString(await response.Content.ReadAsByteArrayAsync());
            if (!response.IsSuccessStatusCode)
            {
                log.LogError("asyncgetsyscmd: HTTP " + (int)response.StatusCode + " " + DebugLog.ReplySummary("GETSYSCOMMAND", body));
                return "";
            }
            return body;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException or UriFormatException)
        {
            log.LogError("asyncgetsyscmd: " + e.Message);
            return "";
        }
    }

    private HttpClient? Usable(string who, string text)
    {
        if (_client is null)
        {
            log.LogError(who + ": the client has not started");
            return null;
        }
        if (!Scrambler.CanCarry(text))
        {
            log.LogError(who + ": not sent, the text holds a character above U+00FF");
            return null;
        }
        return _client;
    }
}
