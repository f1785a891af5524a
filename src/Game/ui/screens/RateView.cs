namespace Kitchenette;

/// <summary>The rating prompt: "rate now" opens the store page; "later" closes it.</summary>
public class RateView : UIView
{
    public void OnRatingButtonPressed()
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
