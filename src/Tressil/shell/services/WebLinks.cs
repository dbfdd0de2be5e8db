using System.Text.RegularExpressions;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Opens a web address in the system browser, with a language path on the maker's site.</summary>
public class BrowseWeb : MonoBehaviour
{
    /// <summary>The maker's website domain, a setting of the build; addresses on it get a language path.</summary>
    public static string WebsiteDomain
    {
        get => websiteDomain ??= Uri.TryCreate(WebsiteAddress, UriKind.Absolute, out var u) ? u.Host : "";
        set => websiteDomain = value;
    }

    /// <summary>The maker's website address, a setting of the build; the address of a component that has none.</summary>
    public static string WebsiteAddress
    {
        get => websiteAddress ??= BuildSettings.Current.websiteUrl;
        set => websiteAddress = value;
    }

    static string? websiteDomain, websiteAddress;

    public string url = "";

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(url)) url = WebsiteAddress;
    }

    public void BrowseURL() => Open(url);

    /// <summary>Opens the address adapted to the current language. Only http and https addresses open.</summary>
    public static void Open(string address)
    {
        var language = SettingsManager.instance?.settings is { } s ? s.currentLanguage : Settings.Language.EN;
        var adapted = ForLanguage(address, WebsiteDomain, language);
        if (!IsWebAddress(adapted))
        {
            Debug.LogWarning("Not opened: the link is not a web address.");
            return;
        }
        Application.OpenURL(adapted);
    }

    /// <summary>An absolute http or https address; link ids come from text tables, so anything else is refused.</summary>
    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// An address on the maker's site that has no Chinese path yet gets "/zh-cn" after every occurrence of the
    /// domain for CN and ZH_TW, and "/ja-jp" for JP unless it is a legal page; other addresses stay as they are.
    /// </summary>
    public static string ForLanguage(string address, string domain, Settings.Language language)
    {
        if (string.IsNullOrEmpty(domain) || !address.Contains(domain, StringComparison.Ordinal) || address.Contains("zh-cn", StringComparison.Ordinal))
            return address;
        return language switch
        {
            Settings.Language.CN or Settings.Language.ZH_TW => address.Replace(domain, domain + "/zh-cn", StringComparison.Ordinal),
            Settings.Language.JP when !address.Contains("legal", StringComparison.Ordinal) => address.Replace(domain, domain + "/ja-jp", StringComparison.Ordinal),
            _ => address,
        };
    }
}

/// <summary>
/// Shows a localised text whose links open web addresses, and a plain copy of it without the link tags.
/// A click on a link opens its id through <see cref="BrowseWeb"/>.
/// </summary>
public class LinkOnGlxtext : MonoBehaviour, IPointerClickHandler
{
    static readonly Regex LinkTag = new("<link=[^>]+>(.*?)</link>", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(200));

    public string messageKey = "HaveReadTerms";
    public Text? textMesh;
    public Text? displayText;
    public Font? defaultFont;
    public int defaultSize;
    public BrowseWeb? browseWeb;
    LanguageWatch? language;

    protected override void Awake()
    {
        textMesh ??= GetComponent<Text>();
        if (textMesh is not null)
        {
            defaultFont = textMesh.font;
            defaultSize = textMesh.fontSize;
            // The label takes the pointer so that its links can be clicked.
            textMesh.raycastTarget = true;
        }
        browseWeb ??= GetComponent<BrowseWeb>();
    }

    protected override void Start()
    {
        Updatetext();
        language = LanguageWatch.Start(Updatetext);
    }

    protected override void OnDestroy()
    {
        language?.Stop();
        language = null;
    }

    /// <summary>The text without its link tags, each link replaced by its inner text.</summary>
    public static string WithoutLinks(string text) => LinkTag.Replace(text, "$1");

    public void Updatetext()
    {
        var language = SettingsManager.instance?.settings is { } s ? s.currentLanguage : Settings.Language.EN;
        var text = TextManager.instance?.GetLocalizedText(messageKey, TextManager.MessageText.All) ?? messageKey;
        if (textMesh is not null)
        {
            textMesh.text = text;
            textMesh.font = TextManager.instance?.GetLocalizedFontAsset() ?? defaultFont ?? textMesh.font;
            int size = defaultSize;
            if (GetComponent<UIModeAdaptText>() is { } adapt) size = defaultSize = adapt.GetFontSize();
            textMesh.fontSize = size + TextManager.Constants.FontSizeAdjustment(language);
        }
        if (displayText is not null) displayText.text = WithoutLinks(text);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (textMesh is null) return;
        var id = textMesh.FindLinkAt(e.position);
        int index = -1;
        if (id is not null)
        {
            var links = textMesh.GetLinks();
            for (int i = 0; i < links.Count; i++)
                if (links[i].id == id) { index = i; break; }
        }
        Debug.Log("Link index: " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (index < 0 || id is null) return;
        var address = LinkAddress(id);
        if (browseWeb is not null)
        {
            browseWeb.url = address;
            browseWeb.BrowseURL();
        }
        else BrowseWeb.Open(address);
    }

    /// <summary>
    /// A link id that is a path ("/legal/...") lies on the maker's website, whose address is a setting of the
    /// build rather than part of the texts; any other id is an address of its own.
    /// </summary>
    public static string LinkAddress(string id) =>
        id.StartsWith('/') ? BrowseWeb.WebsiteAddress.TrimEnd('/') + id : id;
}
