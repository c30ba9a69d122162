/*
 * Runs the desktop program as a child process against a demo content host started inside the test,
 * then checks the result from both ends. Run seeds a data folder and a click script, waits for the
 * program to exit, and returns its output, a screenshot reader and the preferences as they stand
 * afterwards. The test calls it once with a relay that accepts mail and once with one that answers
 * 500. Both runs share one temp folder, kept apart by name, so screenshots must be read before
 * Dispose deletes it.
 */
using ArTolvik.Content.Demo;
using ArTolvik.Content.Server;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Desktop.Tests;

/// <summary>
/// The contact form of a form item in a real window: filled in by typing, sent to the content server's
/// relay, which mails it to its own recipient; a relay that answers 500 shows the failure and keeps the form.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ContactFormWindowTests : IDisposable
{
    /// <summary>
    /// The key brenloFormSent is not seeded here, so finding it after a run means the program wrote
    /// it.
    /// </summary>
    private const string Prefs = """{"ints":{"terms_accepted":1,"privacy_accepted":1,"rateapp_done":1,"TutorialCategories_tutorialStep":1,"TutorialFirstItem_tutorialStep":1,"TutorialStart_tutorialStep":1,"TutorialArView_tutorialStep":1,"TutorialArList_tutorialStep":1,"TutorialTrackerPicture_tutorialStep":1}}""";
    /// <summary>
    /// The two clicks on Profession go with "profession: Parent" in the expected mail, so change
    /// them together. The name after each screenshot command is the mark passed to Shot.
    /// </summary>
    private const string Fill = """
        waitfor FormSend 60
        wait 4
        click @FirstName
        type Anna
        click @Email
        type anna@example.org
        click @Profession
        click @Profession
        click @PrivacyBox
        wait 0.5
        click @FormSend
        wait 2.5
        screenshot sent
        click @FormDone
        wait 1
        screenshot done
        """;

    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("artolvik-form-").FullName;

    public ContactFormWindowTests(XvfbDisplay display) => this.display = display;

    public void Dispose()
    {
        // An IOException during clean-up is swallowed so it cannot fail the test; other exceptions
        // still surface.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private (string Output, Func<string, Texture2D> Shot, string Prefs) Run(string name, DemoContentHost content)
    {
        var data = Path.Combine(folder, name, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), Prefs);
        var script = Path.Combine(folder, name, "script.txt");
        File.WriteAllText(script, Fill);
        var shot = Path.Combine(folder, name, "run.png");
        var (code, output) = DesktopProcess.Run(display.Display, TimeSpan.FromSeconds(180), "--content-url", content.BaseUrl,
            "--language", "EN", "--open-item", "ViaggioInItalia", "--data-dir", data, "--script", script, "--screenshot", shot);
        Assert.True(code == 0, output);
        // A mark becomes part of the file name, so "sent" reads run-sent.png, and only when the
        // function is called.
        return (output, mark => Texture2D.Decode(File.ReadAllBytes(Path.Combine(folder, name, "run-" + mark + ".png"))), File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    /// <summary>Share of the status band (the dark band in the middle of the card) that is red text.</summary>
    private static int RedPixels(Texture2D t)
    {
        int red = 0;
        // Fixed window pixels, 360 by 85, so the result is a count out of 30,600 and depends on
        // window size and card layout.
        for (int y = 350; y < 435; y++)
            for (int x = 460; x < 820; x++)
            {
                var (r, g, b, _) = t.GetPixel(x, y).ToBytes();
                if (r > 170 && g < 90 && b < 90) red++;
            }
        return red;
    }

    [Fact]
    public void A_typed_form_is_sent_to_the_relay_and_a_failing_relay_says_so()
    {
        using var good = DemoContentHost.Start(Path.Combine(folder, "good-content"), options: new ContentServerOptions { MailRecipient = "books@artolvik.example" });
        var sent = Run("good", good);
        var mail = Assert.Single(good.Server.Relay.Sent);
        Assert.Equal("books@artolvik.example", mail.Recipient);
        Assert.Equal("Contact Info", mail.Subject);
        Assert.Equal("firstName: Anna\nemail: anna@example.org\nprofession: Parent", mail.Body);
        Assert.Equal(0, RedPixels(sent.Shot("sent")));
        // Spaces are stripped so the match does not depend on how the JSON is laid out.
        Assert.Contains("\"brenloFormSent\":1", sent.Prefs.Replace(" ", ""));
        Assert.DoesNotContain("anna@example.org", sent.Output);

        using var broken = DemoContentHost.Start(Path.Combine(folder, "broken-content"), options: new ContentServerOptions { MailRelayFailStatus = 500 });
        var failed = Run("broken", broken);
        Assert.Empty(broken.Server.Relay.Sent);
        Assert.True(RedPixels(failed.Shot("sent")) > 150, "no red network message after a 500");
        Assert.DoesNotContain("brenloFormSent", failed.Prefs);
    }
}
