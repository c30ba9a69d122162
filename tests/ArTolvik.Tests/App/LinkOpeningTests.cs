/*
 * Checks which addresses link buttons pass on and how they reach the platform's launcher. The
 * constructor swaps SystemBrowser's process starter for a recorder, so no process starts and the
 * tests read the captured start information instead. The cases go from a single OpenUrl component,
 * through SystemBrowser itself, to the link row that follows the item open in the store page.
 */
using System.Diagnostics;
using ArTolvik.App;
using ArTolvik.Catalogue;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Tests.App;

/// <summary>Link buttons: only web, mail and telephone links reach the system, each as one launcher argument.</summary>
public sealed class LinkOpeningTests : AppTestBase
{
    private readonly List<ProcessStartInfo> launched = new();

    /// <summary>
    /// Returning true reports a successful start to the caller. The recorder is set again for each
    /// test, and so writes to that test's own list.
    /// </summary>
    public LinkOpeningTests() => SystemBrowser.ProcessStarter = start => { launched.Add(start); return true; };

    [Theory]
    [InlineData("https://example.org/castello", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:info@example.org", true)]
    [InlineData("tel:+390115550142", true)]
    [InlineData("tel:011-555.0142", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("data:text/html,hi", false)]
    [InlineData("mailto:info@example.org?bcc=all@example.org", false)]
    [InlineData("mailto:a@example.org,b@example.org", false)]
    [InlineData("mailto:Someone <a@example.org>", false)]
    [InlineData("tel:123;rm -rf ~", false)]
    [InlineData("tel:12", false)]
    [InlineData("example.org; rm -rf /", false)]
    [InlineData("https://example.org/\u0007", false)]
    [InlineData("", false)]
    public void OnlyWebMailAndTelephoneLinksAreOpened(string address, bool opens)
    {
        var link = new GameObject("link").AddComponent<OpenUrl>();
        link.URL = address;
        link.OpenLink();
        Assert.Equal(opens, launched.Count == 1);
        // The refusal text and the launch must agree: it is null exactly when the link was opened.
        Assert.Equal(opens, link.LastRefusal is null);
    }

    [Fact]
    public void ALinkGoesToThePlatformLauncherAsItsOneArgumentWithoutAShell()
    {
        // The address contains a space, a semicolon and a $(...) group, which a shell would split
        // or expand; here they must stay part of one argument.
        Assert.True(SystemBrowser.OpenLink("https://example.org/a b?q=1;touch /tmp/x&r=$(id)", out _));
        var start = Assert.Single(launched);
        Assert.False(start.UseShellExecute);
        Assert.Equal(OperatingSystem.IsLinux() ? "xdg-open" : OperatingSystem.IsMacOS() ? "open" : "explorer.exe", start.FileName);
        var argument = Assert.Single(start.ArgumentList);
        // The expected value is the escaped form of the address, in which the space in "a b"
        // becomes %20.
        Assert.Equal(new Uri("https://example.org/a b?q=1;touch /tmp/x&r=$(id)").AbsoluteUri, argument);
        Assert.StartsWith("https://", argument);
        // The address belongs in ArgumentList alone; the single-string Arguments must stay empty,
        // since .NET does not allow both to be used for one start.
        Assert.Equal(string.Empty, start.Arguments);
    }

    [Fact]
    public void ARefusedLinkSaysWhyInTheMessagePanel()
    {
        var panel = NewPanel("messages");
        var link = new GameObject("link").AddComponent<OpenUrl>();
        link.messagePanel = panel;
        link.URL = "javascript:alert(1)";
        link.OpenLink();
        // Nothing may have been launched; the refusal shows only in the panel that was assigned to
        // the link.
        Assert.Empty(launched);
        Assert.True(panel.IsOpen);
        Assert.Contains("This link cannot be opened", panel.Message);
        Assert.Contains("only http, https, mailto and tel", panel.Message);
    }

    [Fact]
    public void TheStorePageShowsTheItemsUsableLinksAndHidesThemWhenTheItemCloses()
    {
        var store = new GameObject("store").AddComponent<ArCategoryItemStore>();
        var body = new GameObject("body", new RectTransform());
        var links = StoreLinkButtons.Build((RectTransform)body.Transform, store, NewPanel("messages"));
        var item = Item("Castello");
        // Three of the four entries are usable; the website holds a script address and must be
        // missing from the shown links below.
        item.socialInfo = new Social
        {
            phoneNumber = "+39 011 555 0142",
            mail = "info@example.org",
            WebSite = "javascript:alert(document.cookie)",
            InstagramLink = "https://www.social.example.org/castello",
        };

        store.SetItemStore(item);
        Assert.True(links.linksRow!.ActiveSelf);
        Assert.Equal(new[] { links.telephone, links.mail, links.instagram }, links.Shown);
        // The spaces of the displayed number are dropped for the link: "+39 011 555 0142" becomes
        // tel:+390115550142.
        Assert.Equal("tel:+390115550142", links.telephone!.URL);
        Assert.Equal("social.example.org", links.instagram!.GetComponentInChildren<Text>(includeInactive: true)!.Value);
        // Invokes the button's own click event, which shows that the button is wired to its link
        // and not merely displayed.
        links.telephone.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal("tel:+390115550142", Assert.Single(launched).ArgumentList.Single());

        store.CloseStoreItem();
        // Closing the item must empty the row at once, as no frame is stepped in between.
        Assert.Empty(links.Shown);
        Assert.False(links.linksRow.ActiveSelf);

        // An item without links shows no row.
        store.SetItemStore(Item("Plain"));
        Assert.False(links.linksRow.ActiveSelf);
    }
}
