using Kestrivalon.Platform;

namespace Kestrivalon.Core.Messaging;

/// <summary>The venue's mail account, a setting of the build that no screen changes.</summary>
public sealed record SmtpAccount(string host, string user, string password)
{
    public const string hostsetting = "SmtpHost";
    public const string usersetting = "SmtpUser";
    public const string passwordsetting = "SmtpPassword";

    public static SmtpAccount FromBuild(BuildSettings build) =>
        new(build.Get(hostsetting), build.Get(usersetting), build.Get(passwordsetting));

    // The password stays out of every log line, this record's printed form included.
    public override string ToString() => $"SmtpAccount {{ host = {host}, user = {user} }}";
}
