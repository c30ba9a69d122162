using System.Numerics;
using ArTolvik.Localisation;
using ArTolvik.Pages;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.App;

/// <summary>
/// The account page: signing in with a social account (not offered yet: the button only says so) or
/// going on without one, to the catalogue.
/// </summary>
public class LoginPage : Component
{
    public const string PromptKey = "message_promptuserfacebooklogin";

    public PageHandler? pageHandler;
    public MessagePanel? messagePanel;
    public Page? categoriesListPage;
    public Page? onLoginPage;

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake() => Log.Info("init facebook");

    public void LoginWithFacebook()
    {
        Log.Info("start login");
        messagePanel?.Open(LanguageManager.GetText(PromptKey));
    }

    public void SkipLogin() =>
        pageHandler?.OpenPage(onLoginPage, PageHandler.PageAnimationDirection.Left, setReturnPage: false, animate: true);

    /// <summary>
    /// The page under the page root: a card with the two ways on. Settings opens it from its "Account" row;
    /// going on without an account leads to the catalogue's categories.
    /// </summary>
    public static (Page Page, LoginPage Login) Build(RectTransform pageRoot, PageHandler pages, MessagePanel messagePanel, Page categories)
    {
        var (page, content) = CatalogueScreens.NewPage(pageRoot, "LoginPage", p =>
        {
            p.hasSearchField = false;
            p.hasBackButton = true;
            p.titleKey = "ui_account";
        });
        var login = new LoginPage { pageHandler = pages, messagePanel = messagePanel, categoriesListPage = categories, onLoginPage = categories };
        var (_, body) = UiKit.VerticalScroll(content, 14, new RectOffset(UiTheme.Margin, UiTheme.Margin, 16, 24));
        var card = UiKit.Rect(body, "AccountCard");
        UiKit.Panel(card, UiTheme.Card, UiTheme.CardRadius, shadow: true);
        UiKit.FittedColumn(card, 12, new RectOffset(20, 20, 20, 20));
        var badge = UiKit.Rect(card, "Badge");
        UiKit.Size(badge, preferredHeight: 64);
        var circle = UiKit.Anchored(badge, "Circle", new Vector2(0, 0.5f), new Vector2(64, 64), Vector2.Zero, new Vector2(0, 0.5f));
        UiKit.Panel(circle, UiTheme.Lighter(UiTheme.Primary, 0.8f), 32);
        // A person: head and shoulders.
        UiKit.Panel(UiKit.Anchored(circle, "Head", new Vector2(0.5f, 0.5f), new Vector2(22, 22), new Vector2(0, 9)), UiTheme.Primary, 11);
        UiKit.Panel(UiKit.Anchored(circle, "Shoulders", new Vector2(0.5f, 0.5f), new Vector2(38, 18), new Vector2(0, -14)), UiTheme.Primary, 9);
        var heading = UiKit.Wrapped(UiKit.KeyLabel(card, "Heading", "ui_account_heading", 20, UiTheme.Ink, TextAnchor.MiddleLeft, bold: true));
        _ = heading;
        var hint = UiKit.Wrapped(UiKit.KeyLabel(card, "Hint", "ui_account_hint", 14, UiTheme.InkSoft, TextAnchor.UpperLeft));
        hint.LineSpacing = 1.15f;
        var social = UiKit.KeyButton(card, "LoginButton", "ui_login_social", login.LoginWithFacebook, UiTheme.Primary, UiTheme.OnPrimary, 15);
        UiKit.Size(social, preferredHeight: 48);
        var skip = UiKit.KeyButton(card, "SkipLoginButton", "ui_login_skip", login.SkipLogin, UiTheme.Field, UiTheme.Ink, 15);
        UiKit.Size(skip, preferredHeight: 48);
        page.GameObject.AddComponent(login);
        return (page, login);
    }
}
