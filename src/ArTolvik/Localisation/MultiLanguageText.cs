namespace ArTolvik.Localisation;

/// <summary>Writes the localised text of its key into the plain and the rich text on its object.</summary>
public class MultiLanguageText : MultiLanguageComponent
{
    public ILocalisedTextTarget? m_hText;
    public ILocalisedRichTextTarget? m_hTextMesh;

    public ILocalisedRichTextTarget? TextComponent => m_hTextMesh;

    protected override void FindTarget()
    {
        m_hText = LocalisedTargets.FindText(GameObject);
        m_hTextMesh = LocalisedTargets.FindRichText(GameObject);
    }

    public override void Refresh()
    {
        if (m_hText is null && m_hTextMesh is null) return;
        // Tables converted from other encodings carry U+FFFD where a character was lost; a space reads better than a box.
        var text = LanguageManager.GetText(LanguageKey).Replace('\uFFFD', ' ');
        if (m_hText is not null) m_hText.Text = text;
        if (m_hTextMesh is not null) m_hTextMesh.Text = text;
    }
}
