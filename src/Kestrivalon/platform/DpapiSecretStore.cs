/*
 * Turns a key into a file name and a secret into a DPAPI blob; no secret is cached, so each call
 * goes to the disk. Storing and reading share PathOf and the entropy. Disk and cryptographic
 * failures come back as false or null instead of exceptions.
 */
using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Text;

namespace Kestrivalon.Platform;

/// <summary>Windows: each secret encrypted with DPAPI for the current user, one file per key.</summary>
[SupportedOSPlatform("windows")]
public sealed class DpapiSecretStore : ISecretStore
{
    /// <summary>
    /// Unprotect needs the same bytes that Protect was given; after a change here, secrets already
    /// stored would read as null.
    /// </summary>
    private static readonly byte[] entropy = Encoding.UTF8.GetBytes("Kestrivalon.secrets");
    private readonly string _folder;

    public DpapiSecretStore(string folder) => _folder = folder;

    public bool IsAvailable => true;

    public bool TryStore(string key, string secret)
    {
        try
        {
            var blob = ProtectedData.Protect(Encoding.UTF8.GetBytes(secret), entropy, DataProtectionScope.CurrentUser);
            Directory.CreateDirectory(_folder);
            var path = PathOf(key);
            File.WriteAllBytes(path + ".tmp", blob);
            // The blob is complete in the .tmp file before it takes the real name, so a failed
            // write leaves the previous secret in place.
            File.Move(path + ".tmp", path, true);
            return true;
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public string? TryRead(string key)
    {
        try
        {
            var path = PathOf(key);
            if (!File.Exists(path)) return null;
            return Encoding.UTF8.GetString(ProtectedData.Unprotect(File.ReadAllBytes(path), entropy, DataProtectionScope.CurrentUser));
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Remove(string key)
    {
        try
        {
            File.Delete(PathOf(key));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Hex keeps "a" (61.bin) and "A" (41.bin) apart on file systems that ignore case, and lets a
    /// key hold characters that file names forbid.
    /// </summary>
    private string PathOf(string key) => Path.Combine(_folder, Convert.ToHexString(Encoding.UTF8.GetBytes(key)) + ".bin");
}
