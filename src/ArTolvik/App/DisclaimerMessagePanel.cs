/*
 * Walks the user through two texts, with the stored preference keys as the only record of
 * progress. Open asks SetTexts for the first text not yet accepted and shows the dialog only if
 * there is one. Accept stores the key of the current step and calls SetTexts again to move on.
 */
using ArTolvik.Localisation;
using ArTolvik.Platform;

namespace ArTolvik.App;

/// <summary>
/// The first-start dialog: the terms of use, then the privacy notice, each accepted once for good.
/// Refusing is quitting.
/// </summary>
public partial class DisclaimerMessagePanel : MessagePanel
{
    public const string TermsAcceptedKey = "terms_accepted";
    public const string PrivacyAcceptedKey = "privacy_accepted";

    public string termsConditionsHeaderLocaleKey = "message_terms_header";
    public string androidTermsConditionsBodyLocaleKey = "message_terms_body";
    public string iosTermsConditionsBodyLocaleKey = "message_terms_body";
    public string privacyHeaderLocaleKey = "message_privacy_header";
    public string privacyBodyLocaleKey = "message_privacy_body";
    public string arWarningHeaderLocaleKey = "message_arwarning_header";
    public string arWarningBodyLocaleKey = "message_arwarning";
    public GameObject? closeAppButton;

    public string Header { get; private set; } = string.Empty;

    public override void Open()
    {
        if (SetTexts()) base.Open();
    }

    /// <summary>
    /// Returns false, leaving the texts as they are, once both keys exist. Only a key's presence
    /// counts, not its value, so a stored 0 also means accepted.
    /// </summary>
    public bool SetTexts()
    {
        if (!Preferences.HasKey(TermsAcceptedKey))
        {
            closeAppButton?.SetActive(true);
            SetHeader(LanguageManager.GetText(termsConditionsHeaderLocaleKey));
            SetMessage(LanguageManager.GetText(androidTermsConditionsBodyLocaleKey));
            return true;
        }
        if (!Preferences.HasKey(PrivacyAcceptedKey))
        {
            SetHeader(LanguageManager.GetText(privacyHeaderLocaleKey));
            SetMessage(LanguageManager.GetText(privacyBodyLocaleKey));
            closeAppButton?.SetActive(true);
            return true;
        }
        return false;
    }

    /// <summary>
    /// With neither key stored, the first call saves the terms and swaps in the privacy notice
    /// while the dialog stays open; the second saves the privacy key and closes it.
    /// </summary>
    public void Accept()
    {
        if (!Preferences.HasKey(TermsAcceptedKey))
        {
            Preferences.SetInt(TermsAcceptedKey, 1);
            Preferences.Save();
            SetTexts();
            return;
        }
        Preferences.SetInt(PrivacyAcceptedKey, 1);
        Preferences.Save();
        SetTexts();
        Close();
    }

    public void CloseApp() => Application.Quit();

    private void SetHeader(string text)
    {
        Header = text ?? string.Empty;
        ApplyHeader(Header);
    }

    partial void ApplyHeader(string text);
}
