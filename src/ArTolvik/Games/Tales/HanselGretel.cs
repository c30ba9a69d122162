using ArTolvik.Games.Kit;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Games.Tales;

/// <summary>Two scenes of the Hansel and Gretel page, the father, the mother and the text of each, swapped by one button.</summary>
public class HanselGretel : Component
{
    public GameObject? fatherStep0, fatherStep1, motherStep0, motherStep1, text0, text1;
    public int index;

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        if (text0 is null && text1 is null) BuildTexts();
        Show();
    }

    public void Next()
    {
        index = (index + 1) % 2;
        Show();
    }

    private void Show()
    {
        bool one = index == 1;
        fatherStep1?.SetActive(one);
        motherStep1?.SetActive(one);
        text1?.SetActive(one);
        fatherStep0?.SetActive(!one);
        motherStep0?.SetActive(!one);
        text0?.SetActive(!one);
    }

    /// <summary>The two texts of the page and its button, for a page that brings none of its own.</summary>
    private void BuildTexts()
    {
        var canvas = KidsUi.Canvas("HanselGretelCanvas", Transform);
        GameObject Text(string name, string key)
        {
            var card = KidsUi.Card(name, canvas.Transform);
            KidsUi.Place(card.RectTransform, new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(640, 110), new System.Numerics.Vector2(-70, 100), new System.Numerics.Vector2(0.5f, 0));
            var label = KidsUi.Label("Text", card.Transform, key, "", 26, Screens.UiTheme.Ink);
            label.RectTransform.Stretch(20, 10, 20, 10);
            return card.GameObject;
        }
        text0 = Text("HanselText0", "hansel_text0");
        text1 = Text("HanselText1", "hansel_text1");
        var next = KidsUi.Button("HanselNext", canvas.Transform, KidsUi.Grass, null, ">", 56, Next);
        KidsUi.Place((RectTransform)next.Transform, new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(110, 110), new System.Numerics.Vector2(330, 100), new System.Numerics.Vector2(0.5f, 0));
    }
}
