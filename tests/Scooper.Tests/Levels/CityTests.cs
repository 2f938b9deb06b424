/*
 * Checks two pieces of scenery set-up on a headless host: a City component gives the child
 * buildings of its block one shared shape, and EnableDepth turns on the camera's depth texture.
 * Each test assembles bare objects by hand, then steps the host so that the components act before
 * their results are read.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Scooper.Art;
using Scooper.Levels;

namespace Scooper.Tests;

public class CityTests
{
    [Fact]
    public void Every_building_of_a_block_takes_one_shape_and_the_blocks_draw_all_seven()
    {
        using var host = new HeadlessHost(seed: 11);
        var shapes = SceneryArt.Buildings;
        var blocks = new List<GameObject>();
        // Sixty blocks give each of the seven shapes ample chances to come up, and the fixed seed
        // makes the draw repeat from run to run.
        for (int b = 0; b < 60; b++)
        {
            var block = new GameObject("Block");
            var own = block.AddComponent<MeshRenderer>();
            block.AddComponent<City>().mshModel = shapes;
            for (int i = 0; i < 4; i++) new GameObject("Building", block.transform).AddComponent<MeshRenderer>();
            blocks.Add(block);
        }
        host.Step();

        var drawn = new HashSet<Mesh>();
        foreach (var block in blocks)
        {
            var meshes = block.transform.GetChildren().Select(c => c.GetComponent<MeshRenderer>()!.mesh).Distinct().ToArray();
            // Distinct leaves a single entry only when the four buildings of the block share their
            // mesh.
            var mesh = Assert.Single(meshes);
            Assert.Contains(mesh, shapes);
            Assert.Null(block.GetComponent<MeshRenderer>()!.mesh); // the block's own base is not a building
            drawn.Add(mesh!);
        }
        Assert.Equal(7, drawn.Count);
    }

    [Fact]
    public void The_camera_renders_depth()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.AddComponent<EnableDepth>();
        host.Step();
        Assert.Equal(DepthTextureMode.Depth, camera.GetComponent<Camera>()!.depthTextureMode);
    }
}
