using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Kestrivalon.Core.Messaging;

/// <summary>
/// Certificate checks for peers that the system does not know (a house CA, a test CA): the
/// system's verdict stands when it accepts; otherwise the chain is built again with the given
/// roots as the only anchors. A wrong host name or a missing certificate is never forgiven.
/// </summary>
internal static class CertificateTrust
{
    private static readonly Oid serverauth = new("1.3.6.1.5.5.7.3.1");

    public static bool Validate(X509Certificate2Collection extraroots, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None) return true;
        if (errors != SslPolicyErrors.RemoteCertificateChainErrors || certificate is null || extraroots.Count == 0) return false;

        using var leaf = X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        using var custom = new X509Chain();
        custom.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        custom.ChainPolicy.CustomTrustStore.AddRange(extraroots);
        // Private roots publish no revocation lists; every other check of the chain stays.
        custom.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        custom.ChainPolicy.ApplicationPolicy.Add(serverauth);
        if (chain is not null)
            foreach (var element in chain.ChainElements)
                custom.ChainPolicy.ExtraStore.Add(element.Certificate);
        return custom.Build(leaf);
    }
}
