/*
 * Copies a button's texture, UV rectangle and game name to the tile when it is enabled and
 * whenever the button raises ContentChanged. Watch holds one subscription at a time, on the button
 * kept in watched; a button assigned later is picked up at the next enable.
 */
using Kitchenette.Engine;
using Kovalto;

namespace Kitchenette;

/// <summary>Draws what a promotion button shows: the current frame of its picture sheet and the game's name.</summary>
public class CrossPromoTile : Behaviour
{
    public CrossPromoButton? button;
    public RawImage? picture;
    public Label? gameName;

    [NotCloned] private CrossPromoButton? watched;

    protected override void Awake()
    {
        base.Awake();
        Watch();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Watch();
        // Catches up with content that was set before the subscription existed.
        if (button != null) Show(button);
    }

    protected override void OnDestroy()
    {
        if (watched != null) watched.ContentChanged -= Show;
        watched = null;
        base.OnDestroy();
    }

    private void Watch()
    {
        if (button == null || watched == button) return;
        if (watched != null) watched.ContentChanged -= Show;
        button.ContentChanged += Show;
        watched = button;
    }

    private void Show(CrossPromoButton b)
    {
        if (picture != null)
        {
            picture.texture = b.texture;
            picture.uvRect = b.uvRect;
        }
        if (gameName != null) gameName.text = b.GameName;
    }
}
