using System.Numerics;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// A text label laid out in its rectangle: lines break at "\n" and, with <see cref="wrap"/>, at the rectangle's
/// width. Labels scale with their widget but are drawn upright even when it is turned.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>In canvas units.</summary>
    public int fontSize = 40;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap = true;
    public bool bold;
    /// <summary>Line height in lengths of the font size.</summary>
    public float lineSpacing = 1f;
    /// <summary>Shrinks (or grows) the font between the two sizes to the largest that fits the rectangle.</summary>
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    /// <summary>Drops lines that fall below the rectangle instead of letting them run over.</summary>
    public bool truncate;

    internal readonly TextLayoutCache layoutCache = new();

    /// <summary>The width, in canvas units, of the longest line without wrapping.</summary>
    public float preferredWidth => TextLayout.Preferred(text, fontSize, lineSpacing).X;

    /// <summary>The height, in canvas units, of the text without wrapping.</summary>
    public float preferredHeight => TextLayout.Preferred(text, fontSize, lineSpacing).Y;

    public override void SetNativeSize()
    {
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = TextLayout.Preferred(text, fontSize, lineSpacing);
    }
}
