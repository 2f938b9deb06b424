using System.Numerics;
using Engine.Core;
using Engine.Audio;
using Engine.Rendering;
using Engine.Ui;
using Scooper.Levels;
using Scooper.Stage;
using Scooper.Ui;

namespace Scooper.Game;

/// <summary>
/// Builds the main scene, "Main", and wires the controller's fields as an editor would. The templates, meshes and
/// sounds are made first on the background loader's thread (<see cref="Prepare"/>); the scene objects are then made
/// on the main thread (<see cref="Build"/>). The screen templates here are plain stand-ins until the screens' own templates take their place.
/// </summary>
public static class MainScene
{
    /// <summary>What the background part of the load hands to the main thread.</summary>
    public sealed class Assets
    {
        public GameObject preLevel, preBonus, preBall;
        public GameObject preGame, preGameOver, preLevelComplete, preUnlock, preStore, preBonusBanner, preAd;
        public AudioClip ballSound;
    }

    public static SceneDefinition Definition => new(GameManager.MainSceneName, data => Build(data as Assets), Prepare);

    /// <summary>Makes everything that needs no live scene, reporting how far it has come (0 to 1).</summary>
    public static Assets Prepare(Action<float> report)
    {
        // Beside the rest of the load (the program starts it even earlier), and done before the scene's first bodies are made.
        var physics = Engine.Physics.PhysicsWarmUp.Start();
        var materials = new LevelMaterials();
        var assets = new Assets
        {
            preLevel = LevelTemplates.Normal(materials),
            preBonus = LevelTemplates.Bonus(materials),
            preBall = Picking.PickerPrefabs.BallTemplate(shattered: Picking.PickerPrefabs.ShatteredTemplate(materials.shattered)),
            ballSound = Art.SoundArt.Pop(),
        };
        Picking.Ball.PrepareHulls(Art.BallArt.Meshes, Picking.PickerPrefabs.BallScale);
        report(0.1f);
        var screens = ScreenTemplates.Build();
        assets.preGame = screens.preGame;
        assets.preGameOver = screens.preGameOver;
        assets.preLevelComplete = screens.preLevelComplete;
        assets.preUnlock = screens.preUnlock;
        assets.preStore = screens.preStore;
        assets.preBonusBanner = screens.preBonus;
        assets.preAd = screens.preAd;
        report(0.2f);

        // The stage files the levels are built from: reading and parsing them now saves a hitch at each new level.
        // They are only parsed here; building them needs the controller's ball template, which comes later.
        var paths = StageTemplates.AllPaths;
        for (int i = 0; i < paths.Count; i++)
        {
            StageTemplates.folder?.Parse(paths[i]);
            report(0.2f + 0.8f * (i + 1) / paths.Count);
        }
        physics.Wait();
        return assets;
    }

    /// <summary>Makes the scene's objects. The controller comes first and every object wakes only once wired.</summary>
    public static void Build(Assets? assets)
    {
        assets ??= Prepare(_ => { });

        var gameObj = Inactive("GameManager");
        var game = gameObj.AddComponent<GameManager>();
        game.asBall = gameObj.AddComponent<AudioSource>();
        game.asBall.clip = assets.ballSound;
        Debugging.DebugConsoleSetup.Create();

        var camera = Inactive("Main Camera");
        camera.tag = "MainCamera";
        camera.AddComponent<Camera>();
        camera.AddComponent<EnableDepth>();
        camera.transform.eulerAngles = new Vector3(25f, 0f, 0f);
        camera.transform.position = Global.pickerPos + Global.cameraDist;

        var sun = Inactive("Sun");
        sun.AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50f, -30f, 0f);

        var levels = Inactive("Levels");
        var globals = Inactive(GlobalReferences.ObjectName);
        globals.AddComponent<GlobalReferences>();
        var drops = StagePrefabs.BallDrops(camera.transform);

        var picker = Picking.PickerPrefabs.BuildPicker(activate: false);
        var pickerObj = picker.gameObject;
        pickerObj.transform.position = Global.pickerPos;

        var screens = Inactive("Canvas");
        screens.AddComponent<Canvas>();
        screens.AddComponent<CanvasScaler>();
        Stretch(screens.AddComponent<RectTransform>());
        var ui = screens.AddComponent<UI>();
        screens.AddComponent<Ads.BannerSpace>();
        ui.preGame = assets.preGame;
        ui.preGameOver = assets.preGameOver;
        ui.preLevelComplete = assets.preLevelComplete;
        ui.preUnlock = assets.preUnlock;
        ui.preStore = assets.preStore;
        ui.preBonus = assets.preBonusBanner;
        ui.preAd = assets.preAd;
        ui.asClick = screens.AddComponent<AudioSource>();
        ui.asClick.clip = Art.SoundArt.Click;

        var bannerCanvas = Inactive("Banner Canvas");
        bannerCanvas.AddComponent<Canvas>().sortingOrder = 10;
        var scaler = bannerCanvas.AddComponent<CanvasScaler>();
        Stretch(bannerCanvas.AddComponent<RectTransform>());
        var bannerLayer = new GameObject("Banner Layer", bannerCanvas.transform);
        var strip = bannerLayer.AddComponent<RectTransform>();
        strip.anchorMin = new Vector2(0f, 0f);
        strip.anchorMax = new Vector2(1f, 0f);
        strip.pivot = new Vector2(0.5f, 0.5f);
        strip.sizeDelta = new Vector2(0f, 50f);
        bannerLayer.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.1f);

        game.picker = picker;
        game.lyrLevel = levels;
        game.preBall = assets.preBall;
        game.preBonus = assets.preBonus;
        game.preLevel = assets.preLevel;
        game.ui = ui;
        game.rtBannerLayer = strip;
        game.csBanner = scaler;

        gameObj.SetActive(true);
        foreach (var go in new[] { camera, sun, globals, levels, pickerObj, screens, bannerCanvas, drops }) go.SetActive(true);
        BootCover.Create();
    }

    private static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    private static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
    }
}

/// <summary>Simple meshes made in code.</summary>
internal static class Shapes
{
    /// <summary>A box of the given size around its centre, with flat faces.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size / 2f;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var vertices = new Vector3[24];
        var faceNormals = new Vector3[24];
        var uv = new Vector2[24];
        var triangles = new int[36];
        for (int f = 0; f < 6; f++)
        {
            var n = normals[f];
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            for (int c = 0; c < 4; c++)
            {
                float su = c is 1 or 2 ? 1f : -1f, sv = c >= 2 ? 1f : -1f;
                vertices[4 * f + c] = (n + su * u + sv * v) * h;
                faceNormals[4 * f + c] = n;
                uv[4 * f + c] = new Vector2((su + 1f) / 2f, (sv + 1f) / 2f);
            }
            int[] quad = [0, 1, 2, 0, 2, 3];
            for (int i = 0; i < 6; i++) triangles[6 * f + i] = 4 * f + quad[i];
        }
        var mesh = new Mesh { name = $"Box {size.X}x{size.Y}x{size.Z}", vertices = vertices, triangles = triangles, normals = faceNormals, uv = uv };
        mesh.RecalculateBounds();
        return mesh;
    }
}
