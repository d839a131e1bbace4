using System.Net;

namespace Crusher.Framework.Core;

/// <summary>Where a password or token may be sent: an https address, or plain http only to this machine.</summary>
public static class CredentialAddress
{
    public static bool Allows(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp) return false;
        return uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
    }

    /// <summary>The message of a refusal, naming the address so the setting can be found and mended.</summary>
    public static string Refusal(string url) =>
        $"credentials are sent only over https (or plain http to this machine); refusing {Origin(url)}";

    private static string Origin(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Authority) : "\"" + url + "\"";
}
