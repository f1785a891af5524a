namespace Kitchenette;

/// <summary>
/// The player's sound choices, stored as JSON under "AUDIO_SETTING". The field order is the stored member order.
/// </summary>
public sealed class AudioSetting
{
    public float sfxVolume = 1f;
    public float musicVolume = 1f;
    public float ambVolume = 1f;
    public bool musicEnabled = true;
    public bool sfxEnabled = true;
    public bool ambEnabled = true;
}
