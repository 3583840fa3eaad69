namespace Kelvane.Desktop.Host;

/// <summary>
/// Store and web pages the desktop host may open: only a well-formed http(s) URL, built
/// from a configured pattern and a store id of letters, digits, dots and underscores.
/// </summary>
public static class StoreLinks
{
    /// <summary>The pattern unless the "StoreUrlPattern" setting names another; "{id}" is replaced by the store id.</summary>
    public const string DefaultPattern = "https://kelvane.example/apps/{id}";

    public const string PatternSetting = "StoreUrlPattern";

    public const int MaxIdLength = 150;

    public static bool IsStoreId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength) return false;
        foreach (char c in id)
            if (!char.IsAsciiLetterOrDigit(c) && c != '.' && c != '_') return false;
        return true;
    }

    /// <summary>The store page of <paramref name="id"/>, or null with the reason.</summary>
    public static Uri? StorePage(string pattern, string? id, out string? problem)
    {
        problem = null;
        if (!IsStoreId(id))
        {
            problem = "the store id is not letters, digits, dots and underscores";
            return null;
        }
        if (!pattern.Contains("{id}", StringComparison.Ordinal))
        {
            problem = "the store page pattern has no {id}";
            return null;
        }
        return WebPage(pattern.Replace("{id}", id, StringComparison.Ordinal), out problem);
    }

    /// <summary>The URL when it is an absolute http or https URL with a host and no user info; else null with the reason.</summary>
    public static Uri? WebPage(string? url, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(url) || url.Length > 2000 || url.Any(char.IsControl) || url.Contains(' ')
            || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            problem = "not a well-formed URL";
            return null;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            problem = $"scheme \"{uri.Scheme}\" is not http or https";
            return null;
        }
        if (string.IsNullOrEmpty(uri.Host) || uri.UserInfo.Length > 0)
        {
            problem = "no host, or user info in the URL";
            return null;
        }
        return uri;
    }
}
