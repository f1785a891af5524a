using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// Esc as the back button of the top screen: it closes a full-screen ad whose close button shows, else the
/// top view of the overlay layer (popups) or of the foreground layer handles it (<see cref="UIView.OnBack"/>).
/// Ignored while a text field has the keyboard or a view is moving.
/// </summary>
public sealed class BackKey : Behaviour
{
    public const int KeyEscape = 256;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyEscape)) Back();
    }

    /// <summary>One press of the back key; true when something acted on it.</summary>
    public static bool Back()
    {
        if (AdNetwork.IsShowingFullscreen) return AdNetwork.TryClose();
        var ui = UIManager.Instance;
        if (ui == null || !ui.IsReady()) return false;
        foreach (var layer in new[] { UILayer.OVERLAY, UILayer.FOREGROUND })
        {
            var stack = ui.Stack(layer);
            if (stack.Count == 0) continue;
            var top = stack[^1];
            if (!top) continue;
            foreach (var field in top.GetComponentsInChildren<InputField>())
                if (field.isFocused) return false;
            if (top.OnBack()) return true;
            // A popup on the overlay that has no back of its own still keeps the key from the screen under it.
            if (layer == UILayer.OVERLAY) return false;
        }
        return false;
    }
}
