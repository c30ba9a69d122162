/*
 * Checks the fade, text and confirm button of the message panel, and the privacy stage of the
 * disclaimer panel. The fade tests step the headless host, because the alpha moves as frames pass,
 * while IsOpen and the message change within the call itself.
 */
using ArTolvik.App;
using ArTolvik.Platform;

namespace ArTolvik.Tests.App;

public class MessagePanelTests : AppTestBase
{
    [Fact]
    public void Opens_in_a_tenth_of_a_second_and_closes_from_the_alpha_reached()
    {
        var panel = NewPanel("p");
        panel.Open("hello");
        Assert.True(panel.IsOpen);
        Assert.True(panel.LayerEnabled);
        // Three frames leave the fade part-way, so the close below has to start from a middle
        // value and not from 1.
        host.Step(3);
        var reached = panel.Alpha;
        Assert.InRange(reached, 0.3f, 0.8f);
        panel.Close();
        Assert.False(panel.IsOpen);
        host.Step();
        Assert.True(panel.Alpha < reached);
        // The layer outlives IsOpen: it stays enabled until the fade-out has ended.
        Assert.True(host.RunUntil(() => !panel.LayerEnabled, 30));
        Assert.Equal(0f, panel.Alpha);
    }

    [Fact]
    public void Reopening_swaps_the_text_at_once_and_fades_on()
    {
        var panel = NewPanel("p");
        panel.Open("first");
        host.Step(10);
        Assert.Equal(1f, panel.Alpha);
        panel.Open("second");
        Assert.Equal("second", panel.Message);
        Assert.Equal(1f, panel.Alpha);
        Assert.True(panel.IsOpen);
    }

    [Fact]
    public void Confirm_without_an_action_leaves_the_panel_open()
    {
        var panel = NewPanel("p");
        panel.Open("x");
        // A click only runs the attached action; closing the panel is left to that action.
        panel.ConfirmClicked();
        Assert.True(panel.IsOpen);
        var calls = 0;
        panel.confirmButtonClicked = () => calls++;
        panel.ConfirmClicked();
        Assert.Equal(1, calls);
        Assert.True(panel.IsOpen);
    }

    [Fact]
    public void Disclaimer_after_only_the_terms_shows_the_privacy_notice()
    {
        // With the terms already accepted, Open goes straight to the privacy stage, so a single
        // Accept closes the panel.
        Preferences.SetInt("terms_accepted", 1);
        var panel = new GameObject("d").AddComponent<DisclaimerMessagePanel>();
        panel.Open();
        Assert.True(panel.IsOpen);
        Assert.Equal("message_privacy_header", panel.privacyHeaderLocaleKey);
        panel.Accept();
        Assert.False(panel.IsOpen);
        Assert.Equal(1, Preferences.GetInt("privacy_accepted"));
    }
}
