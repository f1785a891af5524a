using Kovalto.Utilities;

namespace Kitchenette;

/// <summary>The ad wrapper.</summary>
public sealed class MopubMediation : SingletonPersistent<MopubMediation>
{
    public bool isInitialized { get; private set; }
    public void ShowBanner() { }
    public void HideBanner() { }
    public void TurnOffAds() { }
}
