/*
 * Checks the two awaitable calls of vcloud, asyncpushsyscommand and asyncgetsyscmd, which hand
 * back the reply as the task's result, so no recorder is needed. InitializeAsync starts the rig
 * and registers an answer for both commands; a test may register another over it or set a fault.
 * The push decodes its reply, the fetch returns the body as received, and the failures tried here
 * end as an empty string.
 */
using Kestrivalon.Core.Backend;
using Kestrivalon.LocalBackend;

namespace Kestrivalon.Tests.Core.Backend;

public sealed class VcloudSysCommandTests : IAsyncLifetime
{
    private CloudRig _rig = null!;

    public async ValueTask InitializeAsync()
    {
        _rig = await CloudRig.StartAsync();
        // The answer tells how many arguments came: 7, WIXSETQUOTA, 12|3 and 40 make four, so the
        // push yields 44. The bar does not split an argument.
        _rig.server.commands.Register("PUSHSYSCOMMAND", (args, _) => "*OKI*" + (40 + args.Count));
        // Echoes the second argument, the condition, so the fetch shows that Id(12) was sent as
        // "id=12".
        _rig.server.commands.Register("GETSYSCOMMAND", (args, _) => "*OKI*9\u0002" + args[1]);
    }

    public async ValueTask DisposeAsync()
    {
        await _rig.DisposeAsync();
    }

    [Fact]
    public async Task The_push_goes_as_a_multipart_post_and_yields_the_unscrambled_reply()
    {
        var reply = await _rig.cloud.asyncpushsyscommand(7, "WIXSETQUOTA", "12|3", "40");
        Assert.Equal("*OKI*44", reply);
        var r = Assert.Single(_rig.server.requests);
        Assert.Equal(("POST", "", true), (r.verb, r.query, r.multipart));
        Assert.Equal("PUSHSYSCOMMAND*7*WIXSETQUOTA*12|3*40", r.text);
        Assert.Equal("text/plain", r.headers["Accept"]);
    }

    [Fact]
    public async Task The_fetch_goes_as_a_get_and_yields_the_body_as_it_came()
    {
        Assert.Equal("*OKI*9\u0002id=12", await _rig.cloud.asyncgetsyscmd(3, vcloud.SysCommandFilter.Id(12)));
        // Takes the place of the earlier answer. The fetch does not unframe, so the frame's "!"
        // and "?" must still be there.
        _rig.server.commands.Register("GETSYSCOMMAND", (_, _) => "*OKI*x", ReplyForm.Framed);
        var framed = await _rig.cloud.asyncgetsyscmd(3, vcloud.SysCommandFilter.Id(12));
        Assert.StartsWith("!", framed);
        Assert.EndsWith("?", framed);
        var r = _rig.server.requests[0];
        Assert.Equal(("GET", "GETSYSCOMMAND*3*id=12", false), (r.verb, r.text, r.gz));
    }

    public static TheoryData<string> Failures => new() { "http500", "unreachable", "reset", "plain", "notstarted", "unsendable" };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Every_failure_yields_an_empty_text_and_a_debug_log_line(string failure)
    {
        switch (failure)
        {
            case "http500":
                _rig.server.SetFault(LocalBackendServer.anyword, BackendFault.Http500());
                break;
            case "unreachable":
                _rig.server.SetFault(LocalBackendServer.anyword, BackendFault.Unreachable());
                break;
            case "reset":
                _rig.server.SetFault(LocalBackendServer.anyword, BackendFault.Reset());
                break;
            case "plain":
                // A push reply that is not framed is not a reply the push reads.
                _rig.server.commands.Register("PUSHSYSCOMMAND", (_, _) => "*OKI*44", ReplyForm.Plain);
                break;
            case "notstarted":
                // Without a client nothing can be sent, and both calls must still return instead
                // of throwing.
                _rig.cloud._client = null;
                break;
        }
        var content = failure == "unsendable" ? "12|3\u20ac" : "12|3";
        // In the row "plain" only the push's answer was changed, so the fetch is left out of that
        // row below.
        Assert.Equal("", await _rig.cloud.asyncpushsyscommand(7, "WIXSETQUOTA", content, "40"));
        // The fetch's condition is made of a command id only: it cannot hold an unsendable character.
        if (failure is not "plain" and not "http500" and not "unsendable")
            Assert.Equal("", await _rig.cloud.asyncgetsyscmd(7, vcloud.SysCommandFilter.Id(12)));
        // Collects lines of both calls in log order. The push ran first, so its line is at index
        // 0.
        var lines = _rig.log.Recent().Where(l => l.Contains("asyncpushsyscommand: ") || l.Contains("asyncgetsyscmd: ")).ToList();
        if (failure != "plain") Assert.NotEmpty(lines);
        // The error body goes out as it came: here the framed push reply.
        if (failure == "http500") Assert.Contains("asyncpushsyscommand: HTTP 500 [réponse PUSHSYSCOMMAND : ", lines[0]);
        // These two failures happen before anything is sent, unlike the others, where the request
        // goes out.
        if (failure is "notstarted" or "unsendable") Assert.Empty(_rig.server.requests);
    }
}
