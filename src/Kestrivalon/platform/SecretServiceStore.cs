/*
 * Runs one secret-tool command per operation, filing each secret under a fixed attribute whose
 * value is the caller's key. Find locates the tool and builds the store; TryStore, TryRead and
 * Remove then go through Run, which blocks its caller while the tool works and reports the outcome
 * as an exit code.
 */
using System.Diagnostics;

namespace Kestrivalon.Platform;

/// <summary>
/// Linux: the desktop's Secret Service over D-Bus, reached through libsecret's secret-tool.
/// The secret travels on standard input, never on a command line.
/// </summary>
public sealed class SecretServiceStore : ISecretStore
{
    /// <summary>
    /// Store, lookup and clear must agree on this name; changing it leaves entries stored earlier
    /// unfindable.
    /// </summary>
    private const string attribute = "kestrivalon-entry";
    private readonly string _tool;
    private readonly TimeSpan _timeout = TimeSpan.FromSeconds(10);

    public SecretServiceStore(string tool) => _tool = tool;

    /// <summary>The store when secret-tool and a session bus are there, else none.</summary>
    public static ISecretStore? Find()
    {
        var bus = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (string.IsNullOrEmpty(bus)) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, "secret-tool");
            // An empty PATH entry, as in "/usr/bin::/bin", would make the candidate a bare
            // relative name resolved in the current directory, so it is skipped.
            if (dir.Length > 0 && File.Exists(candidate)) return new SecretServiceStore(candidate);
        }
        return null;
    }

    public bool IsAvailable => true;

    public bool TryStore(string key, string secret) =>
        Run(["store", "--label=Kestrivalon", attribute, key], secret, out _) == 0;

    public string? TryRead(string key)
    {
        if (Run(["lookup", attribute, key], null, out var output) != 0) return null;
        // Empty output counts as no secret, even on exit code 0.
        return output.Length == 0 ? null : output;
    }

    public void Remove(string key) => Run(["clear", attribute, key], null, out _);

    private int Run(string[] args, string? input, out string output)
    {
        output = "";
        try
        {
            var psi = new ProcessStartInfo(_tool)
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            if (input is not null) p.StandardInput.Write(input);
            // Closing the pipe marks the end of the secret for the tool.
            p.StandardInput.Close();
            // Reading starts before the wait, so a filled output pipe cannot stall the tool.
            var read = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(_timeout))
            {
                p.Kill(true);
                return -1;
            }
            output = read.Result;
            return p.ExitCode;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return -1;
        }
    }
}
