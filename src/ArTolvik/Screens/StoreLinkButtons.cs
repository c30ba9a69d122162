/*
 * Builds a row of link buttons and fills it from the social info of whichever item the store
 * opens. Build creates the row, its hidden buttons and the component, then Subscribe attaches
 * ShowLinks and HideLinks to the store's opened and closed events. Buttons pairs each button with
 * the function that reads its address, and showing, hiding and listing all go through that table.
 * A new kind of link therefore needs a field, an entry there and a button in Build.
 */
using ArTolvik.App;
using ArTolvik.Catalogue;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>
/// The store page's link buttons: telephone, map, mail, web site and the item's social pages, each an
/// <see cref="OpenUrl"/> filled from the item's contact links when its page opens. Only links that would
/// open show; an item without any shows no row at all.
/// </summary>
public sealed class StoreLinkButtons : Component
{
    public ArCategoryItemStore? store;
    public GameObject? linksRow;
    public OpenUrl? telephone;
    public OpenUrl? googleMaps;
    public OpenUrl? mail;
    public OpenUrl? website;
    public OpenUrl? facebook;
    public OpenUrl? instagram;
    public OpenUrl? theFork;
    public OpenUrl? tripAdvisor;
    public OpenUrl? youtube;
    public OpenUrl? twitter;
    public OpenUrl? spotify;
    public OpenUrl? linkedin;
    public OpenUrl? pinterest;

    /// <summary>
    /// The store whose events are attached now; it differs from the public field after a
    /// reassignment until Subscribe runs again.
    /// </summary>
    private ArCategoryItemStore? subscribed;

    protected override bool WantsFrameCallbacks => false;

    /// <summary>The buttons now shown, in page order.</summary>
    public IEnumerable<OpenUrl> Shown => Buttons().Select(b => b.Button).Where(b => b is { IsDestroyed: false } && b.GameObject.ActiveSelf)!;

    protected override void Awake() => Subscribe();

    /// <summary>
    /// Detaches from the remembered store, not the public field, which may have changed since.
    /// Clearing the reference makes a second call harmless.
    /// </summary>
    protected override void OnDestroy()
    {
        if (subscribed is null) return;
        subscribed.ItemOpened -= ShowLinks;
        subscribed.ItemClosed -= HideLinks;
        subscribed = null;
    }

    /// <summary>
    /// Can be called repeatedly: the same store is skipped, so its handlers are never attached
    /// twice. Call it again after assigning another store.
    /// </summary>
    public void Subscribe()
    {
        if (store is null || ReferenceEquals(store, subscribed)) return;
        // Used here only to detach from the previous store; it returns at once when there is none.
        OnDestroy();
        subscribed = store;
        store.ItemOpened += ShowLinks;
        store.ItemClosed += HideLinks;
    }

    /// <summary>
    /// The order here is the order Shown reports. A button may be null, so callers check before
    /// using it.
    /// </summary>
    private IEnumerable<(OpenUrl? Button, Func<Social, string> Address)> Buttons()
    {
        yield return (telephone, s => TelephoneLink(s.phoneNumber));
        yield return (googleMaps, s => s.googleMaps);
        yield return (mail, s => MailLink(s.mail));
        yield return (website, s => s.WebSite);
        yield return (facebook, s => s.FacebookLink);
        yield return (instagram, s => s.InstagramLink);
        yield return (theFork, s => s.TheForkLink);
        yield return (tripAdvisor, s => s.TripAdvisorLink);
        yield return (youtube, s => s.Youtube);
        yield return (twitter, s => s.TwitterLink);
        yield return (spotify, s => s.Spotify);
        yield return (linkedin, s => s.LinkedIn);
        yield return (pinterest, s => s.Pinterest);
    }

    public void ShowLinks(ArCategoryItem item)
    {
        var social = item.socialInfo;
        var any = false;
        foreach (var (button, address) in Buttons())
        {
            if (button is null || button.IsDestroyed) continue;
            button.URL = address(social).Trim();
            // An empty address just hides the button, while one that is filled in but unusable is
            // also logged so the item's data can be corrected.
            var usable = button.URL.Length > 0 && button.HasUsableLink;
            if (button.URL.Length > 0 && !usable) Log.Warning("item " + item.Name + " has a link that will not be offered: " + button.URL);
            button.GameObject.SetActive(usable);
            if (usable && button.GameObject.GetComponent<LocalisedLabel>() is null && button.GameObject.GetComponentInChildren<Text>(includeInactive: true) is { } label)
                label.Value = HostLabel(button.URL);
            any |= usable;
        }
        // One usable link is enough to show the row; with none, the whole row disappears.
        linksRow?.SetActive(any);
    }

