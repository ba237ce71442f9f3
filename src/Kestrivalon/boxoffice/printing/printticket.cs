using System.Net;
using System.Net.Sockets;
using Kestrivalon.Platform;

namespace Kestrivalon.BoxOffice.Printing;

/// <summary>
/// The link to the venue's network receipt printer (ESC/POS over raw TCP). The device settings
/// are read at every call; a mode other than 0 makes every operation do nothing. The connect
/// and the sends block the frame, each bounded by a setting so a dead printer cannot freeze it.
/// </summary>
public class printticket : Behaviour
{
    public const string modekey = "printermode";
    public const string addresskey = "printeripaddress";
    public const string portsetting = "PrinterPort";
    public const string connecttimeoutsetting = "PrinterConnectTimeoutMs";
    public const string sendtimeoutsetting = "PrinterSendTimeoutMs";
    public const int defaultport = 9100;
    public const int defaultconnecttimeoutms = 3_000;
    public const int defaultsendtimeoutms = 5_000;

    /// <summary>Prints the graphic stored in the printer under the key codes 0x20 0x20, normal size.</summary>
    public static readonly byte[] storedlogo = [0x1D, 0x28, 0x4C, 0x06, 0x00, 0x30, 0x45, 0x20, 0x20, 0x01, 0x01];

    public Socket? clientSocket { get; private set; }

    public bool connected { get; private set; }

    public Control? testprintbutton { get; set; }

    public Control? resetprintbutton { get; set; }

    /// <summary>Where the test print says how it went; none outside the printer panel.</summary>
    public TextBlock? testprintresult { get; set; }

    public const string testsent = "Test envoyé à l'imprimante";
    public const string testfailedprefix = "Le test n'a pas été envoyé : ";
    public const string testdisabled = "Impression désactivée (« Pas d'impression ») : aucun test envoyé";

    /// <summary>Why the last connect failed, in French; empty after a success.</summary>
    public string lastfailure { get; private set; } = "";

    private static bool printing => AppServices.settings.GetInt(modekey, 0) == 0;

    public int connect()
    {
        if (!printing || connected) return 0;
        var build = AppServices.build;
        var text = AppServices.settings.GetString(addresskey, "");
        var port = build.GetInt(portsetting, defaultport);
        try
        {
            clientSocket?.Dispose();
            clientSocket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)
            {
                SendTimeout = build.GetInt(sendtimeoutsetting, defaultsendtimeoutms),
                NoDelay = true,
            };
            if (!IPAddress.TryParse(text, out var address) || address.AddressFamily != AddressFamily.InterNetwork)
                throw new FormatException($"'{text}' is not an IPv4 address");
            var endpoint = new IPEndPoint(address, port);
            using var cancel = new CancellationTokenSource(build.GetInt(connecttimeoutsetting, defaultconnecttimeoutms));
            try
            {
                // Blocking, as the ticket sequence expects, but never longer than the setting.
                clientSocket.ConnectAsync(endpoint, cancel.Token).AsTask().GetAwaiter().GetResult();
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException($"no answer from {endpoint} within {build.GetInt(connecttimeoutsetting, defaultconnecttimeoutms)} ms");
            }
            connected = true;
            lastfailure = "";
            return 0;
        }
        catch (Exception e)
        {
            lastfailure = Failure(e, text, port);
            AppServices.log.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "CLIENT SOCKET exception : {0}", e.Message));
            clientSocket?.Dispose();
            clientSocket = null;
            connected = false;
            return -1;
        }
    }

    public void disconnect()
    {
        if (!printing) return;
        if (clientSocket is not null)
        {
            try
            {
                if (connected) clientSocket.Shutdown(SocketShutdown.Both);
            }
            catch (SocketException)
            {
                // The printer may have gone first; the socket is closed either way.
            }
            clientSocket.Dispose();
            clientSocket = null;
        }
        connected = false;
    }

    /// <summary>Sends the bytes as they are; throws when the link is not open or the send fails.</summary>
    public void sendtoprinter(byte[] b)
    {
        if (!printing) return;
        if (!connected || clientSocket is null) throw new InvalidOperationException("the printer link is not open");
        var sent = 0;
        while (sent < b.Length)
            sent += clientSocket.Send(b, sent, b.Length - sent, SocketFlags.None);
    }

    /// <summary>The program's own commands and plain text: 7-bit ASCII, anything else as "?".</summary>
    public void sendtoprinter(string s) => sendtoprinter(Ascii(s));

    /// <summary>Texts that may hold French letters and outside data, through the printer's letter map.</summary>
    public void sendtoprinter2(string text) => sendtoprinter(Mapped(text));

    /// <summary>Sends the test page and says how it went, on <see cref="testprintresult"/> too.</summary>
    public string ontestprint()
    {
        var outcome = TestPrint();
        if (testprintresult is not null) testprintresult.Text = outcome;
        return outcome;
    }

    private string TestPrint()
    {
        if (!printing) return testdisabled;
        connect();
        if (!connected) return testfailedprefix + lastfailure;
        try
        {
            sendtoprinter("Test\n");
            sendtoprinter(storedlogo);
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException or ObjectDisposedException)
        {
            AppServices.log.LogError("test print failed: " + e.Message);
            disconnect();
            return testfailedprefix + "la liaison avec l'imprimante a été coupée pendant l'envoi";
        }
        disconnect();
        return testsent;
    }

    private static string Failure(Exception e, string address, int port)
    {
        var at = address + ":" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return e switch
        {
            FormatException => "l'adresse IP de l'imprimante « " + address + " » n'est pas une adresse IPv4",
            TimeoutException => "aucune réponse de l'imprimante " + at,
            SocketException { SocketErrorCode: SocketError.ConnectionRefused } => "l'imprimante " + at + " refuse la connexion (imprimante éteinte ou mauvaise adresse)",
            SocketException { SocketErrorCode: SocketError.HostUnreachable or SocketError.NetworkUnreachable } => "l'imprimante " + at + " est injoignable sur le réseau",
            _ => "l'imprimante " + at + " ne répond pas (" + e.Message + ")",
        };
    }

    public void onresetprint() => disconnect();

    public override void Update()
    {
        if (testprintbutton is not null) testprintbutton.IsVisible = true;
        if (resetprintbutton is not null) resetprintbutton.IsVisible = false;
    }

    public override void OnDrop() => disconnect();

    internal static byte[] Ascii(string s)
    {
        var bytes = new byte[s.Length];
        for (var i = 0; i < s.Length; i++) bytes[i] = s[i] < 0x80 ? (byte)s[i] : (byte)'?';
        return bytes;
    }

    /// <summary>
    /// One byte per character: the seven French letters at their code page 437 positions, every
    /// other character of U+0020-U+007E and U+00A0-U+00FF as the low 8 bits of its code ("É" as
    /// 0xC9), line ends as they are. A control character, or one above U+00FF whose low byte may be
    /// a command (U+201D's is GS), would reach the printer as a command, so it goes as "?".
    /// </summary>
    internal static byte[] Mapped(string text)
    {
        var bytes = new byte[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            bytes[i] = c switch
            {
                'à' => 0x85,
                'ç' => 0x87,
                'è' => 0x8A,
                'é' => 0x82,
                'ê' => 0x88,
                'î' => 0x8C,
                'ô' => 0x93,
                '\n' or '\r' => (byte)c,
                >= ' ' and <= '~' => (byte)c,
                >= '\u00A0' and <= '\u00FF' => (byte)c,
                _ => (byte)'?',
            };
        }
        return bytes;
    }
}
