using Kestrivalon.Platform;

namespace Kestrivalon.Core.Backend;

/// <summary>
/// A diagnostic panel that checks the link to the back-end end to end: one button writes the
/// server global "toto" (SETGLOBAL), the other reads it back (GETGLOBAL); each outcome goes to
/// the debug log. It keeps no state of its own between a request and its reply.
/// </summary>
public sealed class testvcloud : Behaviour
{
    /// <summary>The global the panel works on.</summary>
    public const string globalname = "toto";

    public testvcloud(vcloud cloud, TestVcloudView? view = null)
    {
        this.cloud = cloud;
        if (view is null) return;
        view.writebutton.Click += (_, _) => ontestwriteglobal();
        view.readbutton.Click += (_, _) => ontestreadglobal();
    }

    /// <summary>The screen's back-end client.</summary>
    public vcloud cloud { get; }

    /// <summary>What the write sends: eight letters and digits, a setting of the panel.</summary>
    public string testvalue = "Kv7Test4";

    private static DebugLog log => AppServices.log;

    /// <summary>Puts the panel and its two buttons on a screen, beside the screen's client.</summary>
    public static testvcloud Attach(Screen screen, Panel host)
    {
        var view = new TestVcloudView();
        host.Children.Add(view);
        return screen.Add(new testvcloud(screen.cloud, view));
    }

    public void ontestwriteglobal()
    {
        cloud.OnSuccess += onwok;
        cloud.OnError += onwerr;
        if (cloud.setglobal(globalname, testvalue) == -1)
        {
            cloud.OnSuccess -= onwok;
            cloud.OnError -= onwerr;
        }
    }

    public void ontestreadglobal()
    {
        cloud.OnSuccess += onrok;
        cloud.OnError += onrerr;
        if (cloud.getglobal(globalname) == -1)
        {
            cloud.OnSuccess -= onrok;
            cloud.OnError -= onrerr;
        }
    }

    public void onwok(string s)
    {
        cloud.OnError -= onwerr;
        cloud.OnSuccess -= onwok;
        log.Log("onwok:" + s);
    }

    public void onwerr(string s)
    {
        cloud.OnError -= onwerr;
        cloud.OnSuccess -= onwok;
        log.LogError("onwerr:" + s);
    }

    public void onrok(string s)
    {
        cloud.OnError -= onrerr;
        cloud.OnSuccess -= onrok;
        log.Log("onrok:" + s);
    }

    public void onrerr(string s)
    {
        cloud.OnError -= onrerr;
        cloud.OnSuccess -= onrok;
        log.LogError("onrerr:" + s);
    }

    public override void OnDrop()
    {
        // A reply that comes after the screen closed must not reach a dropped panel.
        cloud.OnSuccess -= onwok;
        cloud.OnError -= onwerr;
        cloud.OnSuccess -= onrok;
        cloud.OnError -= onrerr;
    }
}
