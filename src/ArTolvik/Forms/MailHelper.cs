#if DEBUG
using System.Collections;
using ArTolvik.Platform;
using ArTolvik.Platform.Web;

namespace ArTolvik.Forms;

/// <summary>
/// A developer's test sender (debug builds only): setting <see cref="test"/> posts one fixed test mail to the
/// contact form's relay, which mails it to its own recipient.
/// </summary>
public class MailHelper : Component
{
    public string subject = "test";
    public bool test;
    public BrenloForm? form;

    protected override void Update()
    {
        if (!test) return;
        test = false;
        StartRoutine(SendMailRequest());
    }

    public IEnumerator SendMailRequest()
    {
        if (form is null) yield break;
        using var request = WebRequest.PostForm(form.RelayUrl, new[]
        {
            new KeyValuePair<string, string>("mailObject", subject),
            new KeyValuePair<string, string>("mailBody", "test\nprova"),
        });
        while (!request.IsDone) yield return null;
        if (request.Error is not null || request.ResponseCode is < 200 or >= 300) Log.Error(request.Error ?? "the mail relay answered " + request.ResponseCode);
        else Log.Info("Done send Request");
    }
}
#endif
