/*
 * Plays level 1 from a temporary copy of the stage assets in which one file is deleted and another
 * is malformed. The copy has to be ready before StagePrefabs.Register points the loader at it, and
 * that has to come before BootMain builds the level. The autopilot then drives until the level
 * number rises, and the errors are read last, so they cover the boot, the restart and the whole
 * run.
 */
using Engine.Core;
using Scooper.Game;
using Scooper.Levels;
using Scooper.Tools.Pilots;

namespace Scooper.Tests;

/// <summary>Stage files that are gone or broken still leave a level that can be won.</summary>
public class FallbackStageTests
{
    [Fact]
    public void A_missing_and_a_faulty_stage_file_are_each_named_once_and_the_autopilot_still_wins_the_level()
    {
        var assets = Directory.CreateTempSubdirectory("scooper-assets-").FullName;
        try
        {
            foreach (var folder in new[] { "Stages", "Bonus" })
            {
                Directory.CreateDirectory(Path.Combine(assets, folder));
                foreach (var file in Directory.GetFiles(Path.Combine(Paths.AssetsDir, folder)))
                    File.Copy(file, Path.Combine(assets, folder, Path.GetFileName(file)));
            }
            // Level 1 plays stages 1, 9 and 50: the first is gone, the second broken.
            File.Delete(Path.Combine(assets, "Stages", "1.txt"));
            // The misspelt keyword sits on the second line, which is the line number the error
            // must give.
            File.WriteAllText(Path.Combine(assets, "Stages", "9.txt"), "object \"Stage 9\"\n  objekt Road\n");

            using var f = new GameFixture(seed: 3);
            Resources.Clear();
            StagePrefabs.Register(assetsDir: assets);
            var game = f.BootMain();
            game.RestartGame(); // the same files again: nothing more is said
            f.host.Step();
            new GameObject("Run").AddComponent<Autopilot>();

            for (int k = 0; k < 2; k++)
            {
                int balls = game.currentLevel.trnBalls[k].GetComponentsInChildren<Picking.Ball>().Length;
                Assert.True(balls >= game.goal + 10 * (k + 1), $"stage {k + 1}'s stand-in holds {balls} balls");
            }
            Assert.True(f.host.RunUntil(() => game.level == 2, 240f), $"level 1 not won: stage {game.stage}, {string.Join(", ", f.Screens())}");

            var errors = f.Problems.Where(p => p.type == LogType.Error).Select(p => p.text).ToList();
            Assert.Equal(2, errors.Count);
            Assert.Contains(errors, e => e.Contains("\"Stages/1\"") && e.Contains("missing"));
            Assert.Contains(errors, e => e.Contains("\"Stages/9\"") && e.Contains("line 2"));
        }
        finally
        {
            // The fixture is declared inside the try block, so it is disposed before the folder it
            // loads from is deleted, even when an assertion fails.
            Directory.Delete(assets, recursive: true);
        }
    }
}
