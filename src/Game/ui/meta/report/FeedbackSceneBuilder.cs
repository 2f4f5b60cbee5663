/*
 * Lays out the feedback form in code and hands its controls to a UserReportPanel, which it
 * returns. Build keeps the host object inactive until all the panel's fields are filled, so the
 * panel does not wake half set up. The form and the thank-you are siblings under the host, so
 * either can be hidden without the other. Categories and moods become entries that pair an enum
 * value with its control. Vertical positions in the modal are mostly measured down from its top
 * edge, so moving one row means checking its neighbours.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>The feedback form over the open menu: a description, four category switches, five mood buttons that
/// send, a progress row, an error line, a cancel button, and a thank-you that pops up after a sent report.</summary>
public static class FeedbackSceneBuilder
{
    public const string errorMessage = "Sending failed. Check your connection and try again.";
    public const string unavailableMessage = "Feedback reports are not available in this build";
    /// <summary>
    /// The order here is the order from left to right, and the placing in Build is centred for
    /// exactly five entries.
    /// </summary>
    static readonly (SubmitEmotion emotion, string label, UIColor color)[] moods =
    [
        (SubmitEmotion.Happy, ":D", UIColor.Green), (SubmitEmotion.Smile, ":)", UIColor.Blue), (SubmitEmotion.Meh, ":|", UIColor.Yellow),
        (SubmitEmotion.Sad, ":(", UIColor.LightPurple), (SubmitEmotion.Pain, ">:(", UIColor.Red),
    ];

    public static UserReportPanel Build(Transform menuRoot, ShinyButton feedbackButton)
    {
        var host = GameObject.NewRect("Feedback", menuRoot);
        host.SetActive(false);
        var rt = (RectTransform)host.transform;
        // Anchors at opposite corners with zero offsets make the host fill menuRoot and follow its
        // size.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = rt.offsetMax = Vector2.Zero;

        var form = MetaUi.Stretch(rt, "Form");
        // Takes pointer hits, so touches beside the modal do not reach the menu behind it.
        MetaUi.Image(MetaUi.Stretch(form, "Underlay"), VectorShape.RoundedRect(0f, MetaUi.Underlay.WithAlpha(0.9f)), raycast: true);
        var modal = (RectTransform)WidgetFactory.CreateModal(form, UIColor.DarkPurple, 660f, 1020f, "Panel").transform;
        modal.anchoredPosition = new Vector2(0f, -20f);

        Top(WidgetFactory.CreateText(modal, "Title", "Feedback", 56f, MetaUi.white).rectTransform!, -62f, new Vector2(560f, 76f));
        Top(WidgetFactory.CreateText(modal, "Hint", "Tell us what you think or what went wrong.", 26f, MetaUi.softWhite, false).rectTransform!,
            -124f, new Vector2(580f, 40f));

        var description = WidgetFactory.CreateInputField(modal, "Write here...", 580f, 220f, multiLine: true, name: "Description");
        Top((RectTransform)description.transform, -270f, new Vector2(580f, 220f));
        description.characterLimit = 2000;

        var categories = new List<CategoryEntry>();
        // The index is cast to FeedbackCategory below, so these names must stay in the enum's
        // order or a switch would report the wrong category.
        string[] names = ["Gameplay", "Bug", "Performance", "Suggestion"];
        for (int i = 0; i < names.Length; i++)
        {
            // Two columns, filled row by row: index 3 gives x = 148 and y = -440 - 1 * 90 = -530.
            float x = i % 2 == 0 ? -148f : 148f, y = -440f - (i / 2) * 90f;
            var cell = MetaUi.Place(modal, names[i] + "Row", new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(282f, 78f));
            MetaUi.Image(MetaUi.Stretch(cell, "Background"), VectorShape.RoundedRect(22f, new Color(0f, 0f, 0f, 0.18f)));
            var label = WidgetFactory.CreateText(cell, "Label", names[i], 26f, MetaUi.white, true, TextAnchor.MiddleLeft);
            // Lets a long name such as "Performance" shrink, down to size 16, rather than run into
            // the switch.
            label.enableAutoSizing = true;
            label.fontSizeMin = 16f;
            label.fontSizeMax = 26f;
            var lrt = label.rectTransform!;
            lrt.anchorMin = lrt.anchorMax = lrt.pivot = new Vector2(0f, 0.5f);
            // In the 282 wide cell the label spans 18 to 182 and the switch 194 to 270, which
            // leaves 12 between them.
            lrt.sizeDelta = new Vector2(164f, 60f);
            lrt.anchoredPosition = new Vector2(18f, 0f);
            var sw = WidgetFactory.CreateSwitch(cell, false, 76f, 44f);
            var srt = (RectTransform)sw.transform;
            srt.anchorMin = srt.anchorMax = srt.pivot = new Vector2(1f, 0.5f);
            srt.anchoredPosition = new Vector2(-12f, 0f);
            categories.Add(new CategoryEntry { category = (FeedbackCategory)i, toggle = sw });
        }

        // The thumbnail of the screenshot the report carries, in a light frame sized to its shape when shown.
        var thumb = MetaUi.Place(modal, "Thumbnail", new Vector2(0.5f, 1f), new Vector2(0f, -670f), new Vector2(112f, 182f));
        MetaUi.Image(thumb, VectorShape.RoundedRect(8f, MetaUi.softWhite));
        var picture = MetaUi.Stretch(thumb, "Picture", 6f);
        var thumbImage = picture.gameObject.AddComponent<Image>();
        thumbImage.raycastTarget = false;
        // Hidden because the image has no picture yet; the panel receives both the frame and the
        // image.
        thumb.gameObject.SetActive(false);

        Top(WidgetFactory.CreateText(modal, "SendLabel", "How do you feel? Tap to send:", 28f, MetaUi.softWhite).rectTransform!, -780f, new Vector2(580f, 40f));
        var buttons = MetaUi.Place(modal, "SubmitButtons", new Vector2(0.5f, 1f), new Vector2(0f, -860f), new Vector2(590f, 100f));
        var submits = new List<SubmitEntry>();
        for (int i = 0; i < moods.Length; i++)
        {
            var b = WidgetFactory.CreateShinyButton(buttons, moods[i].label, moods[i].color, 104f, 96f, moods[i].emotion + "Button");
            var brt = (RectTransform)b.transform;
            brt.anchorMin = brt.anchorMax = new Vector2(0.5f, 0.5f);
            // Index 2 sits in the middle. The centres run from -236 to 236 in steps of 118, so
            // buttons 104 wide have gaps of 14 and the row's 576 fits the holder's 590.
            brt.anchoredPosition = new Vector2((i - 2) * 118f, 0f);
            submits.Add(new SubmitEntry { emotion = moods[i].emotion, button = b });
        }
        // Has the same place and size as the mood buttons, so it starts hidden and the two holders
        // should not be shown together.
        var status = MetaUi.Place(modal, "SubmitStatus", new Vector2(0.5f, 1f), new Vector2(0f, -860f), new Vector2(590f, 100f));
        var statusText = MetaUi.Text(MetaUi.Stretch(status, "Status"), "", 40f, MetaUi.white, TextAnchor.MiddleCenter, bold: true);
        status.gameObject.SetActive(false);
        var error = MetaUi.Text(MetaUi.Place(modal, "Error", new Vector2(0.5f, 1f), new Vector2(0f, -925f), new Vector2(600f, 36f)),
            errorMessage, 24f, "FF8A80".HexToColor(), TextAnchor.MiddleCenter);
        // Already holds errorMessage, so showing the object is enough for a failed send.
        error.gameObject.SetActive(false);

        var cancel = WidgetFactory.CreateShinyButton(modal, "Cancel", UIColor.Red, 220f, 80f, "CancelButton");
        cancel.isBackButton = true;
        var crt = (RectTransform)cancel.transform;
        crt.anchorMin = crt.anchorMax = new Vector2(0.5f, 0f);
        // Anchored to the modal's bottom edge, so the negative y hangs the button below it.
        crt.anchoredPosition = new Vector2(0f, -70f);

        // A child of the host rather than the form, so it can stay visible once the form is
        // hidden. It starts inactive, 1000 to the right of the centre.
        var thanks = MetaUi.Place(rt, "Thanks", new Vector2(0.5f, 0.5f), new Vector2(1000f, 0f), new Vector2(520f, 150f));
        MetaUi.Image(thanks, VectorShape.RoundedRect(36f, MetaUi.Primary(UIColor.Green), 5f, MetaUi.Dark(UIColor.Green)));
        MetaUi.Text(MetaUi.Stretch(thanks, "Text"), "Thank you!", 56f, MetaUi.white, TextAnchor.MiddleCenter, bold: true);
        thanks.gameObject.SetActive(false);

        // Added while the host is inactive, which holds back the panel's Awake until
        // SetActive(true) below. A field assigned after that call would come too late for it.
        var panel = host.AddComponent<UserReportPanel>();
        panel.DescriptionInput = description;
        panel.ThumbnailViewer = thumbImage;
        panel.thumbnailFrame = thumb;
        panel.thumbnailBox = new Vector2(300f, 170f);
        // This button belongs to the caller and lies outside the form, so hiding the form does not
        // hide it.
        panel.UserReportButton = feedbackButton;
        panel.CancelReportButton = cancel;
        panel.UserReportForm = form.gameObject;
        panel.ThanksText = thanks.gameObject;
        panel.statusText = statusText;
        panel.errorText = error;
        panel.categoryToggles = categories.ToArray();
        panel.submitButtons = submits.ToArray();
        panel.SubmitButtonsHolder = buttons.gameObject;
        panel.SubmitStatusHolder = status.gameObject;
        host.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Anchors to the parent's top centre with a central pivot, so y is the distance from the top
    /// edge to the element's middle. The title at -62 with height 76 spans -24 to -100, just above
    /// the hint, which starts at -104.
    /// </summary>
    static void Top(RectTransform rt, float y, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = new Vector2(0f, y);
    }
}
