namespace Kitchenette;

/// <summary>The three channels of the sound system.</summary>
public enum SoundType
{
    MUSIC = 0,
    SFX = 1,
    AMBIENCE = 2,
}
