namespace Kitchenette.Content;

/// <summary>What a frame's touch asks of a piping bag.</summary>
public enum BagGesture
{
    /// <summary>Nothing to do: the finger just went down, or it rests on the buttons along the top.</summary>
    None,
    /// <summary>The finger is down over the play area: steer the bag and pour.</summary>
    Drag,
    /// <summary>No finger: the bag stops pouring and aims afresh next time.</summary>
    Release,
}