    public void HideLinks(ArCategoryItem item)
    {
        foreach (var (button, _) in Buttons())
        {
            if (button is null || button.IsDestroyed) continue;
            // Clears the address as well, so the closed item's link does not linger on the hidden
            // button.
            button.URL = string.Empty;
            button.GameObject.SetActive(false);
        }
        linksRow?.SetActive(false);
    }

    /// <summary>A "tel:" link from a number as people write it (spaces and slashes dropped); the text as it is when it is a link already.</summary>
    public static string TelephoneLink(string number)
    {
        var text = (number ?? string.Empty).Trim();
        if (text.Length == 0 || text.StartsWith("tel:", StringComparison.OrdinalIgnoreCase)) return text;
        // For example, "012/34 56" becomes "tel:0123456"; other characters, such as a plus or a
        // dash, are kept.
        return "tel:" + new string(text.Where(c => c is not (' ' or '/')).ToArray());
    }

    /// <summary>A "mailto:" link from an address; the text as it is when it is a link already.</summary>
    public static string MailLink(string address)
    {
        // Null or blank input ends as an empty string without the prefix, which ShowLinks treats
        // as no link.
        var text = (address ?? string.Empty).Trim();
        if (text.Length == 0 || text.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)) return text;
        return "mailto:" + text;
    }

    // A social page's button names its site, as the address gives it.
    private static string HostLabel(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Host.Length > 0
            ? (uri.Host.StartsWith("www.", StringComparison.OrdinalIgnoreCase) ? uri.Host[4..] : uri.Host)
            : address;

    /// <summary>The row of link buttons under the item's address; hidden until an item with links opens.</summary>
    public static StoreLinkButtons Build(RectTransform parent, ArCategoryItemStore store, MessagePanel? messagePanel)
    {
        var row = UiKit.Rect(parent, "StoreLinks");
        var grid = row.GameObject.AddComponent<ResponsiveCardGrid>();
        // Without padding, a row 400 wide gives (400 + 8) / (128 + 8) = 3 columns; wider rows stop
        // at four.
        grid.MinCellWidth = 128;
        grid.Spacing = 8;
        grid.MaxColumns = 4;
        var links = new StoreLinkButtons { store = store, linksRow = row.GameObject };

        // Makes one hidden button; a null key means no translated label, leaving the text for
        // ShowLinks to fill.
        OpenUrl Link(string name, string? key)
        {
            // Created before the button because the button's click handler is this object's
            // OpenLink; it joins the button's object below.
            var open = new OpenUrl { messagePanel = messagePanel };
            var button = key is null
                ? UiKit.Button(row, name, string.Empty, open.OpenLink, UiTheme.Lighter(UiTheme.Primary, 0.88f), UiTheme.PrimaryDark, 13)
                : UiKit.KeyButton(row, name, key, open.OpenLink, UiTheme.Lighter(UiTheme.Primary, 0.88f), UiTheme.PrimaryDark, 13);
            UiKit.Size(button, preferredHeight: 38);
            button.GameObject.AddComponent(open);
            button.GameObject.SetActive(false);
            return open;
        }

        links.telephone = Link("LinkTelephone", "ui_link_call");
        links.googleMaps = Link("LinkMap", "ui_link_map");
        links.mail = Link("LinkMail", "ui_link_mail");
        links.website = Link("LinkWebsite", "ui_link_website");
        links.facebook = Link("LinkFacebook", null);
        links.instagram = Link("LinkInstagram", null);
        links.theFork = Link("LinkTheFork", null);
        links.tripAdvisor = Link("LinkTripAdvisor", null);
        links.youtube = Link("LinkYoutube", null);
        links.twitter = Link("LinkTwitter", null);
        links.spotify = Link("LinkSpotify", null);
        links.linkedin = Link("LinkLinkedin", null);
        links.pinterest = Link("LinkPinterest", null);
        // Added only once the store and button fields are set, since Awake subscribes using the
        // store.
        row.GameObject.AddComponent(links);
        // Does nothing if Awake has already subscribed to this store.
        links.Subscribe();
        row.GameObject.SetActive(false);
        return links;
    }
}
