using System.Security.Cryptography.X509Certificates;

namespace Kestrivalon.Core.Messaging;

/// <summary>
/// How the e-mail sender reaches its server. The venue's server takes the defaults; tests
/// point the port at a loopback server and trust its CA here, with validation still on.
/// </summary>
internal sealed class SmtpOptions
{
    public int port { get; init; } = Email.port;

    /// <summary>Roots trusted besides the system's, for a full chain check of their own.</summary>
    public X509Certificate2Collection extraroots { get; init; } = new();

    /// <summary>Bounds the whole exchange; null takes the build setting.</summary>
    public TimeSpan? timeout { get; init; }
}
