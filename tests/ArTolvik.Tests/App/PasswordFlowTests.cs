/*
 * Checks how the main handler guards an item with a password, and also its locale override and its
 * opening of categories. Build wires a handler to a store page and a panel, with the shared string
 * typed in place of the input field. A test sets typed and calls ConfirmClicked; the handler then
 * reads the text through one delegate and can empty it through the other. An unlock is kept in
 * Preferences, which survive Restart.
 */
using ArTolvik.App;
using ArTolvik.Catalogue;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Screens;

namespace ArTolvik.Tests.App;

public class PasswordFlowTests : AppTestBase
{
    /// <summary>
    /// The delegates in Build capture this field and not its value, so text set after Build is what
    /// the handler reads.
    /// </summary>
    private string typed = string.Empty;

    private (MainAppHandler Main, ArCategoryItemStore Store, MessagePanel Panel) Build()
    {
        var store = new GameObject("store").AddComponent<ArCategoryItemStore>();
        var panel = NewPanel("password");
        var main = new MainAppHandler
        {
            storePage = store,
            passwordPanel = panel,
            readPasswordField = () => typed,
            clearPasswordField = () => typed = string.Empty,
        };
        // Added only when fully wired, so no component code runs with a page or delegate missing.
        new GameObject("main").AddComponent(main);
        return (main, store, panel);
    }

    /// <summary>
    /// Columns are the item's password, the typed text, whether the item opens and whether the
    /// prompt stays. A null text means that no prompt is expected, so nothing is confirmed. The
    /// last row shows that input is not trimmed.
    /// </summary>
    [Theory]
    [InlineData("", null, true, false)]             // public item: straight in
    [InlineData("Segreto1", "Segreto1", true, false)] // right password
    [InlineData("Segreto1", "segreto1", false, true)] // case matters
    [InlineData("Segreto1", "", false, true)]
    [InlineData("Segreto1", "Segreto1 ", false, true)]
    public void Password_table(string password, string? typedText, bool opens, bool promptStays)
    {
        var (main, store, panel) = Build();
        var item = Item("private", password: password);
        main.OpenCategoryItemStorePage(item);
        if (typedText is not null)
        {
            Assert.True(panel.IsOpen);
            Assert.Equal("This content is protected. Please enter the password.", panel.Message);
            typed = typedText;
            panel.ConfirmClicked();
        }
        Assert.Equal(opens, ReferenceEquals(store.OpenItem, item));
        Assert.Equal(promptStays, panel.IsOpen);
        if (promptStays)
        {
            Assert.Equal("Wrong password. Please try again.", panel.Message);
            Assert.Equal(typedText, typed);   // the typed text stays for correcting
            // The action must stay attached after a wrong password, or the corrected text could
            // not be confirmed.
            Assert.NotNull(panel.confirmButtonClicked);
        }
        // The key is the item name plus a suffix, here "private" + "hasPassword". It is written
        // only after a password was asked for and matched, so a public item leaves no key.
        Assert.Equal(opens && password.Length > 0, Preferences.HasKey("privatehasPassword"));
        // The password never reaches the log or the panel.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("Segreto1"));
        Assert.DoesNotContain("Segreto1", panel.Message);
    }

    [Fact]
    public void An_unlock_is_remembered_across_a_restart()
    {
        var (main, _, panel) = Build();
        var item = Item("private", password: "pw");
        main.OpenCategoryItemStorePage(item);
        typed = "pw";
        panel.ConfirmClicked();
        // After a success the action is detached, so another click cannot run the unlock again.
        Assert.Null(panel.confirmButtonClicked);

        Restart();
        var (again, store, againPanel) = Build();
        // This is a new item object with the same name: the unlock is found by name, not by
        // instance.
        again.OpenCategoryItemStorePage(Item("private", password: "pw"));
        Assert.False(againPanel.IsOpen);
        Assert.Equal("private", store.OpenItem!.Name);
    }

    [Fact]
    public void The_record_form_of_an_item_keeps_its_password_out()
    {
        var item = Item("x", password: "hunter2");
        // An item turned into text may end up in a log line, so its text form must not carry the
        // password.
        Assert.DoesNotContain("hunter2", item.ToString());
    }

    /// <summary>
    /// The comparison is case-sensitive, and null is accepted: whatever is not exactly "IT" ends in
    /// English.
    /// </summary>
    [Theory]
    [InlineData("IT", SystemLanguage.Italian)]
    [InlineData("it", SystemLanguage.English)]
    [InlineData("FR", SystemLanguage.English)]
    [InlineData(null, SystemLanguage.English)]
    public void OverrideLocale_takes_only_the_exact_IT(string? locale, SystemLanguage expected)
    {
        var (main, _, _) = Build();
        main.OverrideLocale(locale);
        Assert.Equal(expected, ArTolvik.Localisation.LanguageManager.CurrentLanguage);
    }

    [Fact]
    public void Unknown_category_is_logged_and_one_item_category_opens_the_item()
    {
        var (main, store, _) = Build();
        // Solo holds a single item, so opening it goes straight to the store page; an unknown name
        // is logged and does not throw.
        main.categories = new[] { Category("Solo", Item("only")), Category("Two", Item("a"), Item("b")) };
        main.OpenCategory("Nope");
        Assert.True(log.Contains("Category: Nope NOT FOUND!"));
        main.OpenCategory("Solo");
        Assert.Equal("only", store.OpenItem!.Name);
    }
}
