/*
 * Fills the shared pop-up shell with a row of stars, a message and two buttons wired to the view.
 * The stars are decoration only: no click handler is attached to them, so the player's choice is
 * made with the buttons. The shell also adds a close cross, which calls the same OnClose as both
 * buttons.
 */
using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.ViewKit;

namespace Kitchenette.Content;

/// <summary>"UI/Views/RateView": five bouncing stars, a friendly line, "rate now" (opens the store and closes) and "later".</summary>
internal static class RateViewTemplate
{
    public static void Build(GameObject root)
    {
        var panel = ScreenTemplates.PopUp<RateView>(root, new Vector2(860, 1000), "ENJOYING THE GAME?", "UI_RATE_TITLE", Berry, Hex("B93A70"), out var view);

        var stars = Node(panel, "Stars", Top, new Vector2(0, -330), new Vector2(720, 160));
        for (int i = 0; i < 5; i++)
        {
            // Centres the row on the middle star: indexes 0 to 4 give -276, -138, 0, 138 and 276.
            // The middle one is also larger and raised by 14.
            float x = (i - 2) * 138f;
            float size = i == 2 ? 150f : 124f;
            var star = Pic(stars, "Star" + i, ViewArt.Sprite("star"), Butter, Centre, new Vector2(x, i == 2 ? 14 : 0), new Vector2(size, size));
            star.gameObject.AddComponent<Animator>().runtimeAnimatorController = ViewClips.Hop(i * 0.12f, 1.4f, 18f);
        }

        var message = Text(panel, "Message", "If you like cooking with us, please give us five stars!", 44, Plum, Top, new Vector2(0, -540), new Vector2(720, 170), bold: false);
        Localize(message, "UI_RATE_MESSAGE");

        var rate = ChunkyButton(panel, "RateNow", "RATE NOW", "UI_RATE_NOW", Leaf, LeafDark, Bottom, new Vector2(0, 270), new Vector2(560, 150), 62, UiIcons.Sprite("star"));
        rate.onClick.AddListener(view.OnRatingButtonPressed);
        // Added second so that the rating handler is called before the view is told to close.
        rate.onClick.AddListener(view.OnClose);

        var later = ChunkyButton(panel, "Later", "LATER", "UI_LATER", ScreenTemplates.Mute, ScreenTemplates.MuteDark, Bottom, new Vector2(0, 110), new Vector2(420, 116), 50);
        later.onClick.AddListener(view.OnClose);
    }
}
