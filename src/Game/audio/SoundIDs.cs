namespace Kitchenette;

/// <summary>Sound ids of the service layer; they index the same clip table as <see cref="ExSoundIDs"/>.</summary>
public enum SoundIDs
{
    EMPTY = -1,
    SFX_SONIC_BRAND = 0,
}
