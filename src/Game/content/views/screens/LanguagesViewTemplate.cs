/*
 * Builds the language pop-up as an empty grid plus one hidden, fully wired sample button. Both are
 * handed to the view through its Content and languageButton fields; no real language is named or
 * added here, so filling the grid is left to the view. The shared shell supplies the title and
 * close button.
 */
using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.ViewKit;

namespace Kitchenette.Content;

/// <summary>
/// "UI/Views/LanguagesView": a two-column grid of rounded language buttons, each with the language's own
/// name; the current one is green with a tick.
/// </summary>
internal static class LanguagesViewTemplate
{
    public static void Build(GameObject root)
    {
        var panel = ScreenTemplates.PopUp<LanguagesView>(root, new Vector2(900, 1440), "SELECT LANGUAGE", "UI_SELECT_LANGUAGE", Sky, Hex("2C93B8"), out var view);

        var content = Node(panel, "Content", Top, new Vector2(0, -780), new Vector2(800, 1080));
        // Two cells of 380 and a gap of 40 fill the width of 800 exactly. Six rows of 150 with
        // five gaps of 36 come to 1080, the full height, so the grid holds twelve languages;
        // changing a cell size or gap changes that limit.
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(380, 150);
        grid.spacing = new Vector2(40, 36);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        grid.childAlignment = TextAnchor.UpperCenter;
        view.Content = content;

        // The button copied for each language; it stays hidden here.
        var template = Node(panel, "LanguageButton", Centre, Vector2.Zero, new Vector2(380, 150));
        SoftShadow(template, "Shadow", Centre, new Vector2(0, -8), new Vector2(380, 150), 44, 26);
        Pic(template, "Lip", UISprites.RoundedRect(44), Hex("E2CDBE"), Centre, new Vector2(0, -10), new Vector2(380, 150), true);
        var face = Pic(template, "Face", UISprites.RoundedRect(44), Color.white, Centre, Vector2.Zero, new Vector2(380, 150), true);
        face.raycastTarget = true;
        var picture = Pic(face.transform, "Picture", null, Color.white, new Vector2(0f, 0.5f), new Vector2(66, 0), new Vector2(80, 80));
        picture.preserveAspect = true;
        var name = Text(face.transform, "Name", "English", 48, Plum, Centre, new Vector2(0, 2), new Vector2(300, 110));
        // Long language names shrink from 48 down to 26 to stay within the label's box.
        name.resizeTextForBestFit = true;
        name.resizeTextMaxSize = 48;
        name.resizeTextMinSize = 26;
        var tick = Pic(face.transform, "Selected", UISprites.Circle(128), LeafDark, TopRight, new Vector2(-12, -12), new Vector2(66, 66));
        // A child of the tick's disc, so switching the disc's object on or off takes the check
        // mark with it.
        Pic(tick.transform, "Check", UiIcons.Sprite("check"), Color.white, Centre, Vector2.Zero, new Vector2(44, 44));

        var button = template.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var lb = template.gameObject.AddComponent<LanguageButton>();
        lb.button = button;
        lb.face = face;
        lb.picture = picture;
        lb.nameLabel = name;
        lb.selectedMark = tick.gameObject;
        // Matches the white the face is built with, so an unselected button looks the same before
        // and after its colour is applied.
        lb.normalColor = Color.white;
        lb.selectedColor = Hex("C9F2C2");
        template.gameObject.SetActive(false);
        view.languageButton = lb;
    }
}
