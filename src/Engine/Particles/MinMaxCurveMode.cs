namespace Kitchenette.Engine;

public enum MinMaxCurveMode
{
    Constant = 0,
    /// <summary>A uniform draw between two constants for each particle.</summary>
    TwoConstants = 3,
}
