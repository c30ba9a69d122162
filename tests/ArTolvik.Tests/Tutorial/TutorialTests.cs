using ArTolvik.App;
using ArTolvik.Pages;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Tests.App;
using ArTolvik.Tutorial;
using static ArTolvik.Pages.PageHandler;

namespace ArTolvik.Tests.Tutorial;

public sealed class TutorialTests : AppTestBase
{
    private PageHandler pages = null!;
    private Page home = null!, list = null!;
    private TutorialManager manager = null!;
    private PageTutorial onHome = null!, onList = null!;
    private TutorialStep loose = null!;
    private MessagePanel panel = null!;

    private void Build(Action? before = null)
    {
        var root = new GameObject("pages");
        Page Add(string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform, false);
            return go.AddComponent<Page>();
        }
        home = Add("home");
        list = Add("list");
        pages = new PageHandler { startPage = home, pageAnimationTime = 0.2f };
        root.AddComponent(pages);
        panel = new GameObject("panel").AddComponent<MessagePanel>();
        host.Step();
        var tutorial = new GameObject("tutorial");
        T Step<T>(string name) where T : TutorialStep, new()
        {
            var go = new GameObject(name);
            go.Transform.SetParent(tutorial.Transform, false);
            var step = go.AddComponent<T>();
            go.SetActive(false);
            return step;
        }
        onHome = Step<PageTutorial>("hintHome");
        onHome.pageHandler = pages;
        onHome.page = home;
        onList = Step<PageTutorial>("hintList");
        onList.pageHandler = pages;
        onList.page = list;
        loose = Step<TutorialStep>("hintLast");
        onHome.onCompleteStep = onList;
        onList.onCompleteStep = loose;
        before?.Invoke();
        manager = new TutorialManager { firstStep = onHome, messagePanel = panel };
        tutorial.AddComponent(manager);
        host.Step(3);
    }

    private void Open(Page page)
    {
        pages.OpenPage(page, PageAnimationDirection.Left, setReturnPage: true, animate: true);
        Assert.True(host.RunUntil(() => !pages.IsOpeningPage, 200));
        host.Step(2);
    }

    private int Stored(string name) => host.Engine.Preferences.GetInt(name + TutorialStep.KeySuffix, 0);

    [Fact]
    public void A_fresh_install_shows_the_first_hint_of_the_screen_and_each_completion_the_next()
    {
        Build();
        Assert.True(onHome.IsShown);
        Assert.True(manager.HasActiveStep());
        onHome.CompleteStep();
        Assert.Equal(1, Stored("hintHome"));
        // The next hint belongs to the list: it waits until the list is on screen.
        Assert.False(onList.IsShown);
        Open(list);
        Assert.True(onList.IsShown);
        onList.CompleteStep();
        Assert.True(loose.IsShown);
    }

    [Fact]
    public void A_completed_chain_shows_nothing_even_on_its_pages()
    {
        Build(() =>
        {
            foreach (var n in new[] { "hintHome", "hintList", "hintLast" }) host.Engine.Preferences.SetInt(n + TutorialStep.KeySuffix, 1);
        });
        Assert.False(manager.HasActiveStep());
        Open(list);
        Assert.False(manager.HasActiveStep());
    }

    [Fact]
    public void A_hint_leaving_with_its_page_is_hidden_not_completed_and_comes_back()
    {
        Build();
        onHome.CompleteStep();
        Open(list);
        Assert.True(onList.IsShown);
        Open(home);
        Assert.False(onList.IsShown);
        Assert.Equal(0, Stored("hintList"));
        Open(list);
        Assert.True(onList.IsShown);
    }

    [Fact]
    public void Abort_asks_first_then_completes_every_step_and_reset_brings_them_back()
    {
        Build();
        manager.RequestTutorialAbort();
        Assert.True(panel.IsOpen);
        panel.ConfirmClicked();
        Assert.False(manager.HasActiveStep());
        Assert.All(new[] { "hintHome", "hintList", "hintLast" }, n => Assert.Equal(1, Stored(n)));
        Assert.Null(panel.confirmButtonClicked);

        manager.ResetAll();
        Assert.All(new[] { "hintHome", "hintList", "hintLast" }, n => Assert.Equal(0, Stored(n)));
        Assert.True(onHome.IsShown);
    }

    [Fact]
    public void Cancelling_the_abort_question_frees_the_panel_for_others()
    {
        Build();
        manager.RequestTutorialAbort();
        panel.CancelClicked();
        Assert.Null(panel.confirmButtonClicked);
        // The panel is confirmed later for something else: the tutorial goes on.
        bool other = false;
        panel.confirmButtonClicked = () => other = true;
        panel.Open("something else");
        panel.ConfirmClicked();
        Assert.True(other);
        Assert.True(onHome.IsShown);
        Assert.Equal(0, Stored("hintList"));
    }

    [Fact]
    public void A_cyclic_chain_stops_instead_of_recursing()
    {
        Build(() =>
        {
            loose.onCompleteStep = onHome;
            foreach (var n in new[] { "hintHome", "hintList", "hintLast" }) host.Engine.Preferences.SetInt(n + TutorialStep.KeySuffix, 1);
        });
        onHome.ActivateStep();
        Assert.False(manager.HasActiveStep());
        Assert.Contains(log.Entries, e => e.Message.Contains("leads back"));
    }

    [Fact]
    public void Back_is_ignored_while_a_hint_is_up()
    {
        Build();
        var main = new GameObject("main").AddComponent<MainAppHandler>();
        main.pageHandler = pages;
        Open(list);
        onHome.CompleteStep();
        host.Step(2);
        Assert.True(onList.IsShown);
        main.GoBackBehaviour();
        host.Step(30);
        Assert.Same(list, pages.LastOpenedPage);
        onList.CompleteStep();
        loose.CompleteStep();
        main.GoBackBehaviour();
        Assert.True(host.RunUntil(() => !pages.IsOpeningPage && ReferenceEquals(pages.LastOpenedPage, home), 200));
    }
}
