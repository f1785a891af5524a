using Kitchenette;
using Kitchenette.Engine;

namespace Kovalto;

/// <summary>Entry point for native pencil taps; the native side of this platform never calls it.</summary>
public sealed class KVHelperCallback : Behaviour
{
    public BasicEvent? ApplePencilTap;

    public void OnApplePencil(string dataString) => ApplePencilTap?.Raise();
}
