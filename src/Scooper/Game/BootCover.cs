using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Scooper.Game;

/// <summary>
/// The loading screen's last look, held over the main scene for the frame in which it is built: until the
/// controller has started, the scene has its picker and camera but no level and no screens yet.
/// </summary>
public sealed class BootCover : Behaviour
{
    public const string ObjectName = "Boot Cover";
    public static readonly Color Background = new(0.12f, 0.56f, 0.86f);

    public static GameObject Create()
    {
        var root = new GameObject(ObjectName);
        root.SetActive(false);
        root.AddComponent<Canvas>().sortingOrder = 1000;
        root.AddComponent<CanvasScaler>();
        var full = root.AddComponent<RectTransform>();
        full.anchorMin = Vector2.Zero;
        full.anchorMax = Vector2.One;
        full.sizeDelta = Vector2.Zero;
        root.AddComponent<Image>().color = Background;
        var bar = new GameObject("Bar", root.transform).AddComponent<RectTransform>();
        bar.anchoredPosition = new Vector2(0f, -300f);
        bar.sizeDelta = new Vector2(700f, 40f);
        bar.gameObject.AddComponent<Image>().color = Color.white;
        root.AddComponent<BootCover>();
        root.SetActive(true);
        return root;
    }

    // Starts with the controller, whose start builds the level and shows the home screen in the same frame.
    protected override void Start() => Destroy(gameObject);
}
