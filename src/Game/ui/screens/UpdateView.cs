using Kovalto;
namespace Kitchenette;

/// <summary>The update prompt: a newer build is in the store.</summary>
public class UpdateView : UIView
{
    public GameInfo? gameInfo;
    public CrossPromoButton? crossPromoButton;

    public override void OnLoaded()
    {
        base.OnLoaded();
        if (crossPromoButton != null)
        {
            // Without a UIManager the overlay layer counts as empty.
            bool overlayEmpty = UIManager.Instance?.IsLayerEmpty(UILayer.OVERLAY) ?? true;
            CrossPromo.Instance?.UpdateButton(crossPromoButton, overlayEmpty);
        }
    }

    public void OnUpdateButtonPressed()
    {
        SoundSystem.Instance?.PlaySFX(ExSoundIDs.UI_ACCEPT);
        StoreLink.Open();
    }

    public override bool OnBack()
    {
        OnClose();
        return true;
    }
}
