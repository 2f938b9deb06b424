using System.Numerics;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>A picture, or a plain rectangle of its colour when it has no sprite.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>Fits the sprite inside the rectangle without stretching it, placed by the pivot.</summary>
    public bool preserveAspect;
    public ImageType type;
    public FillMethod fillMethod;
    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin;
    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float fillAmount = 1f;
    /// <summary>
    /// For sliced images: the sprite's corners that keep their size (left, bottom, right, top, in sprite
    /// pixels, one canvas unit each) while the edges and middle stretch, so one rounded picture fits any button.
    /// </summary>
    public Vector4 sliceBorder;
    public bool fillCenter = true;

    /// <summary>One canvas unit per sprite pixel; the anchors close up so the size is the whole size.</summary>
    public override void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
    }
}
