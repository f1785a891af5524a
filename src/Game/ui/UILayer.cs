/*
 * Values index the manager's per-layer arrays, so they run from zero without gaps.
 */
namespace Kitchenette;

public enum UILayer
{
    BACKGROUND = 0,
    FOREGROUND = 1,
    OVERLAY = 2,
    COUNT = 3,
}
