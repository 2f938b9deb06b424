using Engine.Rendering;

namespace Scooper.Art;

/// <summary>A list of every generated mesh, for the gallery and the checks.</summary>
public static class ArtLibrary
{
    /// <summary>
    /// Makes every mesh, picture and sound now, spread over the machine's cores (a loading screen can call it; all
    /// of it is plain data, safe to make off the main thread), and returns how many items are cached.
    /// </summary>
    public static int Warm()
    {
        var jobs = new List<Action>
        {
            () => _ = UiArt.Logo, () => _ = UiArt.Hand, () => _ = UiArt.Gift, () => _ = UiArt.SunRays, () => _ = UiArt.Lock,
            () => _ = UiArt.Panel, () => _ = UiArt.Selected, () => _ = UiArt.Ribbon, () => _ = BallArt.EmojiTextures, () => _ = SceneryArt.OceanTextures,
            () => _ = Meshes,
        };
        for (int i = 1; i <= 8; i++) { int id = i; jobs.Add(() => _ = UiArt.Reward(id)); }
        for (int i = 0; i < 9; i++) { int id = i; jobs.Add(() => _ = PickerArt.SkinIcon(id)); }
        for (int i = 0; i < 5; i++) { int id = i; jobs.Add(() => _ = StageArt.PowerUpSprite(id)); }
        foreach (var f in Enum.GetValues<FaceKind>()) jobs.Add(() => _ = FaceArt.Sprite(f));
        foreach (var b in Enum.GetValues<ButtonStyle>()) jobs.Add(() => _ = UiArt.Button(b));
        for (int i = 0; i < SoundArt.PopVariants; i++) { int v = i; jobs.Add(() => _ = SoundArt.Pop(v)); }
        jobs.Add(() => _ = SoundArt.GateSuccess);
        jobs.Add(() => _ = SoundArt.Fail);
        jobs.Add(() => _ = SoundArt.Bonus);
        jobs.Add(() => _ = SoundArt.Purchase);
        jobs.Add(() => _ = SoundArt.Splash);
        Parallel.ForEach(jobs, job => job());
        // Whatever is left is quick, and the lists come out in their fixed order.
        _ = UiArt.All;
        _ = PickerArt.SkinTextures;
        _ = SoundArt.All;
        return ArtCache.Count;
    }

    /// <summary>
    /// Starts <see cref="Warm"/> on the thread pool. Called first thing at start-up, it paints while the window and
    /// its GL context are made, so the loader later finds its pictures and meshes made.
    /// </summary>
    public static Task WarmInBackground() => Task.Run(() =>
    {
        try { Warm(); }
        catch (Exception ex) { Engine.Core.Debug.LogException(ex); } // the loader makes whatever is missing itself
    });

    public static IReadOnlyList<ArtMesh> Meshes => ArtCache.Get("Library/Meshes", () =>
    {
        var list = new List<ArtMesh>();
        for (int k = 0; k < BallArt.KindCount; k++)
            list.Add(new("Balls", BallArt.KindNames[k], BallArt.Mesh(k), 150, k is not (BallArt.Truck or BallArt.Duck)));
        list.Add(new("Picker", "Body", PickerArt.Body, 300, false));
        list.Add(new("Picker", "Trim", PickerArt.Trim, 300, false));
        list.Add(new("Picker", "BladeRotor", PickerArt.BladeRotor, 200, true));
        list.Add(new("Picker", "BladeBracketLeft", PickerArt.BladeBracket(true), 12, true));
        list.Add(new("Picker", "BladeBracketRight", PickerArt.BladeBracket(false), 12, true));
        list.Add(new("Picker", "ArmLeft", PickerArt.Arm(true), 80, false));
        list.Add(new("Picker", "ArmRight", PickerArt.Arm(false), 80, false));
        list.Add(new("Picker", "Magnet", PickerArt.Magnet, 200, true));
        list.Add(new("Gate", "Post", StageArt.GatePost, 150, true));
        list.Add(new("Gate", "Beam", StageArt.GateBeam, 60, true));
        list.Add(new("Gate", "Arm", StageArt.GateArm, 100, true));
        list.Add(new("Gate", "ArmMirrored", StageArt.GateArmMirrored, 100, true));
        list.Add(new("Gate", "Tray", StageArt.GateTray, 60, true));
        list.Add(new("Gate", "Counter", StageArt.GateCounter, 60, false));
        list.Add(new("Flyers", "DroneBody", StageArt.DroneBody, 300, true));
        list.Add(new("Flyers", "DronePropeller", StageArt.DronePropeller, 60, true));
        list.Add(new("Flyers", "BlenderBody", StageArt.BlenderBody, 200, true));
        list.Add(new("Flyers", "BlenderBlades", StageArt.BlenderBlades, 80, true));
        list.Add(new("Road", "PowerUpPad", StageArt.PowerUpPad, 150, true));
        list.Add(new("Road", "Shards", StageArt.Shards, 60, true));
        list.Add(new("Water", "Splash", SceneryArt.Splash, 240, true));
        for (int i = 0; i < StageArt.Confetti.Length; i++) list.Add(new("Road", $"Confetti{i}", StageArt.Confetti[i], 24, true));
        list.Add(new("Road", "Road", SceneryArt.Road, 12, true));
        list.Add(new("Road", "RoadMarkings", SceneryArt.RoadMarkings, 20, false));
        list.Add(new("Road", "Shoulder", SceneryArt.Shoulder, 120, true));
        list.Add(new("Road", "Tunnel", SceneryArt.Tunnel, 150, true));
        list.Add(new("Water", "WaterGrid", SceneryArt.WaterGrid(64, 12f), 64 * 64 * 2, false));
        list.Add(new("Water", "PolyWater", SceneryArt.PolyWater, 30 * 30 * 2, false));
        for (int i = 0; i < 7; i++) list.Add(new("City", SceneryArt.BuildingNames[i], SceneryArt.Building(i), 400, false));
        return (IReadOnlyList<ArtMesh>)list;
    });
}
