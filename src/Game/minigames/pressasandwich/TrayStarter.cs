using Kitchenette;
using Kitchenette.Engine;

namespace PressASandwichGame;

/// <summary>Sets a tray sliding when the level starts.</summary>
public class TrayStarter : Behaviour
{
    public MoveHorizontal? Slide;

    protected override void Start() => Slide?.StartRunning();
}
