namespace Kitchenette.Engine;

/// <summary>Loads image files of the resources folder as whole-image <see cref="Sprite"/>s (pivot in the centre).</summary>
public sealed class SpriteLoader : IResourceLoader
{
    public IReadOnlyList<string> Extensions { get; } = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];

    public bool CanLoad(Type requested) => requested == typeof(Sprite);

    public object? Load(string filePath, string resourcePath)
    {
        var tex = TextureLoader.LoadFile(filePath);
        if (tex == null) return null;
        tex.name = Path.GetFileNameWithoutExtension(resourcePath);
        return new Sprite(tex, new Rect(0, 0, tex.width, tex.height), new System.Numerics.Vector2(0.5f, 0.5f)) { name = tex.name };
    }
}
