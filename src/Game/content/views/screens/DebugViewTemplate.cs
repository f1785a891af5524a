/*
 * Builds the debug pop-up once on an empty root object. The shared pop-up shell comes first,
 * because it creates the view component that the rest of the method wires up: button clicks go to
 * its methods, and the log, scroll area, input field and console panel are stored in its fields.
 * The console panel is finished while active and hidden last, so the view starts with only the
 * tool buttons and the idle picture showing.
 */
using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.ViewKit;

namespace Kitchenette.Content;

/// <summary>
/// "UI/Views/Debug": the debug tools on a card (console, HUD, reset) and, under them, the console panel: a
/// dark scrolling log in the console's colours with a command line and an enter button.
/// </summary>
internal static class DebugViewTemplate
{
    /// <summary>
    /// Backing of the console panel; the log's white text and the slightly lighter input field both
    /// rely on it being this dark.
    /// </summary>
    public static readonly Color Night = Hex("241A2E");

    public static void Build(GameObject root)
    {
        var panel = ScreenTemplates.PopUp<DebugView>(root, new Vector2(960, 1560), "DEBUG", "UI_DEBUG", Plum, Hex("231830"), out var view);
        var bug = Pic(panel, "Bug", UiIcons.Sprite("bug"), Butter, Top, new Vector2(-360, -96), new Vector2(84, 84));
        bug.gameObject.AddComponent<Animator>().runtimeAnimatorController = ViewClips.Breathe(1.2f, 0.08f);

        var console = ChunkyButton(panel, "ConsoleButton", "CONSOLE", "UI_CONSOLE", Sky, Hex("2C93B8"), Top, new Vector2(-215, -300), new Vector2(400, 130), 50);
        console.onClick.AddListener(view.ToggleConsole);
        var hud = ChunkyButton(panel, "HudButton", "TOGGLE HUD", "UI_TOGGLE_HUD", Orange, OrangeDark, Top, new Vector2(215, -300), new Vector2(400, 130), 50);
        hud.onClick.AddListener(view.ToggleHUD);
        var reset = ChunkyButton(panel, "ResetButton", "RESET GAME", "UI_RESET_GAME", Tomato, TomatoDark, Top, new Vector2(0, -460), new Vector2(830, 130), 50);
        reset.onClick.AddListener(view.ResetGame);

        // Fills the card while the console is closed.
        var idle = Pic(panel, "IdleBug", UiIcons.Sprite("bug"), new Color(0.24f, 0.17f, 0.31f, 0.08f), Bottom, new Vector2(0, 470), new Vector2(520, 520));
        idle.gameObject.AddComponent<Animator>().runtimeAnimatorController = ViewClips.Breathe(2.4f, 0.04f);

        // Shares its anchor and offset with the idle bug and is added after it, so the opaque
        // backing covers the bug whenever the console is open.
        var consolePanel = Node(panel, "ConsolePanel", Bottom, new Vector2(0, 470), new Vector2(860, 880));
        Pic(consolePanel, "Back", UISprites.RoundedRect(36), Night, Centre, Vector2.Zero, new Vector2(860, 880), true);

        var scroll = UIFactory.CreateScrollView(consolePanel, "Log", vertical: true, spacing: 0f);
        var scrollRt = scroll.GetComponent<RectTransform>()!;
        // The inset of 150 keeps the log clear of the command row, which is 104 high and centred
        // 76 above the panel's bottom edge, so it reaches up to 128.
        scrollRt.Stretch(24, 150, 24, 24);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var logRt = UIFactory.CreateRect(scroll.content!, "LogText");
        var log = logRt.gameObject.AddComponent<Label>();
        log.fontSize = 30;
        log.color = Color.white;
        log.alignment = TextAnchor.UpperLeft;
        log.supportRichText = true;
        // Long lines break at the log's width, while text taller than its rectangle is still drawn
        // instead of being cut off.
        log.horizontalOverflow = HorizontalWrapMode.Wrap;
        log.verticalOverflow = VerticalWrapMode.Overflow;
        log.raycastTarget = false;
        logRt.gameObject.AddComponent<LayoutElement>();
        view.logText = log;
        view.logScrollRect = scroll;

        var inputRt = Node(consolePanel, "CommandRow", Bottom, new Vector2(0, 76), new Vector2(812, 104));
        var input = UIFactory.CreateInputField(inputRt, "CommandInput", "Type a command, e.g. help", Hex("3A2D48"), Color.white, 38);
        var fieldRt = input.GetComponent<RectTransform>()!;
        fieldRt.anchorMin = new Vector2(0, 0);
        fieldRt.anchorMax = new Vector2(1, 1);
        fieldRt.offsetMin = Vector2.Zero;
        // Leaves 220 units free at the right of the row: 200 for the enter button and a gap of 20.
        fieldRt.offsetMax = new Vector2(-220, 0);
        // The hint is localized only if the placeholder is a label; otherwise the English text
        // passed above stays.
        if (input.placeholder is Label hint) Localize(hint, "UI_COMMAND_HINT");
        view.commandInput = input;
        var enter = ChunkyButton(inputRt, "EnterButton", "ENTER", "UI_ENTER", Leaf, LeafDark, new Vector2(1f, 0.5f), new Vector2(-100, 4), new Vector2(200, 100), 40);
        enter.onClick.AddListener(view.EnterCommand);

        view.consolePanel = consolePanel.gameObject;
        // The view keeps its own reference to the panel, set just above, so it can still reach the
        // object once it is inactive.
        consolePanel.gameObject.SetActive(false);
    }
}
