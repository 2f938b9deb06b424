namespace Scooper.Tests;

/// <summary>The game's assembly draws nothing itself and needs none of the tools.</summary>
public class ProjectArrowsTests
{
    [Fact]
    public void The_game_references_the_engine_and_no_drawing_library_nor_the_tools()
    {
        var names = typeof(Scenes).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToArray();
        Assert.Contains("Engine", names);
        Assert.DoesNotContain(names, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain("Scooper.Tools", names);
        Assert.DoesNotContain("Scooper", names);
    }
}
