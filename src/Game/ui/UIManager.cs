using Kitchenette.Engine;
using Kovalto.Utilities;

namespace Kitchenette;

/// <summary>The stack of open views per layer.</summary>
public sealed class UIManager : SingletonPersistent<UIManager>
{
    public void PushView(string path, UILayer layer, Action<Behaviour>? callback = null)
    {
        Debug.Log($"PushView {path} on {layer}");
    }

    public T? GetActiveView<T>(UILayer layer) where T : Behaviour => null;
}
