/*
 * Tests the chain of tutorial steps on two bare pages, with no catalogue or full app. Build
 * creates the pages, a message panel and the chain hintHome, hintList, hintLast, then adds the
 * TutorialManager, which starts the chain at firstStep. Activating a completed step passes on to
 * its onCompleteStep, while a page step that is still open waits for its page. Tests change the
 * chain or the stored flags through Build's callback, then move with Open and read IsShown,
 * HasActiveStep and the preferences.
 */
using ArTolvik.App;
using ArTolvik.Pages;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Tests.App;
using ArTolvik.Tutorial;
using System.Numerics;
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
    private GameObject tutorial = null!;

    /// <summary>
    /// Makes a step under the tutorial object and leaves it inactive, so a new hint stays hidden
    /// until something activates it. The object's name matters: it is the first part of the
    /// preference key that Stored reads.
    /// </summary>
    private T Step<T>(string name) where T : TutorialStep, new()
    {
        var go = new GameObject(name, new RectTransform());
        go.Transform.SetParent(tutorial.Transform, false);
        var step = go.AddComponent<T>();
        go.SetActive(false);
        return step;
    }

    /// <summary>
    /// The callback runs after the default chain is linked but before the manager exists. Links and
    /// stored flags changed there are thus in place when the manager first looks at the chain;
    /// changes made after Build come too late for that.
    /// </summary>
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
        tutorial = new GameObject("tutorial", new RectTransform());
        onHome = Step<PageTutorial>("hintHome");
        onHome.pageHandler = pages;
        onHome.page = home;
        onList = Step<PageTutorial>("hintList");
        onList.pageHandler = pages;
        onList.page = list;
        // A plain TutorialStep has no page, so it can show on whichever page is open when the
        // chain reaches it.
        loose = Step<TutorialStep>("hintLast");
        onHome.onCompleteStep = onList;
        onList.onCompleteStep = loose;
        before?.Invoke();
        manager = new TutorialManager { firstStep = onHome, messagePanel = panel, pageHandler = pages };
        tutorial.AddComponent(manager);
        host.Step(3);
    }

    /// <summary>
    /// Waits for the page animation to end, then steps two more frames so that the tutorial can
    /// react to the new page before a test looks at it.
    /// </summary>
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
        // Hiding must not store a completion, since a stored 1 would keep the hint from returning
        // when the list opens again.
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
        // hintList and hintLast were never shown, yet aborting must store them as completed too.
        Assert.All(new[] { "hintHome", "hintList", "hintLast" }, n => Assert.Equal(1, Stored(n)));
        // The panel is shared, so the tutorial's callback must be gone after use. Otherwise the
        // next confirmation, for another question, would abort the tutorial again.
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
        // Another user takes over the panel. Its confirmation must run this callback alone, which
        // the untouched hintList flag shows.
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
            // Closes the ring hintHome, hintList, hintLast, hintHome. With all three stored as
            // completed, activation finds no step to stop at and would go round without end unless
            // the loop is noticed and logged.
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
        // The list is already open, so completing the home hint brings up the list hint at once
        // and gives the back button something to be blocked by.
        onHome.CompleteStep();
        host.Step(2);
        Assert.True(onList.IsShown);
        main.GoBackBehaviour();
        // Thirty frames give a wrongly accepted back step time to show as a page change.
        host.Step(30);
        Assert.Same(list, pages.LastOpenedPage);
        // With the last two hints completed nothing is up any more, and the same back call must
        // now lead home.
        onList.CompleteStep();
        loose.CompleteStep();
        main.GoBackBehaviour();
        Assert.True(host.RunUntil(() => !pages.IsOpeningPage && ReferenceEquals(pages.LastOpenedPage, home), 200));
    }

    /// <summary>
    /// Links the new step in directly behind "after" and lets it take over that step's old
    /// successor, so the rest of the chain stays attached. Behind onHome, the order becomes
    /// hintHome, hintConditional, hintList, hintLast.
    /// </summary>
    private ConditionalTutorialStep AddConditional(TutorialStep after, TutorialStep required, Page page)
    {
        var step = Step<ConditionalTutorialStep>("hintConditional");
        step.pageHandler = pages;
        step.page = page;
        step.stepToBeCompletedForActivationRequirement = required;
        step.onCompleteStep = after.onCompleteStep;
        after.onCompleteStep = step;
        return step;
    }

    [Fact]
    public void A_conditional_hint_waits_for_its_step_and_holds_the_chain_behind_it()
    {
        ConditionalTutorialStep conditional = null!;
        TutorialStep required = null!;
        // home -> conditional (on the list, needs "required") -> last; the list's own hint stands aside.
        Build(() =>
        {
            required = Step<TutorialStep>("hintRequired");
            conditional = AddConditional(onHome, required, list);
            // Replaces the successor taken over from onHome, so the chain skips the list hint:
            // hintHome, hintConditional, hintLast.
            conditional.onCompleteStep = loose;
            onList.onCompleteStep = null;
            host.Engine.Preferences.SetInt("hintList" + TutorialStep.KeySuffix, 1);
        });
        onHome.CompleteStep();
        // Without the condition the chain would run on past the list to the last hint; here it stops.
        Assert.False(conditional.IsShown);
        Assert.False(loose.IsShown);
        // Being on the right page is not enough while the required step is open, so no hint is
        // active here.
        Open(list);
        Assert.False(conditional.IsShown);
        Assert.False(manager.HasActiveStep());

        required.ForceCompleteStep();
        // The list is already open when the condition is met, so the test leaves and returns to
        // give the step a fresh page opening.
        Open(home);
        Assert.False(conditional.IsShown);
        Open(list);
        Assert.True(conditional.IsShown);
        conditional.CompleteStep();
        Assert.True(loose.IsShown);
    }

    [Fact]
    public void A_conditional_hint_off_its_page_passes_the_activation_on_once_its_step_is_done()
    {
        ConditionalTutorialStep conditional = null!;
        Build(() =>
        {
            var required = Step<TutorialStep>("hintRequired");
            host.Engine.Preferences.SetInt("hintRequired" + TutorialStep.KeySuffix, 1);
            conditional = AddConditional(onHome, required, list);
            conditional.onCompleteStep = loose;
        });
        // Home is open, not the list. As the required step is already stored as done, the
        // conditional hint does not hold the chain back and hintLast shows at once; with the
        // requirement open, the chain would stop here.
        onHome.CompleteStep();
        Assert.False(conditional.IsShown);
        Assert.True(loose.IsShown);
    }

    /// <summary>
    /// The step is not linked into the default chain: it leads to onHome, but nothing leads to it.
    /// A test has to activate it or make it the manager's first step.
    /// </summary>
    private OpenCategoryTutorialStep AddOpenCategory(RectTransform item)
    {
        var step = Step<OpenCategoryTutorialStep>("hintOpenCategory");
        var panelRt = new GameObject("Panel", new RectTransform());
        panelRt.Transform.SetParent(step.Transform, false);
        ((RectTransform)panelRt.Transform).SizeDelta = new Vector2(300, 120);
        ((RectTransform)step.Transform).Stretch();
        step.item = item;
        step.categoryPanel = (RectTransform)panelRt.Transform;
        step.onCompleteStep = onHome;
        return step;
    }

    /// <summary>
    /// Puts the item in a full-size box with anchors and pivot at the bottom left, so itemPosition
    /// is the item's bottom-left corner measured from that of the box.
    /// </summary>
    private static RectTransform Canvas(out RectTransform item, Vector2 itemPosition)
    {
        var canvas = UiFactory.CreateCanvas("canvas", new Vector2(1280, 800), 0.5f, 1);
        var box = UiFactory.CreateStretched("box", canvas.Transform);
        item = UiFactory.CreateStretched("item", box);
        item.AnchorMin = item.AnchorMax = item.Pivot = Vector2.Zero;
        item.SizeDelta = new Vector2(400, 150);
        item.AnchoredPosition = itemPosition;
        return (RectTransform)canvas.Transform;
    }

    [Theory]
    [InlineData(100, 500)]
    [InlineData(40, 300)]
    public void The_open_category_hint_shows_on_any_screen_with_its_panel_just_under_the_item(float x, float y)
    {
        OpenCategoryTutorialStep step = null!;
        Build(() =>
        {
            var root = Canvas(out var item, new Vector2(x, y));
            // The tutorial moves under the same canvas as the item and fills it, so the panel and
            // the item can be compared through their world rects.
            tutorial.Transform.SetParent(root, false);
            ((RectTransform)tutorial.Transform).Stretch();
            step = AddOpenCategory(item);
        });
        manager.firstStep = step;
        // The list is opened first because this hint, unlike a page hint, must show whichever page
        // is open.
        Open(list);
        step.ActivateStep();
        host.Step(2);
        Assert.True(step.IsShown);
        var itemRect = step.item!.WorldRect;
        var panelRect = step.categoryPanel!.WorldRect;
        // The panel's top-left corner meets the item's bottom-left corner: (0, item height) down from its top-left.
        Assert.Equal(itemRect.X, panelRect.X, 1);
        // For the item at (100, 500) the panel, 120 high, has its top edge at 500 and its own Y at
        // 380.
        Assert.Equal(itemRect.Y, panelRect.Y + panelRect.Height, 1);
        Assert.Equal(300, panelRect.Width, 1);
        step.CompleteStep();
        Assert.Equal(1, Stored("hintOpenCategory"));
    }

    [Fact]
    public void A_completed_open_category_hint_leaves_its_panel_and_passes_the_activation_on()
    {
        OpenCategoryTutorialStep step = null!;
        Build(() =>
        {
            var root = Canvas(out var item, new Vector2(100, 500));
            tutorial.Transform.SetParent(root, false);
            ((RectTransform)tutorial.Transform).Stretch();
            step = AddOpenCategory(item);
            host.Engine.Preferences.SetInt("hintOpenCategory" + TutorialStep.KeySuffix, 1);
        });
        // Remembered before activation: a completed step must not move its panel, because it
        // passes the activation on without showing.
        var before = step.categoryPanel!.AnchoredPosition;
        step.ActivateStep();
        Assert.False(step.IsShown);
        Assert.Equal(before, step.categoryPanel.AnchoredPosition);
        // The home hint can show at once because home is the open page after Build.
        Assert.True(onHome.IsShown);
    }

    [Fact]
    public void Two_hints_of_one_page_show_one_after_the_other()
    {
        ConditionalTutorialStep second = null!;
        Build(() =>
        {
            // A hint for the home page that only needs the first one done: both are due when home opens.
            second = AddConditional(onList, onList, home);
            // Cuts off hintLast, which would otherwise follow as the inherited successor. The
            // chain ends at the conditional hint, so the default last hint cannot show here.
            second.onCompleteStep = null;
            host.Engine.Preferences.SetInt("hintList" + TutorialStep.KeySuffix, 1);
        });
        Assert.True(onHome.IsShown);
        Open(list);
        // On the list nothing is due: the list's own hint is stored as completed and the two open
        // ones belong to home.
        Assert.False(manager.HasActiveStep());
        Open(home);
        Assert.True(onHome.IsShown);
        // Both hints are due on home, but one at a time may show, and the earlier in the chain
        // goes first.
        Assert.False(second.IsShown);
        // The first one goes: the one waiting behind it shows.
        onHome.ForceCompleteStep();
        host.Step(2);
        Assert.True(second.IsShown);
    }
}
