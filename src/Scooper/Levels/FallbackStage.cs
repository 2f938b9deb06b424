using System.Globalization;
using Engine.Core;
using Engine.Templates;

namespace Scooper.Levels;

/// <summary>
/// What a stage plays when its template file is missing or faulty: three blocks of plain spheres down the middle
/// of the road, as many as the gate's goal, so the level can still be won. Each missing file is named once in
/// the log (a faulty one is already named, with its line, by the template folder).
/// </summary>
public static class FallbackStage
{
    private static readonly HashSet<string> s_named = [];

    internal static void ResetStatics()
    {
        lock (s_named) s_named.Clear();
    }

    /// <summary>A template for a stage whose gate needs <paramref name="goal"/> balls.</summary>
    public static GameObject Build(int goal)
    {
        // Nine balls a row of blocks: three blocks of three columns, half a unit between rows.
        int rows = Math.Max(1, (Math.Max(goal, 1) + 8) / 9);
        var text = string.Create(CultureInfo.InvariantCulture, $"""
            define ball
              object Ball from=ball tag=Ball +Ball type=Sphere

            object "Fallback stage"
              object Road at=0,0,15 scale=4.4,0.1,30
              grid cols=3 rows={rows} at=0,0.3,4 step=0.45,0.5
                use ball
              grid cols=3 rows={rows} at=0,0.3,{4 + rows * 0.5f + 2f} step=0.45,0.5
                use ball
              grid cols=3 rows={rows} at=0,0.3,{4 + 2 * (rows * 0.5f + 2f)} step=0.45,0.5
                use ball
            """);
        return TemplateBuilder.Build(TemplateParser.Parse(text, "fallback stage"));
    }

    /// <summary>Says once per run that <paramref name="path"/> plays the fallback, as an error when the file is missing.</summary>
    public static void Report(string path, int stage, int goal)
    {
        lock (s_named)
            if (!s_named.Add(path)) return;
        var file = StageTemplates.folder?.FileFor(path);
        bool missing = file == null || !File.Exists(file) && new FileInfo(file).LinkTarget == null;
        if (missing) Debug.LogError($"Stage template \"{path}\" is missing: stage {stage} plays {goal} balls in its place.");
        else Debug.Log($"Stage template \"{path}\" could not be used: stage {stage} plays {goal} balls in its place.");
    }
}
