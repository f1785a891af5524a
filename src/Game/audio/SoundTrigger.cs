using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>Plays an effect when content triggers it (a button press, an animation event).</summary>
public class SoundTrigger : Behaviour
{
    public ExSoundIDs ID = ExSoundIDs.EMPTY;

    public void TriggerSFX()
    {
        if (ID == ExSoundIDs.EMPTY) return;
        SoundSystem.Instance?.Play(SoundType.SFX, (int)ID, false);
    }
}
