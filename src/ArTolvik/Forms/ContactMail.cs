using System.Text;

namespace ArTolvik.Forms;

/// <summary>The contact form's rules as plain functions: the e-mail check, the mail's text and when it may be sent.</summary>
public static class ContactMail
{
    public const string Subject = "Contact Info";

    /// <summary>An "@" after the first character, and after it a "." that is neither the first nor the last character.</summary>
    public static bool IsValidEmail(string? email)
    {
        if (string.IsNullOrEmpty(email)) return false;
        int at = email.IndexOf('@');
        if (at <= 0) return false;
        var rest = email[(at + 1)..];
        int dot = rest.LastIndexOf('.');
        return dot > 0 && dot < rest.Length - 1;
    }

    public static bool CanSend(string? email, bool privacyAccepted) => privacyAccepted && IsValidEmail(email);

    /// <param name="professionOption">0: none chosen; <paramref name="professionCount"/> - 1: "other", whose text is <paramref name="otherProfession"/>.</param>
    public static string Body(string firstName, string lastName, string country, string email,
        int professionOption, int professionCount, string professionText, string otherProfession)
    {
        var body = new StringBuilder();
        if (firstName.Length > 0) body.Append("firstName: ").Append(firstName).Append('\n');
        if (lastName.Length > 0) body.Append("lastName: ").Append(lastName).Append('\n');
        if (country.Length > 0) body.Append("country: ").Append(country).Append('\n');
        body.Append("email: ").Append(email).Append('\n');
        if (professionOption <= 0) return body.ToString();
        if (professionOption == professionCount - 1)
        {
            if (otherProfession.Length > 0) body.Append("profession: ").Append(otherProfession);
        }
        else
        {
            body.Append("profession: ").Append(professionText);
        }
        return body.ToString();
    }

    /// <summary>The form post: only the form's own fields; the relay chooses the recipient.</summary>
    public static KeyValuePair<string, string>[] Fields(string body) => new[]
    {
        new KeyValuePair<string, string>("mailObject", Subject),
        new KeyValuePair<string, string>("mailBody", body),
    };
}
