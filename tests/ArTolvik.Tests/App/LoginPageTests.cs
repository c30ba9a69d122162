/*
 * Drives the whole app with a click script against the demo content server and checks that the
 * login button only prompts and that skipping leads to the home page. The script is handed over at
 * build time and plays as frames are stepped. The test steps until a condition holds and then
 * reads the state reached, so the assertions must stay in the order of the script.
 */
using ArTolvik.App;
using ArTolvik.Platform;

namespace ArTolvik.Tests.App;

/// <summary>The account page, reached from the settings by clicks in the whole scene.</summary>
public sealed class LoginPageTests : AppTestBase, IClassFixture<DemoContentFixture>
{
    private readonly DemoContentFixture demo;

    public LoginPageTests(DemoContentFixture demo) => this.demo = demo;

    private bool Run(Func<bool> until, int frames) => host.StepUntil(until, frames);

    [Fact]
    public void TheAccountRowOpensTheLoginPageWhoseButtonsPromptAndSkipToTheCatalogue()
    {
        ArTolvikApp.Build(host.Engine, new AppStartOptions
        {
            ContentBaseUrl = demo.BaseUrl,
            ScriptText = "waitfor ui_accept 60\nwait 0.3\nclick @ui_accept\nwait 0.2\nclick @ui_accept\nwait 0.3\n"
                + "waitfor TutorialSkip_TutorialCategories 10\nclick @TutorialSkip_TutorialCategories\nwait 0.3\nclick @ui_confirm\nwait 0.3\n"
                + "click @SettingsButton\nwait 0.6\nclick @AccountRow\nwait 0.6\nclick @LoginButton\nwait 0.4\nclick @ui_ok\nwait 0.4\n"
                + "click @SkipLoginButton\nwait 0.6\n",
        });
        // Current is still unset for some frames after Build, so frames are stepped before the app
        // is read.
        Assert.True(Run(() => ArTolvikApp.Current is not null, 50));
        var app = ArTolvikApp.Current!;
        var login = app.LoginPage!;
        Assert.True(log.Contains("init facebook"));
        // Stepping stops once the login is logged, so the message is read while the prompt is
        // still up, before the script goes on to ui_ok.
        Assert.True(Run(() => log.Contains("start login"), 3000), $"page {app.Pages.LastOpenedPage?.GameObject.Name}");
        Assert.Equal("Signing in with a social network will be available soon.", app.Main.messagePanel!.Message);
        Assert.Same(app.SettingsPage, login.previousPage);
        // The skip leads on to the categories, without a way back to the account page.
        Assert.True(Run(() => app.Pages.LastOpenedPage == app.Home && !app.Pages.IsOpeningPage && !app.Main.messagePanel.IsOpen, 600),
            $"page {app.Pages.LastOpenedPage?.GameObject.Name}");
        Assert.NotSame(login, app.Home.previousPage);
    }
}
