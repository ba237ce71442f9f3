/*
 * Drives a printticket over real TCP against a LoopbackPrinter and compares what arrives byte for
 * byte. The constructor points the static AppServices at the test's own log, port and settings,
 * and Dispose puts the old ones back. A sending test connects, sends, disconnects and only then
 * calls Link, which waits until the client has closed its side. The failure tests aim the same
 * object at addresses or ports that give no link, and expect -1 and a log line.
 */
using System.Net;
using System.Net.Sockets;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Printing;
using Kestrivalon.Platform;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.BoxOffice.Printing;

/// <summary>
/// xUnit builds a new instance for each test case, so the counts taken from _printer.accepted and
/// _log.Recent() start from zero every time.
/// </summary>
public sealed class PrintTicketTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LoopbackPrinter _printer = new();
    private readonly DebugLog _log = new(null, console: false);
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the services as they were
    /// before the swap.
    /// </summary>
    private readonly (DebugLog log, BuildSettings build, DeviceSettings settings) _old = (AppServices.log, AppServices.build, AppServices.settings);
    /// <summary>
    /// Built before the services are swapped, so it must read AppServices when called; tests that
    /// change the port or mode later depend on that too.
    /// </summary>
    private readonly printticket _pt = new();

    public PrintTicketTests()
    {
        AppServices.log = _log;
        AppServices.build = Build(_printer.port);
        AppServices.settings = new DeviceSettings(_folder.File("device.json"), _log);
        AppServices.settings.SetInt("printermode", 0);
        AppServices.settings.SetString("printeripaddress", "127.0.0.1");
    }

    public void Dispose()
    {
        // Many tests have disconnected already, so a repeated call has to do no harm.
        _pt.disconnect();
        (AppServices.log, AppServices.build, AppServices.settings) = _old;
        _printer.Dispose();
        _folder.Dispose();
    }

    private static BuildSettings Build(int port, int connecttimeoutms = 3000) => new(new Dictionary<string, string>
    {
        ["PrinterPort"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["PrinterConnectTimeoutMs"] = connecttimeoutms.ToString(System.Globalization.CultureInfo.InvariantCulture),
    });

    /// <summary>
    /// Takes ints so that hex codes and characters can be mixed: B('C', 0x82) gives 0x43, 0x82.
    /// </summary>
    private static byte[] B(params int[] bytes) => bytes.Select(b => (byte)b).ToArray();

    [Fact]
    public void The_test_print_sends_its_text_and_the_stored_logo_command_on_one_link()
    {
        _pt.ontestprint();

        Assert.False(_pt.connected);
        // In the logo command 0x06 0x00 is a length, low byte first: six bytes follow it.
        Assert.Equal([.. "Test\n"u8, .. B(0x1D, 0x28, 0x4C, 0x06, 0x00, 0x30, 0x45, 0x20, 0x20, 0x01, 0x01)], _printer.Link(0));
        Assert.Equal(1, _printer.accepted);
    }

    /// <summary>
    /// Mapped letters get a printer code (é is 0x82), other printable Latin-1 keeps its own (â is
    /// 0xE2), and the rest becomes one question mark each, tab included; CR and LF pass. Cutting
    /// U+011D to its low byte would send 0x1D, and U+0141 would print as A.
    /// </summary>
    public static TheoryData<string, byte[]> Letters => new()
    {
        { "à ç è é ê î ô", B(0x85, 0x20, 0x87, 0x20, 0x8A, 0x20, 0x82, 0x20, 0x88, 0x20, 0x8C, 0x20, 0x93) },
        { "Salle 2 : 20h30 €12\n", [.. "Salle 2 : 20h30 ?12\n"u8] },
        { " ~AZaz09", [.. " ~AZaz09"u8] },
        // Other Latin-1 characters go as their own code.
        { "âëïùûÉÀ", B(0xE2, 0xEB, 0xEF, 0xF9, 0xFB, 0xC9, 0xC0) },
        { "Café-théâtre", B('C', 'a', 'f', 0x82, '-', 't', 'h', 0x82, 0xE2, 't', 'r', 'e') },
        { "\u00A0°«»ÿ", B(0xA0, 0xB0, 0xAB, 0xBB, 0xFF) },
        // Characters whose low byte is a printer command (GS, ESC, DLE) never reach it as one.
        { "“Le Grand Soir”", [.. "?Le Grand Soir?"u8] },
        { "a\u001Db\u001Bc\u0010d\u0000e\u007Ff\tg\u009Bh\u0080i", [.. "a?b?c?d?e?f?g?h?i"u8] },
        { "Ę\u011D\u0141", [.. "???"u8] },
        { "ligne 1\r\nligne 2\n", [.. "ligne 1\r\nligne 2\n"u8] },
    };

    [Theory]
    [MemberData(nameof(Letters))]
    public void Mapped_text_goes_one_byte_per_character_through_the_letter_map(string text, byte[] bytes)
    {
        Assert.Equal(0, _pt.connect());
        _pt.sendtoprinter2(text);
        _pt.disconnect();

        Assert.Equal(bytes, _printer.Link(0));
    }

    [Fact]
    public void Plain_text_goes_as_ascii_with_commands_kept_and_other_letters_as_question_marks()
    {
        Assert.Equal(0, _pt.connect());
        _pt.sendtoprinter("\u001Ba\u0001é à\n");
        _pt.sendtoprinter(B(0x1D, 0x56, 0x31));
        _pt.disconnect();

        Assert.Equal(B(0x1B, 0x61, 0x01, (byte)'?', 0x20, (byte)'?', 0x0A, 0x1D, 0x56, 0x31), _printer.Link(0));
    }

    [Fact]
    public void Connecting_twice_opens_one_link()
    {
        Assert.Equal(0, _pt.connect());
        // The second call finds the link open and reports success without replacing it.
        Assert.Equal(0, _pt.connect());
        _pt.sendtoprinter("x");
        _pt.disconnect();

        Assert.Equal("x"u8.ToArray(), _printer.Link(0));
        Assert.Equal(1, _printer.accepted);
    }

    [Fact]
    public void In_another_printer_mode_nothing_connects_and_nothing_is_sent()
    {
        AppServices.settings.SetInt("printermode", 1);

        _pt.ontestprint();
        // Here 0 means "nothing to do", not "linked": the sends below return quietly, whereas in
        // mode 0 a send without a link throws.
        Assert.Equal(0, _pt.connect());
        _pt.sendtoprinter("x");
        _pt.sendtoprinter2("é");

        Assert.False(_pt.connected);
        Assert.Null(_pt.clientSocket);
        Assert.Equal(0, _printer.accepted);
    }

    /// <summary>
    /// An empty text, a number above 255, a host name and an IPv6 address: each must give -1 rather
    /// than an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("999.1.1.1")]
    [InlineData("imprimante.local")]
    [InlineData("::1")]
    public void An_unreadable_address_fails_and_is_logged(string address)
    {
        AppServices.settings.SetString("printeripaddress", address);

        Assert.Equal(-1, _pt.connect());

        Assert.False(_pt.connected);
        Assert.Contains(_log.Recent(), l => l.StartsWith("CLIENT SOCKET exception : ", StringComparison.Ordinal));
        Assert.Throws<InvalidOperationException>(() => _pt.sendtoprinter("x"));
    }

    [Fact]
    public void A_refused_connection_fails_is_logged_and_the_sends_then_fail()
    {
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        // Port 0 let the system pick a free port. Its number is read while the listener still
        // holds it; after Stop nothing listens there, so a connection is refused.
        AppServices.build = Build(((IPEndPoint)closed.LocalEndpoint).Port);
        closed.Stop();

        Assert.Equal(-1, _pt.connect());
        _pt.ontestprint();

        Assert.False(_pt.connected);
        // One line from connect and one from ontestprint, which makes its own attempt and swallows
        // the failure.
        Assert.Equal(2, _log.Recent().Count(l => l.StartsWith("CLIENT SOCKET exception : ", StringComparison.Ordinal)));
        Assert.Throws<InvalidOperationException>(() => _pt.sendtoprinter2("é"));
    }

    [Fact]
    public void A_printer_that_never_answers_fails_within_the_connect_time_out()
    {
        // A listener whose backlog is full: further connection attempts get no answer.
        using var busy = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        busy.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        busy.Listen(0);
        var endpoint = (IPEndPoint)busy.LocalEndPoint!;
        using var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Nothing ever accepts on busy, so this connection stays in the queue and keeps its place
        // taken.
        filler.Connect(endpoint);
        AppServices.build = Build(endpoint.Port, connecttimeoutms: 300);
        var watch = System.Diagnostics.Stopwatch.StartNew();

        Assert.Equal(-1, _pt.connect());

        Assert.InRange(watch.ElapsedMilliseconds, 0, 5_000);
        Assert.Contains(_log.Recent(), l => l.StartsWith("CLIENT SOCKET exception : ", StringComparison.Ordinal));
    }

    [AvaloniaFact]
    public void Each_frame_shows_the_test_button_hides_the_reset_button_and_closing_the_screen_closes_the_link()
    {
        var loop = new frameloop(new ManualClock(), _log);
        // Both buttons start in the opposite state to the one expected, so the asserts prove that
        // the tick set them.
        _pt.testprintbutton = new Button { IsVisible = false };
        _pt.resetprintbutton = new Button { IsVisible = true };
        loop.Add(_pt);
        loop.Tick();

        Assert.True(_pt.testprintbutton.IsVisible);
        Assert.False(_pt.resetprintbutton.IsVisible);

        Assert.Equal(0, _pt.connect());
        _pt.sendtoprinter2("é");
        loop.Drop(_pt);

        Assert.False(_pt.connected);
        // The byte sent just before Drop still arrives: closing the screen does not discard it.
        Assert.Equal(B(0x82), _printer.Link(0));
    }

    [Fact]
    public void The_reset_button_closes_the_link()
    {
        Assert.Equal(0, _pt.connect());
        _pt.onresetprint();

        Assert.False(_pt.connected);
        // Link returns only once the client has closed, so an empty result proves both that the
        // link ended and that nothing was sent.
        Assert.Empty(_printer.Link(0));
        Assert.Throws<InvalidOperationException>(() => _pt.sendtoprinter("x"));
    }
}
