/*
 * Tests the contact form from its pure helpers to a real send. ContactMail checks the address and
 * builds the mail text and the posted fields; BrenloForm enables its send button from the inputs
 * and posts to a relay. The send tests use a ContentServer or a bare TcpListener on loopback: Form
 * opens a form, Fill enters data, and SendAndWait steps frames until LastSendSucceeded has a
 * value, because the answer comes in through the main thread's dispatcher. The last test talks to
 * the relay directly over HttpClient.
 */
using System.Net;
using System.Net.Sockets;
using ArTolvik.Content.Server;
using ArTolvik.Forms;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Tests.App;

namespace ArTolvik.Tests.Forms;

public sealed class BrenloFormTests : AppTestBase
{
    /// <summary>
    /// Valid means at least one character before the first at sign, a dot after it with at least
    /// one character between, and at least one character after the last dot. A second at sign
    /// passes, since it counts as text between the two.
    /// </summary>
    [Theory]
    [InlineData("anna@example.org", true)]
    [InlineData("a@b.c", true)]
    [InlineData("a@b.c.d", true)]
    [InlineData("a@@b.c", true)]
    [InlineData("@example.org", false)]
    [InlineData("anna", false)]
    [InlineData("anna@example", false)]
    [InlineData("anna@.org", false)]
    [InlineData("anna@example.", false)]
    [InlineData("anna@example.org.", false)]
    [InlineData("", false)]
    [InlineData("anna.b@x", false)]
    public void The_email_check_looks_at_the_first_at_and_the_last_dot_after_it(string email, bool valid) =>
        Assert.Equal(valid, ContactMail.IsValidEmail(email));

    [Theory]
    [InlineData("Anna", "Rossi", "Italia", 1, "", "firstName: Anna\nlastName: Rossi\ncountry: Italia\nemail: a@b.it\nprofession: Teacher")]
    [InlineData("", "", "", 0, "", "email: a@b.it\n")]
    [InlineData("Anna", "", "", 4, "", "firstName: Anna\nemail: a@b.it\n")]
    [InlineData("", "Rossi", "", 4, "Baker", "lastName: Rossi\nemail: a@b.it\nprofession: Baker")]
    [InlineData("", "", "Italia", 2, "ignored", "country: Italia\nemail: a@b.it\nprofession: Parent")]
    public void The_mail_body_names_only_what_was_given(string first, string last, string country, int option, string other, string body)
    {
        // Option 0 means no choice, so the profession line is left out. The last option, 4, takes
        // the typed text instead of the name and is left out too if that text is empty; for the
        // others the typed text is ignored. The lines before profession end in a line break, and
        // profession itself does not.
        var names = new[] { "-", "Teacher", "Parent", "Student", "Other" };
        Assert.Equal(body, ContactMail.Body(first, last, country, "a@b.it", option, names.Length, names[option], other));
    }

    [Fact]
    public void Only_the_forms_own_fields_are_posted()
    {
        var fields = ContactMail.Fields("body");
        Assert.Equal(new[] { "mailObject", "mailBody" }, fields.Select(f => f.Key));
        Assert.Equal("Contact Info", fields[0].Value);
    }

    private BrenloForm Form(string relay)
    {
        var scaler = UiFactory.CreateCanvas("app", new System.Numerics.Vector2(450, 800), 1f).GetComponent<CanvasScaler>()!;
        var form = BrenloForm.Create(scaler, relay);
        // One frame runs between Create and OpenForm, so the new components get their first update
        // before the form is opened.
        host.Step();
        form.OpenForm();
        return form;
    }

    private static void Fill(BrenloForm form, string email, bool privacy)
    {
        form.firstNameInput!.Text = "Anna";
        form.emailInput!.Text = email;
        form.privacyPolicyToggle!.IsOn = privacy;
        form.ValidateInputs();
    }

    [Fact]
    public void Send_waits_for_a_valid_email_and_the_consent_and_empty_names_do_not_block()
    {
        var form = Form("https://relay.invalid/");
        Assert.False(form.sendButton!.Interactable);
        Fill(form, "anna@example.org", privacy: false);
        Assert.False(form.sendButton.Interactable);
        form.privacyPolicyToggle!.IsOn = true;
        Assert.True(form.sendButton.Interactable);
        // The X marks the empty last name but does not hold back the send button, whereas an
        // invalid email does both.
        Assert.Equal("X", form.lastNameInputOkText!.Value);
        form.privacyPolicyToggle.IsOn = false;
        Assert.False(form.sendButton.Interactable);
        form.privacyPolicyToggle.IsOn = true;
        form.emailInput!.Text = "anna@example";
        Assert.False(form.sendButton.Interactable);
        Assert.Equal("X", form.emailInputOkText!.Value);
        Assert.Equal("https", new Uri(new BrenloForm().RelayUrl).Scheme);
    }

