/*
 * Builds the rating prompt's object tree and wires it to a RateGame, which holds the prompt's
 * state and operations. Build makes the dimmed root and the RateGame, copies the platform's
 * feedback settings, then lets the three panel methods add their panels and store the controls in
 * the RateGame's fields. PanelCard supplies the frame they share and Field the form's text inputs.
 * The RateGame joins the root only after the panels have filled those fields, and the root is then
 * switched off.
 */
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Platform;
using Fusemaze.Game.Rating;
using static Fusemaze.Game.Content.Scenes.UiKit;

namespace Fusemaze.Game.Content.Scenes;

/// <summary>
/// The rating prompt on a canvas: its root "rateGame" dims the screen, and holds the star panel
/// (`mainPanel`: five stars, ACCEPT, LATER, a store link and close), the store panel (`ratingMarketPanel`)
/// and the feedback form (`feedBackPanel`: the player's mail address and message, a status line, SEND and
/// close). Each panel takes the arrow keys and Enter; Tab moves between the form's controls. Buttons carry
/// the operation they run; the stars are "star1" … "star5". Built inactive; `Init` shows it.
/// </summary>
internal static class RatingUi
{
    public const int RemindRating = 5;
    public const int Stars = 5;

    public static RateGame Build(World world, GameObject canvas)
    {
        var root = Fill(world, canvas, "rateGame");
        root.AddComponent<Image>().color = Backdrop;
        root.AddComponent<Frontend.ModalPanel>();
        var rate = new RateGame { remindRating = RemindRating };
        // Without platform feedback settings RateGame keeps its own values. With them, a null link
        // or address also leaves the RateGame's value in place, while smtpHost is copied as it is.
        if (GamePlatform.Feedback is { } s)
        {
            if (s.Link != null) rate.link = s.Link;
            if (s.MailFrom != null) rate.mailFrom = s.MailFrom;
            if (s.MailTo != null) rate.mailTo = s.MailTo;
            rate.smtpHost = s.SmtpHost;
        }

        // The star and store panels both extend rate.storeButtons, so they need the same RateGame.
        // Attaching it comes after all three, when its panel and control fields are set.
        StarPanel(world, root, rate);
        MarketPanel(world, root, rate);
        FeedbackPanel(world, root, rate);
        root.AddComponent(rate);
        root.SetActive(false);
        return rate;
    }

