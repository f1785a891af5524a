namespace Kitchenette.Engine;

/// <summary>
/// Where voices are heard. The audio system owns every play clock and decision; a device only mirrors
/// them (start, stop, pause, volume), so play logic is the same with and without sound output.
/// </summary>
internal interface IAudioDevice
{
    string Name { get; }
    /// <summary>Starts the voice at the given level and speed (set before the first sample is mixed).</summary>
    void Start(AudioVoice voice, float volume, float pitch);
    void Stop(AudioVoice voice);
    /// <summary>A non-streamed voice that loops wrapped around: play it again from the start.</summary>
    void Restart(AudioVoice voice);
    void Seek(AudioVoice voice, double seconds);
    void SetPaused(AudioVoice voice, bool paused);
    void Apply(AudioVoice voice, float volume, float pitch);
    /// <summary>Once a frame, after the voices were advanced (feeds streams).</summary>
    void Update();
    void Close();
}

/// <summary>The device when there is no sound output: every voice plays on in silence.</summary>
internal sealed class SilentAudioDevice : IAudioDevice
{
    public string Name => "silent";
    public void Start(AudioVoice voice, float volume, float pitch) { }
    public void Stop(AudioVoice voice) { }
    public void Restart(AudioVoice voice) { }
    public void Seek(AudioVoice voice, double seconds) { }
    public void SetPaused(AudioVoice voice, bool paused) { }
    public void Apply(AudioVoice voice, float volume, float pitch) { }
    public void Update() { }
    public void Close() { }
}
