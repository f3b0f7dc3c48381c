using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// A button that opens one of the product's legal pages (privacy policy or terms of use) in the
/// browser when the finger goes down. The pages' paths are fixed; the web site's address is
/// the setting <see cref="WebSiteKey"/>, <see cref="DefaultWebSite"/> when it was never set.
/// </summary>
public sealed class PopUpLegalDocs : Component
{
    public enum ConditionTypes { TermsOfUse = 0, PrivacyPolicy = 1 }

    /// <summary>Setting that holds the web site's base address (scheme and host).</summary>
    public const string WebSiteKey = "WebSiteAddress";

    public const string DefaultWebSite = "https://www.quorvane.app";

    public const string PrivacyPolicyPath = "/p/privacy-policy.html", TermsOfUsePath = "/p/terms-of-use.html";

    public ConditionTypes condition = ConditionTypes.PrivacyPolicy;

    public override void OnPress(bool isDown)
    {
        if (!isDown || !Enabled) return;
        string? path = condition switch
        {
            ConditionTypes.PrivacyPolicy => PrivacyPolicyPath,
            ConditionTypes.TermsOfUse => TermsOfUsePath,
            _ => null,
        };
        if (path != null) Device.Current.OpenUrl(PageAddress(path));
    }

    /// <summary>
    /// The address of a page of the web site. A stored base address that is no plain http or
    /// https address of a host (with a path, query, user or stray characters) is not used: the
    /// default address stands in, and the refusal is logged.
    /// </summary>
    public static string PageAddress(string path)
    {
        string site = Settings.GetString(WebSiteKey, DefaultWebSite).TrimEnd('/');
        if (!IsSiteAddress(site))
        {
            Log.Error("The web site address setting is no http or https host address; using " + DefaultWebSite);
            site = DefaultWebSite;
        }
        return site + path;
    }

    private static bool IsSiteAddress(string site) =>
        Uri.TryCreate(site, UriKind.Absolute, out var uri)
        && uri.Scheme is "https" or "http"
        && uri.AbsolutePath == "/" && uri.Query.Length == 0 && uri.Fragment.Length == 0 && uri.UserInfo.Length == 0
        && !site.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))
        && string.Equals(uri.GetLeftPart(UriPartial.Authority), site, StringComparison.OrdinalIgnoreCase);
}
