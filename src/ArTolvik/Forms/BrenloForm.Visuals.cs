/*
 * Builds the contact form's widgets in code and hands them to the fields that the rest of the
 * class reads. Create makes the layer and attaches the form; BuildInterface then runs from Awake,
 * before the form hides itself. The card holds two panels over the same area, the fields and the
 * sending view, and Send and OpenForm switch between them. Edits, the profession picker and the
 * consent box lead to ValidateInputs, which updates the marks and the send button. The language
 * subscription made while building is given back in ForgetInterface, called from OnDestroy.
 */
using System.Numerics;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Forms;

public partial class BrenloForm
{
    public const int LayerOrder = 19;
    /// <summary>
    /// The order carries meaning: index 0 counts as no profession and the last index as "other",
    /// which shows the free text field. With these five keys, options 1 to 3 put their own text in
    /// the mail and option 4 puts in what the user typed.
    /// </summary>
    public static readonly string[] ProfessionKeys = { "form_profession_0", "form_profession_1", "form_profession_2", "form_profession_3", "form_profession_4" };

    /// <summary>The form's layer over the app, sized like the app's screens, hidden until an item opens it.</summary>
    public static BrenloForm Create(CanvasScaler scaler, string? relayHost)
    {
        var (_, _, root) = UiKit.Layer("ContactFormLayer", LayerOrder, scaler);
        var formRoot = UiKit.Stretched(root, "BrenloForm");
        var form = new BrenloForm();
        // A null or empty host keeps the default one of the field.
        if (!string.IsNullOrEmpty(relayHost)) form.mailRelayHost = relayHost;
        formRoot.GameObject.AddComponent(form);
        return form;
    }

    private void RefreshProfessions()
    {
        // The language event can come before the picker is built or after it is destroyed.
        if (professionsDropdown is null || professionsDropdown.IsDestroyed) return;
        // The texts change but their order does not, so the picker's value still points at the
        // same profession.
        professionsDropdown.options = ProfessionKeys.Select(LanguageManager.GetText).ToList();
        // The label is written directly instead of through SetValue, so a language change does not
        // raise onValueChanged.
        if (professionsDropdown.label is not null) professionsDropdown.label.Value = professionsDropdown.Current;
    }

    /// <summary>
    /// The event is static and would otherwise keep the destroyed form alive and go on calling it.
    /// </summary>
    partial void ForgetInterface() => LanguageManager.onRefresh -= RefreshProfessions;

