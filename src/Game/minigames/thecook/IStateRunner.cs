using Kitchenette.Engine;

namespace TheCook;

/// <summary>One phase of the level: entered, driven every frame with the first touch, and left.</summary>
public interface IStateRunner
{
    void StartState(TheCook cook);
    void EndState();
    void UpdateState(Touch touch, float dt);
}
