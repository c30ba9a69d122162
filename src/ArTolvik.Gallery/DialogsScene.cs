/*
 * Builds five dialogs on one phone-sized backdrop, with a strip of tabs to switch between them.
 * Create makes the panels first, then a table pairing each tab label with an open action, then one
 * button per table entry. A tab press closes whatever is open before it runs its action, which
 * keeps the dialogs to one at a time. The panels and tabs come back in a Handles object, so a
 * caller can drive them directly.
 */
using System.Numerics;
using ArTolvik.App;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Gallery;

/// <summary>
/// The app's dialogs, one at a time over the app's backdrop: the tabs along the top open each one, the
/// plain message first. Their buttons only close them here.
/// </summary>
public static class DialogsScene
{
    public const string SceneName = "dialogs";

    public sealed class Handles
    {
        public required MessagePanel Message { get; init; }
        public required MessagePanel Password { get; init; }
        public required MessagePanel ClearCache { get; init; }
        public required DisclaimerMessagePanel Disclaimer { get; init; }
        public required MessagePanel Rate { get; init; }
        public required IReadOnlyList<Button> Tabs { get; init; }

        /// <summary>
        /// Listed in the same order as Tabs, so the panel at an index belongs to the tab at that
        /// index. A new array is made on each read.
        /// </summary>
        public IEnumerable<MessagePanel> All => [Message, Password, ClearCache, Disclaimer, Rate];
    }

    public static void Build(Scene scene) => Create();

    public static Handles Create()
    {
        var (scaler, _) = GalleryBackdrop.PhoneColumn("DialogsGallery");
        var message = DialogBuilder.Create<MessagePanel>("MessagePanel", 20, scaler, false, 360,
            p => [new DialogBuilder.DialogButton("ui_ok", p.Close, true)]);
        var password = DialogBuilder.Create<MessagePanel>("PasswordPanel", 22, scaler, false, 360,
            p => [new DialogBuilder.DialogButton("ui_cancel", p.Close, false), new DialogBuilder.DialogButton("ui_confirm", p.Close, true)],
            (card, _) =>
            {
                var field = UiKit.Field(card, "PasswordField", LanguageManager.GetText("ui_password_placeholder"), password: true);
                UiKit.Size(field, preferredHeight: 48);
                UiKit.Localised(field.Placeholder!, "ui_password_placeholder");
            });
        var clearCache = DialogBuilder.Create<MessagePanel>("ClearCachePanel", 23, scaler, false, 360,
            p => [new DialogBuilder.DialogButton("ui_cancel", p.Close, false), new DialogBuilder.DialogButton("ui_delete", p.Close, false, Danger: true)]);
        var disclaimer = DialogBuilder.Create<DisclaimerMessagePanel>("DisclaimerPanel", 30, scaler, true, 380,
            p => [new DialogBuilder.DialogButton("ui_decline", p.Close, false), new DialogBuilder.DialogButton("ui_accept", p.Close, true)]);
        var rate = DialogBuilder.Create<MessagePanel>("RatePanel", 24, scaler, false, 340,
            p => [new DialogBuilder.DialogButton("ui_later", p.Close, false), new DialogBuilder.DialogButton("ui_rate_now", p.Close, true)]);

        // The message texts are looked up inside the actions, so they are resolved when a tab is
        // pressed and not when the scene is built.
        var all = new (string Label, Action Open)[]
        {
            ("Message", () => message.Open(LanguageManager.GetText("message_downloadContentError"))),
            ("Password", () => password.Open(LanguageManager.GetText("message_private_category"))),
            ("Cache", () => clearCache.Open(LanguageManager.GetText("message_clearcachewarning"))),
            ("Disclaimer", disclaimer.Open),
            ("Rate", () => rate.Open(LanguageManager.GetText("message_rateapp"))),
        };
        // Typed as the base panel so that the disclaimer is closed by the same loop as the others.
        var panels = new MessagePanel[] { message, password, clearCache, disclaimer, rate };
        var tabs = new List<Button>();
        // The tabs sit on a layer above every dialog, so they stay clickable whichever one is open.
        var tabLayer = UiKit.Layer("DialogTabs", 40, scaler);
        var column = UiKit.Anchored(tabLayer.Root, "Column", new Vector2(0.5f, 1), new Vector2(UiTheme.PhoneWidth, 56), Vector2.Zero);
        var strip = UiKit.Stretched(column, "Tabs", 8, 8, 8, 8);
        UiKit.FilledRow(strip, 6);
        for (var i = 0; i < all.Length; i++)
        {
            // Copied to a local because the loop variable is shared by the lambdas: read at press
            // time, i would already be 5, past the end of the table.
            var open = all[i].Open;
            var tab = UiKit.Button(strip, "Tab_" + all[i].Label, all[i].Label, () =>
            {
                // Needed because the tabs stay clickable while a dialog is up; without it a second
                // dialog would open over the first.
                foreach (var p in panels) if (p.IsOpen) p.Close();
                open();
            }, UiTheme.Card, UiTheme.Ink, 12, 10);
            UiKit.Size(tab, flexibleWidth: 1);
            tabs.Add(tab);
        }
        all[0].Open();
        return new Handles { Message = message, Password = password, ClearCache = clearCache, Disclaimer = disclaimer, Rate = rate, Tabs = tabs };
    }
}
