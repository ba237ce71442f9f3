/*
 * Makes a short-lived certificate authority in memory and issues TLS server certificates signed by
 * it. The constructor creates the CA key and its self-signed certificate; each call to Server
 * creates a new key and a certificate signed by that CA. A client that trusts roots can then
 * validate what a test server presents. Server needs the instance undisposed, while the
 * certificates it returns belong to the caller.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Kestrivalon.Tests.Core.Messaging;

/// <summary>A CA made for one test run and server certificates it signs.</summary>
internal sealed class TestCertificates : IDisposable
{
    private readonly ECDsa _cakey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    /// <summary>
    /// Carries the CA's private key for signing; ca is loaded from the raw certificate bytes alone
    /// and so holds no key.
    /// </summary>
    private readonly X509Certificate2 _casigner;

    public TestCertificates(string name = "Kestrivalon Test CA")
    {
        var request = new CertificateRequest("CN=" + name, _cakey, HashAlgorithmName.SHA256);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        var now = DateTimeOffset.UtcNow;
        // The CA's period must enclose that of each certificate it issues, as Create refuses one
        // outside it: one hour back and 7 days ahead fit within one day back and 30 ahead.
        _casigner = request.CreateSelfSigned(now.AddDays(-1), now.AddDays(30));
        ca = X509CertificateLoader.LoadCertificate(_casigner.RawData);
    }

    /// <summary>The CA's public certificate, to trust.</summary>
    public X509Certificate2 ca { get; }

    public X509Certificate2Collection roots => [ca];

    /// <summary>A server certificate with its key, for the names given (loopback by default).</summary>
    public X509Certificate2 Server(string dnsname = "localhost", bool loopbackip = true)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=" + dnsname, key, HashAlgorithmName.SHA256);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName(dnsname);
        if (loopbackip) names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Refers to the CA by key identifier only, which works because the constructor gave the CA
        // a subject key identifier.
        request.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(_casigner, true, false));
        var now = DateTimeOffset.UtcNow;
        using var signed = request.Create(_casigner, now.AddHours(-1), now.AddDays(7), RandomNumberGenerator.GetBytes(12));
        // Create returns a certificate without a private key, and a server cannot present it until
        // the key is joined to it.
        using var withkey = signed.CopyWithPrivateKey(key);
        // Through PKCS#12 so the key is usable by the TLS stack on every platform.
        return X509CertificateLoader.LoadPkcs12(withkey.Export(X509ContentType.Pfx), null);
    }

    public void Dispose()
    {
        _casigner.Dispose();
        ca.Dispose();
        _cakey.Dispose();
    }
}
