namespace Kitchenette;

/// <summary>The identifier of tweens killed as a group.</summary>
public static class TweenID
{
    public const int Fruit_BlendID = 1000;
}
