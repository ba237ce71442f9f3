/*
 * Starts the real back-end program on free ports, sends it SIGTERM as soon as its port accepts a
 * connection, and expects a prompt exit with code 0. Three runs give a fault that depends on
 * timing more chances to show.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kestrivalon.Tests.Core.Messaging;

namespace Kestrivalon.Tests.LocalBackend;

/// <summary>The back-end program as the run command starts and stops it.</summary>
public sealed class LocalBackendProgramTests
{
    [Fact]
    public void A_SIGTERM_the_moment_the_port_answers_stops_the_program()
    {
        // The test relies on the kill command and on SIGTERM, which Windows lacks.
        if (OperatingSystem.IsWindows()) return;
        var program = Path.Combine(AppContext.BaseDirectory, "Kestrivalon.LocalBackend.dll");
        // The run command refuses a taken port at once and stops whoever holds it just as fast.
        for (var run = 0; run < 3; run++)
        {
            var (port, gatewayport) = (LoopbackSmtpServer.FreePort(), LoopbackSmtpServer.FreePort());
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { program, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--gateway-port", gatewayport.ToString(System.Globalization.CultureInfo.InvariantCulture) })
                start.ArgumentList.Add(a);
            using var backend = Process.Start(start)!;
            try
            {
                // Polling ends when the port answers, the program dies or 30 seconds pass; the
                // assertion after it tells the first case from the others.
                var answered = Stopwatch.StartNew();
                while (!Answers(port) && !backend.HasExited && answered.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(10);
                Assert.True(Answers(port), "the back-end never listened");
                using (var kill = Process.Start("kill", ["-TERM", backend.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
                Assert.True(backend.WaitForExit(10_000), $"run {run}: still running 10 s after SIGTERM");
                // Zero means the program handled the signal and ended by itself; death by SIGTERM
                // would read as 143 (128 + 15).
                Assert.Equal(0, backend.ExitCode);
            }
            finally
            {
                // Leaves no process behind when an assertion fails.
                if (!backend.HasExited) backend.Kill();
            }
        }
    }

    /// <summary>
    /// A refused connection means not listening yet.
    /// </summary>
    private static bool Answers(int port)
    {
        try
        {
            using var c = new TcpClient();
            c.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
