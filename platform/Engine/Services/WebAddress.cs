namespace NovaPatrol.Engine;

/// <summary>The only addresses the game ever hands to a browser: absolute http or https, no control characters.</summary>
public static class WebAddress
{
    public static bool IsValid(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !url.Any(char.IsControl);
}
