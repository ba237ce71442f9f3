/*
 * Checks that a sign-in secret is kept only where a protected store exists, and that it leaks
 * neither into a command line nor into the debug log. The secret service test runs a small shell
 * script in place of the real tool and compares what the script was given with what the store
 * reads back. Files go to a temporary folder that is disposed with the test class.
 */
using Kestrivalon.Platform;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Platform;

public sealed class SecretStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Without_a_protected_store_nothing_is_kept()
    {
        var store = new NoSecretStore();
        Assert.False(store.IsAvailable);
        Assert.False(store.TryStore("signin", "s3cret"));
        Assert.Null(store.TryRead("signin"));
    }

    [Fact]
    public void The_secret_service_gets_the_secret_on_standard_input_only()
    {
        // The script needs a Unix shell, and SetUnixFileMode throws on Windows.
        if (OperatingSystem.IsWindows()) return;
        // A stand-in for secret-tool that records its arguments and input and keeps the secret
        // the way the real service would.
        var tool = _dir.File("secret-tool");
        var args = _dir.File("args.txt");
        var vault = _dir.File("vault");
        // With two dollar signs only doubled braces are filled in, so the shell's own "$@" and
        // "$1" stay as written. Carriage returns are taken out because they would break the #!
        // line.
        File.WriteAllText(tool, $$"""
            #!/bin/sh
            echo "$@" >> '{{args}}'
            case "$1" in
              store) cat > '{{vault}}' ;;
              lookup) [ -f '{{vault}}' ] && cat '{{vault}}' || exit 1 ;;
              clear) rm -f '{{vault}}' ;;
            esac
            """.Replace("\r", ""));
        File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var store = new SecretServiceStore(tool);
        // The dollar signs, space and quotes come back intact only if no shell or argument parsing
        // touches the secret.
        Assert.True(store.TryStore("signin", "pa$$ word'\"x"));
        Assert.Equal("pa$$ word'\"x", store.TryRead("signin"));
        store.Remove("signin");
        // With the vault file gone the script exits with 1, which the store must turn into null.
        Assert.Null(store.TryRead("signin"));

        var recorded = File.ReadAllText(args);
        Assert.Contains("store --label=Kestrivalon kestrivalon-entry signin", recorded);
        Assert.DoesNotContain("word", recorded);
    }

    [Fact]
    public void The_debug_log_masks_a_registered_secret()
    {
        var path = _dir.File("debug.log");
        var log = new DebugLog(path, console: false);
        log.RegisterSecret("Tr0ub4dor");
        log.Log("LOGIN*a@b.fr*Tr0ub4dor");
        Assert.DoesNotContain("Tr0ub4dor", File.ReadAllText(path));
        Assert.DoesNotContain(log.Recent(), l => l.Contains("Tr0ub4dor"));
    }
}