    private void SendAndWait(BrenloForm form)
    {
        form.SendInfo();
        Assert.True(RunUntilAnswered(() => form.LastSendSucceeded is not null), "the send never ended");
    }

    /// <summary>Steps frames while the request runs on real loopback, waiting for its answer to be posted to the main thread.</summary>
    private bool RunUntilAnswered(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        var spin = new SpinWait();
        while (!done())
        {
            if (DateTime.UtcNow > deadline) return false;
            host.Step();
            // Frames can be stepped far faster than the network answers. Between two of them this
            // spins for up to 20 ms and stops early once the dispatcher has work, so an answer is
            // handled promptly without running frames for nothing.
            var until = DateTime.UtcNow.AddMilliseconds(20);
            while (host.Engine.Dispatcher.Pending == 0 && DateTime.UtcNow < until) spin.SpinOnce();
        }
        return true;
    }

    /// <summary>
    /// A fail status of 0 lets the relay accept the mail. With 500 or 403 the HTTP exchange itself
    /// still completes, so the form must judge the status and not just whether an answer arrived.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(500, false)]
    [InlineData(403, false)]
    public void An_error_status_from_the_relay_is_a_failure(int failStatus, bool succeeds)
    {
        var root = Directory.CreateTempSubdirectory("artolvik-relay").FullName;
        using var server = ContentServer.Start(root, options: new ContentServerOptions { MailRelayFailStatus = failStatus, MailRecipient = "books@artolvik.example" });
        var form = Form(server.BaseUrl);
        Fill(form, "anna@example.org", privacy: true);
        SendAndWait(form);
        Assert.Equal(succeeds, form.LastSendSucceeded);
        Assert.Equal(succeeds ? BrenloForm.SentText : BrenloForm.NetworkErrorText, form.statusText!.Value);
        Assert.Equal(succeeds ? 1 : 0, host.Engine.Preferences.GetInt(BrenloForm.SentKey, 0));
        if (succeeds)
        {
            var mail = Assert.Single(server.Relay.Sent);
            Assert.Equal("books@artolvik.example", mail.Recipient);
            Assert.Equal("firstName: Anna\nemail: anna@example.org\n", mail.Body);
        }
        // Done: a sent form goes away, a failed one comes back filled for another try.
        form.Done();
        host.Step(3);
        Assert.Equal(!succeeds, form.GameObject.ActiveSelf);
        if (!succeeds) Assert.Equal("Anna", form.firstNameInput!.Text);
        // The sender's name and address are personal data and must not reach the log, whether the
        // send worked or not.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("anna@example.org") || e.Message.Contains("Anna"));
        Directory.Delete(root, true);
    }

    [Fact]
    public void No_network_and_an_abort_both_end_as_a_network_error()
    {
        // A closed port: the connection is refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 makes the system pick a free port. Once the listener is stopped nothing accepts
        // there, but its number is known to be unused.
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var form = Form($"http://127.0.0.1:{port}/");
        Fill(form, "anna@example.org", privacy: true);
        SendAndWait(form);
        Assert.False(form.LastSendSucceeded);
        Assert.Equal(BrenloForm.NetworkErrorText, form.statusText!.Value);

        // A relay that never answers: the user aborts.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        // Started but without a call to accept: the system completes the connection, and the
        // request then waits for an answer that does not come.
        silent.Start();
        try
        {
            var hanging = Form($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/");
            Fill(hanging, "anna@example.org", privacy: true);
            hanging.SendInfo();
            host.Step(10);
            Assert.True(hanging.IsSending);
            hanging.Abort();
            Assert.True(RunUntilAnswered(() => hanging.LastSendSucceeded is not null));
            Assert.False(hanging.LastSendSucceeded);
            Assert.Equal(0, host.Engine.Preferences.GetInt(BrenloForm.SentKey, 0));
        }
        finally
        {
            silent.Stop();
        }
    }

    [Fact]
    public async Task The_relay_ignores_a_recipient_in_the_post()
    {
        var root = Directory.CreateTempSubdirectory("artolvik-relay").FullName;
        using var server = ContentServer.Start(root);
        using var http = new HttpClient();
        // No MailRecipient is configured, so the relay has to use its default and drop the posted
        // recipient. Otherwise a post could direct the mail to any address.
        var answer = await http.PostAsync(server.Url(MailRelay.Path.TrimStart('/')), new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["mailObject"] = "x", ["mailBody"] = "hello", ["recipient"] = "someone@elsewhere.example",
        }));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("info@artolvik.example", Assert.Single(server.Relay.Sent).Recipient);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await http.GetAsync(server.Url(MailRelay.Path.TrimStart('/')))).StatusCode);
        Directory.Delete(root, true);
    }
}
