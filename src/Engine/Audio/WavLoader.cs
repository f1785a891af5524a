namespace Kitchenette.Engine;

/// <summary>Loads ".wav" files of the resources folder as <see cref="AudioClip"/>s.</summary>
public sealed class WavLoader : IResourceLoader
{
    public IReadOnlyList<string> Extensions { get; } = [".wav"];

    public bool CanLoad(Type requested) => requested.IsAssignableFrom(typeof(AudioClip));

    public object? Load(string filePath, string resourcePath)
    {
        var clip = WavFile.ReadDeferred(filePath);
        clip.name = Path.GetFileNameWithoutExtension(resourcePath);
        return clip;
    }
}
