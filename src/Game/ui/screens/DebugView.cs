/*
 * Mirrors the terminal's log in a label and passes typed lines to the terminal. OnLoaded
 * subscribes RebuildLog to LogChanged, so each change rewrites the whole text and scrolls down;
 * the subscription ends on close or destruction, whichever comes first. The HUD switch has an
 * effect only once a GameView has been handed over through Init.
 */
using System.Numerics;
using System.Text;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>The debug screen: the console with its coloured log and command line, the HUD switch and the reset.</summary>
public class DebugView : UIView
{
    public Label? logText;
    public InputField? commandInput;
    public GameObject? consolePanel;
    public ScrollRect? logScrollRect;
    public bool showConsole;

    [NotCloned] protected GameView? hud;
    [NotCloned] private readonly StringBuilder builder = new();
    /// <summary>
    /// The terminal actually subscribed to, kept so that the handler is removed from that same
    /// object; null means not subscribed.
    /// </summary>
    [NotCloned] private DebugConsole? subscribedTo;

    public GameView? Hud => hud;

    /// <summary>The game view hands itself over right after pushing this view.</summary>
    public void Init(GameView view) => hud = view;

    public void SetGameView(GameView view) => Init(view);

    public override void OnLoaded()
    {
        base.OnLoaded();
        showConsole = false;
        consolePanel?.SetActive(false);
        RebuildLog();
        var terminal = GameApplication.Instance.GetTerminal();
        if (terminal != null && subscribedTo == null)
        {
            terminal.LogChanged += RebuildLog;
            subscribedTo = terminal;
        }
        commandInput?.onSubmit.AddListener(_ => EnterCommand());
    }

    public override void OnClose()
    {
        base.OnClose();
        // Ends log updates as soon as closing is requested, without waiting for the hide
        // animation. OnDestroy repeats the call for views removed another way, and the cleared
        // field makes the second call do nothing.
        Unsubscribe();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Unsubscribe()
    {
        if (subscribedTo != null) subscribedTo.LogChanged -= RebuildLog;
        subscribedTo = null;
    }

    /// <summary>The console's lines, each in its kind's colour, one per line.</summary>
    public static string BuildLog(DebugConsole? terminal, StringBuilder sb)
    {
        // The builder belongs to the caller and is reused, so the previous log must go first.
        sb.Clear();
        if (terminal == null) return "";
        foreach (var line in terminal.Lines)
        {
            sb.Append("<color=#").Append(terminal.GetColorHex(line.Kind)).Append('>')
              .Append(line.Text).Append("</color>").Append('\n');
        }
        return sb.ToString();
    }

    public void RebuildLog()
    {
        string text = BuildLog(GameApplication.Instance.GetTerminal(), builder);
        if (logText != null) logText.text = text;
        ScrollToBottom();
    }

    private void ScrollToBottom()
    {
        if (logScrollRect == null) return;
        logScrollRect.verticalNormalizedPosition = 0f;
        logScrollRect.velocity = new Vector2(0f, 1000f);
    }

    public void ToggleConsole()
    {
        showConsole = !showConsole;
        consolePanel?.SetActive(showConsole);
        if (showConsole) ScrollToBottom();
    }

    public void ToggleHUD()
    {
        if (hud != null) hud.ToggleVisibility();
    }

    /// <summary>The console's "reset": back to the first level with the completed levels forgotten.</summary>
    public void ResetGame() => GameApplication.Instance.GetTerminal()?.Run("reset");

    public void EnterCommand()
    {
        if (commandInput == null) return;
        string line = commandInput.text;
        // A blank line is neither run nor cleared from the field.
        if (string.IsNullOrWhiteSpace(line)) return;
        GameApplication.Instance.GetTerminal()?.Run(line);
        commandInput.text = "";
        // Focus returns to the field so that the next command can be typed without selecting it
        // again.
        commandInput.ActivateInputField();
    }

    /// <summary>
    /// Closes the view whatever closesOnBack says, unlike the base.
    /// </summary>
    public override bool OnBack()
    {
        OnClose();
        return true;
    }
}
