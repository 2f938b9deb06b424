using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Scooper.Game;

/// <summary>Builds the small scene the app opens on: a progress bar and a percentage over a plain background.</summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    public static void Build()
    {
        // The collector starts here so that it already holds what the first frames logged.
        Debugging.DebugConsoleSetup.Create();
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>().backgroundColor = new Color(0.12f, 0.56f, 0.86f);

        var canvasObj = new GameObject("Canvas");
        canvasObj.SetActive(false);
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasScaler>();
        var full = canvasObj.AddComponent<RectTransform>();
        full.anchorMin = Vector2.Zero;
        full.anchorMax = Vector2.One;
        full.sizeDelta = Vector2.Zero;

        var back = Widget("Bar Back", canvasObj.transform, new Vector2(0f, -300f), new Vector2(700f, 40f));
        back.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.35f);

        // Pivot on the left edge, so the filling grows to the right as its horizontal scale rises.
        var bar = Widget("Bar", back.transform, new Vector2(-350f, 0f), new Vector2(700f, 40f));
        bar.pivot = new Vector2(0f, 0.5f);
        bar.gameObject.AddComponent<Image>().color = Color.white;

        var labelRt = Widget("Label", canvasObj.transform, new Vector2(0f, -230f), new Vector2(400f, 80f));
        var label = labelRt.gameObject.AddComponent<Text>();
        label.fontSize = 48;
        label.bold = true;

        var loader = canvasObj.AddComponent<Loader>();
        loader.bar = bar;
        loader.label = label;
        canvasObj.SetActive(true);
    }

    private static RectTransform Widget(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }
}
