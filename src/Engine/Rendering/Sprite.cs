using Engine.Core;
namespace Engine.Rendering;

/// <summary>A part of a texture drawn as a picture on the screens.</summary>
public sealed class Sprite
{
    public Texture2D texture { get; }
    /// <summary>The part of the texture, in pixels from its top-left corner.</summary>
    public Rect rect { get; }
    public System.Numerics.Vector2 pivot { get; }
    public string name = "Sprite";

    public Sprite(Texture2D texture, Rect rect, System.Numerics.Vector2 pivot)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        name = texture.name;
    }

    public static Sprite Create(Texture2D texture) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), new System.Numerics.Vector2(0.5f, 0.5f));

    public static Sprite Create(Texture2D texture, Rect rect, System.Numerics.Vector2 pivot) => new(texture, rect, pivot);
}
