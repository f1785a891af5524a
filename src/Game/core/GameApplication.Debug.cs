/*
 * Turns on debug mode once and ties console commands to the game's state. The level commands
 * change the position or name a test level, then call SetWin on the current game to leave the
 * level. The resolution commands remember the real screen size at first use, so that forced ratios
 * can be measured against it and undone.
 */
using System.Globalization;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>Debug mode: the in-game console and its commands, and forced aspect ratios.</summary>
public sealed partial class GameApplication
{
    private DebugConsole? terminal;
    /// <summary>
    /// Negative means no ratio is forced.
    /// </summary>
    private float debugScreenRatio = -1f;
    private int originalScreenWidth, originalScreenHeight;
    /// <summary>
    /// Negative until the first valid set_res records the real size; reset_res does nothing before
    /// that.
    /// </summary>
    private float originalScreenRatio = -1f;

    public DebugConsole? GetTerminal() => terminal;

    public float DebugScreenRatio => debugScreenRatio;

    public void EnableDebugMode()
    {
        // Guards against a second console and a second registration of the commands.
        if (isDebugMode) return;
        isDebugMode = true;
        MopubMediation.Instance?.TurnOffAds();
        isAtTestLevel = false;
        testLevelName = "";
        testLevelNumber = -1;
        var go = new GameObject("Terminal");
        go.transform.SetParent(transform, false);
        terminal = go.AddComponent<DebugConsole>();
        RegisterDebugCommands(terminal);
        UIManager.Instance?.GetActiveView<GameView>(UILayer.FOREGROUND)?.ShowDebugButton();
    }

    private void RegisterDebugCommands(DebugConsole t)
    {
        t.RegisterCommand("goto", Goto, 1, 2, "Go to level");
        t.RegisterCommand("next", _ =>
        {
            // Ignored on the last level, where there is no next position.
            if (levelIndexPos < levelIndices.Count - 1) currentGame?.SetWin();
        }, 0, 0, "Go to next level");
        t.RegisterCommand("prev", _ =>
        {
            if (levelIndexPos <= 0) return;
            // Two steps back, given that the win moves one forward: 5 becomes 3 and then 4, and 1
            // becomes -1 and then 0.
            levelIndexPos -= 2;
            currentGame?.SetWin();
        }, 0, 0, "Go to previous level");
        t.RegisterCommand("reset", _ =>
        {
            isAtTestLevel = false;
            testLevelName = "";
            testLevelNumber = -1;
            currentGame?.SetWin();
            // Cleared after SetWin, so progress recorded by that win is wiped too. Cash and owned
            // items are kept and written again by SaveData.
            levelIndexPos = -1;
            savedLevelHashes.Clear();
            SaveData();
            UpdateLevelList();
        }, 0, 0, "Reset game");
        t.RegisterCommand("clear_save", _ =>
        {
            if (levelIndexPos < 0 || levelIndexPos >= levelIndices.Count) return;
            // Swaps the position for the level index stored there: if levelIndices[2] is 7,
            // position 2 becomes 7. It has to be read before UpdateLevelList runs.
            levelIndexPos = levelIndices[levelIndexPos];
            savedLevelHashes.Clear();
            SaveData();
            UpdateLevelList();
        }, 0, 0, "Clear save");
        t.RegisterCommand("whoami", _ => t.Log(GetLevelName()), 0, 0, "Get current level's name");
        t.RegisterCommand("set_res", args => SetResolution(args), 2, 2, "Set resolution");
        t.RegisterCommand("reset_res", _ =>
        {
            if (originalScreenRatio < 0) return;
            debugScreenRatio = -1f;
            Screen.SetResolution(originalScreenWidth, originalScreenHeight);
        }, 0, 0, "Reset resolution");
        t.RegisterCommand("hide_hud", _ => UIManager.Instance?.GetActiveView<GameView>(UILayer.FOREGROUND)?.EnableHUD(false), 0, 0, "Hide HUD");
        t.RegisterCommand("show_hud", _ => UIManager.Instance?.GetActiveView<GameView>(UILayer.FOREGROUND)?.EnableHUD(true), 0, 0, "Show HUD");
    }

    private void Goto(string[] args)
    {
        testLevelName = args[0];
        isAtTestLevel = false;
        // A missing or unreadable number gives -1.
        testLevelNumber = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;
        currentGame?.SetWin();
    }

    private void SetResolution(string[] args)
    {
        // Rejects text that is not a number, and a zero height because it is the divisor of the
        // ratio.
        if (!float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var w)
            || !float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var h) || h == 0)
        {
            terminal?.LogError("set_res needs two numbers");
            return;
        }
        // Recorded once only; a later call would otherwise take an already forced size for the
        // real one.
        if (originalScreenRatio < 0)
        {
            originalScreenWidth = Screen.width;
            originalScreenHeight = Screen.height;
            originalScreenRatio = (float)originalScreenWidth / originalScreenHeight;
        }
        float target = w / h;
        if (!Mathf.Approximately(target, originalScreenRatio))
        {
            debugScreenRatio = target;
            // A narrower target keeps the height and a wider one the width, so neither side grows.
            // From 1080 x 1920, "9 21" gives 823 x 1920 and "3 4" gives 1080 x 1440.
            if (target < originalScreenRatio)
                Screen.SetResolution((int)MathF.Round(originalScreenHeight * target), originalScreenHeight);
            else
                Screen.SetResolution(originalScreenWidth, (int)MathF.Round(originalScreenWidth / target));
        }
        else if (debugScreenRatio > 0)
        {
            // Asking for the original ratio lifts a forced one.
            debugScreenRatio = -1f;
            Screen.SetResolution(originalScreenWidth, originalScreenHeight);
        }
    }
}
