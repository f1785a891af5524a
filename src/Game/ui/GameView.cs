using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>The in-level screen.</summary>
public class GameView : Behaviour
{
    public void ShowDebugButton() { }
    public void EnableHUD(bool value) { }
}
