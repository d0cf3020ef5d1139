namespace Skyhop.Desktop.Services;

/// <summary>The one check every address passes before it is downloaded or opened: http or https, with a host.</summary>
public static class WebAddress
{
    /// <summary>True for an absolute http or https address with a host; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool TryParse(string? address, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address))
        {
            reason = "the address is empty";
            return false;
        }

        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed) || parsed is null)
        {
            reason = "it is not a web address";
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https addresses are allowed, not {parsed.Scheme}";
            return false;
        }

        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "the address has no host";
            return false;
        }

        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>
    /// An address fit for the log: no user name, password, query or fragment (they may carry secrets), no control
    /// characters, and not too long.
    /// </summary>
    public static string ForLog(string? address)
    {
        if (address is null) return "(none)";
        if (Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            address = uri.GetComponents(UriComponents.Scheme | UriComponents.Host | UriComponents.Port | UriComponents.Path, UriFormat.UriEscaped);
        }
        else if (uri is not null)
        {
            // Other schemes split their parts in their own ways: the scheme and host say enough.
            address = uri.Scheme + ":" + (string.IsNullOrEmpty(uri.Host) ? "" : "//" + uri.Host) + "/…";
        }
        else
        {
            if (address.LastIndexOf('@') is var at and >= 0) address = address[(at + 1)..];
            if (address.IndexOfAny(['?', '#']) is var cut and >= 0) address = address[..cut];
        }

        var clean = new System.Text.StringBuilder(Math.Min(address.Length, 120));
        foreach (var ch in address)
        {
            if (clean.Length == 120)
            {
                clean.Append('…');
                break;
            }

            clean.Append(char.IsControl(ch) ? '?' : ch);
        }

        return clean.ToString();
    }
}
