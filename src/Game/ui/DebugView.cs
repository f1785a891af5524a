namespace Kitchenette;

/// <summary>The debug screen: the console, the HUD switch and the reset.</summary>
public class DebugView : UIView
{
    protected GameView? gameView;

    public void SetGameView(GameView view) => gameView = view;
}
