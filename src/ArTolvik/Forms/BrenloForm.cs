using System.Collections;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Platform.Web;

namespace ArTolvik.Forms;

/// <summary>
/// The contact form some items open with their store page: names, country, e-mail, profession and the
/// privacy consent, posted to the mail relay. The relay decides who receives it; a failure (no network,
/// an abort, an error status) shows the network message and the filled form comes back for another try.
/// Nothing the user typed goes to the log.
/// </summary>
public partial class BrenloForm : Component
{
    public const string SentKey = "brenloFormSent";
    public const string RelayPath = "test/test.php";
    public const string SendingText = "sending";
    public const string NetworkErrorText = "Network error, check connection and try again!";
    public const string SentText = "Form sent successfully";

    private static readonly EngineSingleton<BrenloForm> Live = new();

    /// <summary>The relay's host; a setting, secure by default (the desktop points it at its own content server).</summary>
    public string mailRelayHost = "https://mail.artolvik.example/";

    /// <summary>The catalogue items whose store page opens the form (a setting of the app).</summary>
    public List<string> formItems = new() { "ViaggioInItalia" };

    public InputField? firstNameInput, lastNameInput, countryInput, emailInput, otherProfessionInput;
    public OptionPicker? professionsDropdown;
    public Text? firstNameInputOkText, lastNameInputOkText, countryInputOkText, emailInputOkText, otherProfessionInputOkText;
    public Text? statusText;
    public GameObject? formObject, loadingObject, abortButton, doneButton;
    public Toggle? privacyPolicyToggle;
    public Button? sendButton;
    public bool aborted, done;

    public static readonly Color Green = new(0.16f, 0.7f, 0.3f);
    public static readonly Color Red = new(0.9f, 0.2f, 0.2f);

    public static BrenloForm? Instance => Live.Current;

    /// <summary>Where the form posts: the relay host followed by its fixed path.</summary>
    public string RelayUrl => mailRelayHost.TrimEnd('/') + "/" + RelayPath;

    /// <summary>How the last send ended: null while none finished, else whether it succeeded.</summary>
    public bool? LastSendSucceeded { get; private set; }

    public bool IsSending { get; private set; }

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        Live.Claim(this);
        BuildInterface();
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Live.Release(this);
        ForgetInterface();
    }

    public void OpenForm()
    {
        GameObject.SetActive(true);
        formObject?.SetActive(true);
        loadingObject?.SetActive(false);
        aborted = false;
        done = false;
        ValidateInputs();
    }

    private static string TextOf(InputField? f) => f?.Text ?? string.Empty;

    private int ProfessionCount => professionsDropdown?.options.Count ?? 0;

    public void ValidateInputs()
    {
        Mark(firstNameInputOkText, TextOf(firstNameInput).Length > 0);
        Mark(lastNameInputOkText, TextOf(lastNameInput).Length > 0);
        Mark(countryInputOkText, TextOf(countryInput).Length > 0);
        Mark(emailInputOkText, IsValidEmail(TextOf(emailInput)));
        int option = professionsDropdown?.value ?? 0;
        if (option == 0)
        {
            otherProfessionInput?.GameObject.SetActive(false);
            Mark(otherProfessionInputOkText, false);
        }
        else if (option == ProfessionCount - 1)
        {
            otherProfessionInput?.GameObject.SetActive(true);
            Mark(otherProfessionInputOkText, TextOf(otherProfessionInput).Length > 0);
        }
        else
        {
            otherProfessionInput?.GameObject.SetActive(false);
            Mark(otherProfessionInputOkText, true);
        }
        if (sendButton is not null) sendButton.Interactable = ContactMail.CanSend(TextOf(emailInput), privacyPolicyToggle?.IsOn ?? false);
    }

    private static void Mark(Text? mark, bool ok)
    {
        if (mark is null) return;
        mark.Value = ok ? "Ok" : "X";
        mark.Color = ok ? Green : Red;
    }

    public bool IsValidEmail(string email) => ContactMail.IsValidEmail(email);

    /// <summary>The mail's text from what the form holds now.</summary>
    public string InfoText() => ContactMail.Body(TextOf(firstNameInput), TextOf(lastNameInput), TextOf(countryInput), TextOf(emailInput),
        professionsDropdown?.value ?? 0, ProfessionCount, professionsDropdown?.Current ?? string.Empty, TextOf(otherProfessionInput));

    public void SendInfo()
    {
        if (IsSending || !ContactMail.CanSend(TextOf(emailInput), privacyPolicyToggle?.IsOn ?? false)) return;
        StartRoutine(Send(InfoText()));
    }

    private IEnumerator Send(string body)
    {
        IsSending = true;
        LastSendSucceeded = null;
        using var request = WebRequest.PostForm(RelayUrl, ContactMail.Fields(body));
        SetStatus(SendingText, Color.White);
        formObject?.SetActive(false);
        loadingObject?.SetActive(true);
        abortButton?.SetActive(true);
        doneButton?.SetActive(false);
        while (!request.IsDone)
        {
            if (aborted)
            {
                request.Abort();
                aborted = false;
            }
            yield return null;
        }
        abortButton?.SetActive(false);
        doneButton?.SetActive(true);
        Log.Info("mail relay answered " + request.ResponseCode);
        IsSending = false;
        // An error status is the relay saying it did not send the mail: as much a failure as no network.
        bool ok = request.Error is null && request.ResponseCode is >= 200 and < 300;
        LastSendSucceeded = ok;
        if (!ok)
        {
            Log.Error(request.Error ?? "the mail relay refused the form (" + request.ResponseCode + ")");
            SetStatus(NetworkErrorText, Red);
            yield return new WaitUntil(() => done);
            OpenForm();
            yield break;
        }
        Log.Info("Done send Request");
        SetStatus(SentText, Color.White);
        var prefs = GameObject.Engine.Preferences;
        prefs.SetInt(SentKey, 1);
        prefs.Save();
        yield return new WaitUntil(() => done);
        done = false;
        GameObject.SetActive(false);
    }

    private void SetStatus(string text, Color colour)
    {
        if (statusText is null) return;
        statusText.Value = text;
        statusText.Color = colour;
    }

    public void Skip() => GameObject.SetActive(false);

    public void Done() => done = true;

    public void Abort() => aborted = true;

    partial void BuildInterface();
    partial void ForgetInterface();
}
