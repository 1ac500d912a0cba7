/*
 * Checks a server's certificate against the authorities in one PEM file instead of the system's
 * own: Load reads the file into a collection, and Accepts judges a presented certificate by it and
 * by the errors the TLS handshake reported.
 */
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Pebblegrove.Scores;

/// <summary>A server certificate checked against one certificate authority of the player's (a PEM file), host name included.</summary>
internal static class TrustedCa
{
    public static X509Certificate2Collection Load(string pemFile)
    {
        var info = new FileInfo(pemFile);
        // A link is refused whatever it points to, and so is a file over 1,048,576 bytes.
        if (!info.Exists || info.Attributes.HasFlag(FileAttributes.Directory) || info.LinkTarget != null || info.Length > 1 << 20)
            throw new IOException($"{RedisAddress.CaVariable} names no regular file of a certificate ({pemFile})");
        var certs = new X509Certificate2Collection();
        certs.ImportFromPemFile(pemFile);
        if (certs.Count == 0) throw new IOException($"{RedisAddress.CaVariable}: {pemFile} holds no certificate");
        return certs;
    }

    public static bool Accepts(X509Certificate2Collection ca, X509Certificate? presented, SslPolicyErrors errors)
    {
        // the name must match whoever signed it
        if (presented == null || errors.HasFlag(SslPolicyErrors.RemoteCertificateNotAvailable) || errors.HasFlag(SslPolicyErrors.RemoteCertificateNameMismatch))
            return false;
        using var cert = X509CertificateLoader.LoadCertificate(presented.GetRawCertData());
        using var chain = new X509Chain();
        // Only a chain that ends in one of the loaded certificates can build now. A chain error in
        // the reported errors is therefore not looked at: it is expected with a private authority.
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.AddRange(ca);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        chain.ChainPolicy.VerificationFlags = X509VerificationFlags.NoFlag;
        return chain.Build(cert);
    }
}
