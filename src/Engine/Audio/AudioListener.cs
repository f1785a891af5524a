namespace Kitchenette.Engine;

/// <summary>What the player hears overall: a volume over every sound, and a pause of all of them.</summary>
public static class AudioListener
{
    private static AudioSystem S => EngineContext.Current.GetSystem<AudioSystem>();

    public static float volume { get => S.Volume; set => S.Volume = value; }
    public static bool pause { get => S.Paused; set => S.Paused = value; }
}
