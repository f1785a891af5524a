/*
 * Numbers the haptic kinds contiguously from 0.
 */
namespace Kitchenette;

/// <summary>Kinds of haptic feedback.</summary>
public enum UIFeedbackType
{
    /// <summary>
    /// Not zero: an unassigned field defaults to Selection, not NONE.
    /// </summary>
    NONE = -1,
    Selection = 0,
    ImpactLight = 1,
    ImpactMedium = 2,
    ImpactHeavy = 3,
    Success = 4,
    Warning = 5,
    Error = 6,
    Soft = 7,
}