    /// <summary>
    /// Returns the card, not the full-screen holder that carries the UIPanel. Callers reach the
    /// holder through card.transform.parent, so the card must stay its direct child. They get the
    /// UIPanel through the out parameter, to set the first focus.
    /// </summary>
    static GameObject PanelCard(World world, GameObject root, string name, Vector2 size, string title, out UIPanel panel, Action onClose)
    {
        var holder = Fill(world, root, name);
        panel = holder.AddComponent<UIPanel>();
        var card = Element(world, holder, "card", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Rounded(card, CardEdge, 40f);
        // The face lies 8 units inside the edge-coloured card, which leaves a border of that
        // width. It takes no pointer hits.
        Rounded(Fill(world, card, "face", 8f), Card, 34f).raycastTarget = false;
        // Narrow enough to keep the longest title clear of the close button in the corner.
        var head = Element(world, card, "title", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(size.X - 200, 70), new Vector2(0.5f, 0));
        UiKit.Label(head, title, 44f, Gold, outline: true);
        // The centred title is 200 narrower than the card, so 100 units stay free on each side.
        // This button, 64 wide and 22 from the edge, needs 86 of them.
        RoundButton(world, card, "CloseWindow", new Vector2(1, 0), new Vector2(-22, 22), 64, Pink, IconNames.Close, onClose, new Vector2(1, 0));
        return card;
    }

    static void StarPanel(World world, GameObject root, RateGame rate)
    {
        var card = PanelCard(world, root, "mainPanel", new Vector2(760, 470), "ENJOYING FUSEMAZE?", out var panel, () => rate.CloseWindow(false));
        // The parent is the holder, so switching mainPanel on or off takes the whole panel with
        // it, not just the card's contents.
        rate.mainPanel = card.transform.parent!.gameObject;
        Caption(world, Element(world, card, "question", new Vector2(0.5f, 0), new Vector2(0, 104), new Vector2(680, 50), new Vector2(0.5f, 0)),
            "text", "How many stars would you give it?", 34f, Ink);

        var stars = new Button[Stars];
        const float step = 118f;
        for (int i = 0; i < Stars; i++)
        {
            // A copy for the click handler to capture. The loop variable is shared by all the
            // handlers and stands at 5 after the loop, so using i + 1 in the handler would rate 6
            // whichever star was pressed.
            int n = i + 1;
            // Centres the row on the card: with five stars and a step of 118, i = 0 gives -236, i
            // = 2 gives 0 and i = 4 gives 236. Stars 104 wide leave gaps of 14.
            float x = (i - (Stars - 1) / 2f) * step;
            var star = Element(world, card, "star" + n, new Vector2(0.5f, 0), new Vector2(x, 170), new Vector2(104, 104), new Vector2(0.5f, 0));
            var outline = star.AddComponent<Image>();
            outline.shape = ImageShape.Icon;
            outline.icon = IconNames.Star;
            outline.color = TrackColor;
            var button = star.AddComponent<Button>();
            button.onClick.AddListener(() => rate.RateApplication(n));
            // The one child is the filled star: shown for the chosen stars.
            Icon(world, star, "filled", IconNames.Star, new Vector2(0.5f, 0.5f), Vector2.Zero, 104, Gold);
            // Index i holds star i + 1. The filled icon must stay the button's first child,
            // because RatingDump reads child 0 to count the lit stars.
            stars[i] = button;
        }
        rate.starButton = stars;

        var buttons = new Vector2(0.5f, 1);
        var later = Button(world, card, "RateLater", buttons, new Vector2(-150, -36), new Vector2(230, 86), Blue, "LATER", null, rate.RateLater, new Vector2(0.5f, 1), 38f);
        var accept = Button(world, card, "AcceptRating", buttons, new Vector2(130, -36), new Vector2(270, 86), Green, "ACCEPT", IconNames.Check, rate.AcceptRating, new Vector2(0.5f, 1), 38f);
        rate.acceptButton = accept;
        // Fits between the stars, which end at 170 + 104 = 274, and the bottom buttons, which
        // start at 470 - 36 - 86 = 348. This one spans 290 to 342, so a taller button would
        // overlap them.
        var store = Button(world, card, "ShowRateMarket", new Vector2(0.5f, 0), new Vector2(0, 290), new Vector2(330, 52), Purple, "RATE ON THE STORE", null, rate.ShowRateMarket, new Vector2(0.5f, 0), 26f);
        // No star is chosen at the start and the focus is on LATER: an Enter meant for something else rates nothing.
        panel.firstSelected = later;
        // Puts this button ahead of those already listed, while MarketPanel appends its own. Both
        // keep the existing entries, so the array must not be null when the panels are built.
        rate.storeButtons = [store.gameObject, .. rate.storeButtons];
    }

    static void MarketPanel(World world, GameObject root, RateGame rate)
    {
        var card = PanelCard(world, root, "ratingMarketPanel", new Vector2(700, 420), "THANK YOU!", out var panel, () => rate.CloseWindow(false));
        rate.ratingMarketPanel = card.transform.parent!.gameObject;
        Caption(world, Element(world, card, "message", new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(620, 130), new Vector2(0.5f, 0)),
            "text", "A rating on the store helps other\nplayers find Fusemaze.\nIt takes only a moment.", 32f, Ink);
        var open = Button(world, card, "RateMarket", new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(360, 92), Green, "OPEN STORE", IconNames.Star, rate.RateMarket, new Vector2(0.5f, 1), 38f);
        // Here the focus starts on the main action, unlike the star panel: Enter on opening this
        // panel goes to the store.
        panel.firstSelected = open;
        rate.storeButtons = [.. rate.storeButtons, open.gameObject];
    }

    static void FeedbackPanel(World world, GameObject root, RateGame rate)
    {
        var card = PanelCard(world, root, "feedBackPanel", new Vector2(960, 580), "TELL US MORE", out var panel, () => rate.CloseWindow(false));
        rate.feedBackPanel = card.transform.parent!.gameObject;
        // PanelCard doesn't return its close button, so it is found by name. The name must match
        // the one given there; the null-forgiving marks add no check, and a failed lookup ends in
        // a null reference.
        var close = card.transform.Find("CloseWindow")!.gameObject.GetComponent<Button>()!;

        Caption(world, Element(world, card, "mailLabel", new Vector2(0, 0), new Vector2(60, 108), new Vector2(840, 36)),
            "text", "Your mail address (so we can answer)", 28f, Ink, TextAlignment.MiddleLeft);
        rate.userMail = Field(world, card, "userMail", new Vector2(60, 146), new Vector2(840, 64), "you@example.com", 254);
        Caption(world, Element(world, card, "messageLabel", new Vector2(0, 0), new Vector2(60, 226), new Vector2(840, 36)),
            "text", "What could be better?", 28f, Ink, TextAlignment.MiddleLeft);
        rate.userMessage = Field(world, card, "userMessage", new Vector2(60, 264), new Vector2(840, 64), "Type your message here", 2000);

        // Starts empty and spans 342 to 418, clear of SEND, whose top is at 580 - 36 - 92 = 452.
        // The rows above are placed by hand too, so a taller field means moving whatever follows
        // it.
        var status = Element(world, card, "feedbackStatus", new Vector2(0, 0), new Vector2(60, 342), new Vector2(840, 76));
        rate.feedbackStatus = UiKit.Label(status, "", 26f, Ink, TextAlignment.MiddleCenter);

        var send = Button(world, card, "SendMail", new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(300, 92), Green, "SEND", IconNames.Check, rate.SendMail, new Vector2(0.5f, 1), 40f);
        rate.sendButton = send;
        // Only the close button goes in this list; SEND has its own field, sendButton.
        rate.feedbackButtons = [close];
        panel.firstSelected = rate.userMail;
    }

    /// <summary>
    /// Makes a white rounded box with two overlaid labels, one for typed text and one for the hint,
    /// and hands both to the InputField. Position is measured from the card's top left corner, and
    /// limit becomes the field's character limit.
    /// </summary>
    static InputField Field(World world, GameObject card, string name, Vector2 position, Vector2 size, string hint, int limit)
    {
        var go = Element(world, card, name, new Vector2(0, 0), position, size);
        Rounded(go, Color.white, 16f);
        var text = UiKit.Label(Fill(world, go, "Text", 10f), "", 30f, Ink, TextAlignment.MiddleLeft);
        text.bold = false;
        // The same inset of 10, size and alignment as the typed text, so the hint sits just where
        // the typing will appear. The InputField takes this one as an object, but the text as a
        // component.
        var placeholder = Fill(world, go, "Placeholder", 10f);
        UiKit.Label(placeholder, hint, 30f, new Color(0.55f, 0.5f, 0.6f), TextAlignment.MiddleLeft).bold = false;
        var field = go.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = placeholder;
        field.characterLimit = limit;
        return field;
    }
}