    partial void BuildInterface()
    {
        var scrim = UiKit.Panel(UiKit.Stretched(Transform, "Scrim"), UiTheme.Scrim);
        scrim.RaycastTarget = true;
        var card = UiKit.Anchored(Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(420, 660), Vector2.Zero);
        UiKit.Panel(card, UiTheme.Card, 24, shadow: true);
        var title = UiKit.KeyLabel(card, "Title", "form_title", 22, UiTheme.Ink, TextAnchor.MiddleLeft, bold: true);
        UiKit.Place(title, new Vector2(0, 1), new Vector2(372, 36), new Vector2(24, -20), new Vector2(0, 1));
        var intro = UiKit.Wrapped(UiKit.KeyLabel(card, "Intro", "form_intro", 14, UiTheme.InkSoft, TextAnchor.UpperLeft));
        UiKit.Place(intro, new Vector2(0, 1), new Vector2(372, 40), new Vector2(24, -58), new Vector2(0, 1));

        // The 104 units left free clear the heading: the intro starts 58 below the card's top and
        // is 40 high, so it ends at 98.
        var fields = UiKit.Stretched(card, "Form", 0, 0, 0, 104);
        formObject = fields.GameObject;
        // Distance of the next row from the top of the fields panel; it grows downwards, hence the
        // -y in the placements.
        float y = 0;
        (InputField Input, Text Mark) Row(string name, string key)
        {
            var input = UiKit.Field(fields, name, LanguageManager.GetText(key), fontSize: 15);
            UiKit.Localised(input.Placeholder!, key);
            UiKit.Place(input, new Vector2(0, 1), new Vector2(320, 44), new Vector2(24, -y), new Vector2(0, 1));
            // One edit checks the whole form again, because the send button depends on the e-mail
            // and the consent together.
            input.OnValueChanged.AddListener(_ => ValidateInputs());
            var mark = UiKit.Label(fields, name + "Mark", "X", 15, Red, TextAnchor.MiddleCenter, bold: true);
            UiKit.Place(mark, new Vector2(0, 1), new Vector2(44, 44), new Vector2(350, -y), new Vector2(0, 1));
            // A row is 44 high with a gap of 10, so the rows start at 0, 54, 108 and so on, and
            // the consent line after six of them at 324.
            y += 54;
            return (input, mark);
        }
        (firstNameInput, firstNameInputOkText) = Row("FirstName", "form_first_name");
        (lastNameInput, lastNameInputOkText) = Row("LastName", "form_last_name");
        (countryInput, countryInputOkText) = Row("Country", "form_country");
        (emailInput, emailInputOkText) = Row("Email", "form_email");

        // The lambda reads professionsDropdown at the tap, by which time the assignment below has
        // filled it.
        var picker = UiKit.Button(fields, "Profession", LanguageManager.GetText(ProfessionKeys[0]), () => professionsDropdown?.Next(), UiTheme.Field, UiTheme.Ink, 15);
        UiKit.Place(picker, new Vector2(0, 1), new Vector2(320, 44), new Vector2(24, -y), new Vector2(0, 1));
        professionsDropdown = picker.GameObject.AddComponent<OptionPicker>();
        professionsDropdown.label = picker.GetComponentInChildren<Text>();
        professionsDropdown.options = ProfessionKeys.Select(LanguageManager.GetText).ToList();
        // Moving to or from the last option shows or hides the "other" field, which ValidateInputs
        // does.
        professionsDropdown.onValueChanged += _ => ValidateInputs();
        LanguageManager.onRefresh += RefreshProfessions;
        var professionMark = UiKit.Label(fields, "ProfessionMark", "X", 15, Red, TextAnchor.MiddleCenter, bold: true);
        UiKit.Place(professionMark, new Vector2(0, 1), new Vector2(44, 44), new Vector2(350, -y), new Vector2(0, 1));
        y += 54;
        (otherProfessionInput, otherProfessionInputOkText) = Row("OtherProfession", "form_other_profession");
        // The "other" field's mark is the profession's mark: one line says whether a profession is given.
        otherProfessionInputOkText.GameObject.SetActive(false);
        // Has to follow the hiding above; the other way round, the profession's mark would be
        // hidden. From here on ValidateInputs writes the profession's state into this mark
        // whichever option is chosen.
        otherProfessionInputOkText = professionMark;

        var privacy = UiKit.Rect(fields, "Privacy");
        UiKit.Place(privacy, new Vector2(0, 1), new Vector2(372, 44), new Vector2(24, -y), new Vector2(0, 1));
        var box = UiKit.Panel(UiKit.Anchored(privacy, "PrivacyBox", new Vector2(0, 0.5f), new Vector2(30, 30), Vector2.Zero, new Vector2(0, 0.5f)), UiTheme.Field, 8);
        box.RaycastTarget = true;
        var check = UiKit.Panel(UiKit.Stretched(box.RectTransform, "Check", 6, 6, 6, 6), UiTheme.Primary, 5);
        privacyPolicyToggle = box.GameObject.AddComponent<Toggle>();
        privacyPolicyToggle.TargetGraphic = box;
        privacyPolicyToggle.Graphic = check;
        // Consent starts unticked, and CanSend requires it, so the form cannot be sent until the
        // user ticks the box.
        privacyPolicyToggle.SetIsOnWithoutNotify(false);
        privacyPolicyToggle.OnValueChanged.AddListener(_ => ValidateInputs());
        var privacyText = UiKit.Wrapped(UiKit.KeyLabel(privacy, "PrivacyText", "form_privacy", 13, UiTheme.InkSoft));
        UiKit.Place(privacyText, new Vector2(0, 0.5f), new Vector2(330, 44), new Vector2(42, 0), new Vector2(0, 0.5f));

        // Skip only hides the form, so what was typed is still there when it opens again.
        var skip = UiKit.KeyButton(fields, "FormSkip", "form_skip", Skip, UiTheme.Field, UiTheme.Ink, 15);
        UiKit.Place(skip, new Vector2(0, 0), new Vector2(150, 48), new Vector2(24, 24), new Vector2(0, 0));
        sendButton = UiKit.KeyButton(fields, "FormSend", "form_send", SendInfo, UiTheme.Primary, UiTheme.OnPrimary, 15);
        UiKit.Place(sendButton, new Vector2(1, 0), new Vector2(200, 48), new Vector2(-24, 24), new Vector2(1, 0));

        // Covers the same area as the fields panel, so one of the two has to be hidden whenever
        // the other shows.
        var loading = UiKit.Stretched(card, "Sending", 0, 0, 0, 104);
        loadingObject = loading.GameObject;
        var status = UiKit.Panel(UiKit.Anchored(loading, "StatusBand", new Vector2(0.5f, 0.5f), new Vector2(372, 90), new Vector2(0, 60)), UiTheme.Ink, 16);
        statusText = UiKit.Wrapped(UiKit.Label(status.RectTransform, "Status", SendingText, 16, Color.White, TextAnchor.MiddleCenter, bold: true));
        statusText.RectTransform.Stretch(12, 6, 12, 6);
        var abort = UiKit.KeyButton(loading, "FormAbort", "form_abort", Abort, UiTheme.Danger, UiTheme.OnPrimary, 15);
        UiKit.Place(abort, new Vector2(0.5f, 0.5f), new Vector2(200, 48), new Vector2(0, -40));
        abortButton = abort.GameObject;
        // Shares its place with the abort button. Send shows abort while the request runs and this
        // one afterwards, and then waits for Done to be tapped.
        var doneB = UiKit.KeyButton(loading, "FormDone", "form_done", Done, UiTheme.Primary, UiTheme.OnPrimary, 15);
        UiKit.Place(doneB, new Vector2(0.5f, 0.5f), new Vector2(200, 48), new Vector2(0, -40));
        doneButton = doneB.GameObject;
        loadingObject.SetActive(false);
    }
}
