/*
 * Checks how text files under a root folder become loadable templates: which path strings map to a
 * file, that a file is parsed once yet built afresh for each load, and that a faulty, oversized or
 * irregular file gives null and a single logged error. Each test makes its own Folder, which sets
 * up a fixture, the directories and an installed TemplateFolder. The tests then write or link what
 * they need and load it, either through Resources or straight from the folder. Disposing the
 * Folder disposes the fixture, which deletes the files.
 */
using Engine.Templates;
using Engine.Core;

namespace Engine.Tests;

public class TemplateFolderTests
{
    private sealed class Folder : IDisposable
    {
        public readonly EngineFixture fixture = new();
        public readonly string root;
        public readonly TemplateFolder templates;

        /// <summary>
        /// Field initializers run before this body, so the fixture's data folder already exists
        /// when root is derived from it.
        /// </summary>
        public Folder()
        {
            root = Path.Combine(fixture.dataDir, "assets");
            Directory.CreateDirectory(Path.Combine(root, "Stages"));
            Directory.CreateDirectory(Path.Combine(root, "Bonus"));
            // The number pattern admits 1 to 9999 without a leading zero, so 12 passes while 0 and
            // 012 do not. Stages takes the word emoji as well; Bonus does not.
            templates = new TemplateFolder(root).Allow("Stages", "[1-9][0-9]{0,3}|emoji").Allow("Bonus", "[1-9][0-9]{0,3}").Install();
            TemplateTypes.Register<Marker>("Marker");
        }

        public void Write(string relative, string text) => File.WriteAllText(Path.Combine(root, relative), text);

        public void Dispose() => fixture.Dispose();
    }

    [Theory]
    [InlineData("Stages/12", "Stages/12.txt")]
    [InlineData("Stages/emoji", "Stages/emoji.txt")]
    [InlineData("Bonus/3", "Bonus/3.txt")]
    [InlineData("Stages/012", null)]
    [InlineData("Stages/0", null)]
    [InlineData("Stages/../Bonus/1", null)]
    [InlineData("../Stages/1", null)]
    [InlineData("Stages/..", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("Stages//1", null)]
    [InlineData("Stages/1/2", null)]
    [InlineData("Stages\\1", null)]
    [InlineData("Stages/1.txt", null)]
    [InlineData("Stages/1 ", null)]
    [InlineData("stages/1", null)]
    [InlineData("Secrets/1", null)]
    [InlineData("Stages/", null)]
    [InlineData("", null)]
    public void Only_the_allowed_path_shapes_map_to_files_inside_the_root(string path, string? file)
    {
        using var f = new Folder();
        // No file is written in this test, so the answer rests on the path's shape, not on whether
        // the file exists.
        var found = f.templates.FileFor(path);
        if (file == null) Assert.Null(found);
        else Assert.Equal(Path.Combine(f.root, file), found);
    }

    [Fact]
    public void Resources_find_the_files_parse_each_once_and_miss_quietly()
    {
        using var f = new Folder();
        f.Write("Stages/4.txt", "object Stage4\n  object Road\n  object Drone +Marker stage=2\n");
        // Bonus/../../outside would resolve to this file, so the null expected for it below means
        // the path was refused, not that nothing was there.
        File.WriteAllText(Path.Combine(f.fixture.dataDir, "outside.txt"), "object Outside\n");

        var t = Resources.Load("Stages/4")!;
        Assert.True(t.isTemplate);
        Assert.Equal(["Road", "Drone"], t.transform.GetChildren().Select(c => c.gameObject.name));
        Assert.Same(f.templates.Parse("Stages/4"), f.templates.Parse("Stages/4"));

        f.Write("Stages/4.txt", "object Changed\n");
        Assert.Equal("Stage4", f.templates.Load("Stages/4")!.name); // parsed once, built afresh
        Assert.NotSame(f.templates.Load("Stages/4"), f.templates.Load("Stages/4"));

        Assert.Null(Resources.Load("Stages/5"));
        Assert.Null(Resources.Load("Stages/../outside"));
        Assert.Null(Resources.Load("Bonus/../../outside"));
        Assert.Empty(f.fixture.logs);
    }

    [Fact]
    public void A_faulty_file_is_one_error_naming_file_and_line_and_counts_as_missing()
    {
        using var f = new Folder();
        f.Write("Bonus/2.txt", "object Bonus2\n  object Road\n  grid cols=3 at=0,0,0 step=1,1\n    object Ball\n");
        // One load goes through Resources and the next straight to the folder, yet one error is
        // logged: the failure is remembered, not parsed and reported again.
        Assert.Null(Resources.Load("Bonus/2"));
        Assert.Null(f.templates.Load("Bonus/2"));
        var (text, type) = Assert.Single(f.fixture.logs);
        Assert.Equal(LogType.Error, type);
        Assert.Equal("Template \"Bonus/2\" (2.txt), line 3: \"grid\" needs rows=…", text);
    }

    [Fact]
    public void A_template_too_big_to_build_is_refused_once()
    {
        using var f = new Folder();
        f.Write("Stages/9.txt", "object S\n  grid cols=200 rows=200 at=0,0,0 step=1,1\n    object B\n");
        Assert.Null(f.templates.Load("Stages/9"));
        Assert.Null(f.templates.Load("Stages/9"));
        Assert.Contains("line 3: the template makes more than", Assert.Single(f.fixture.logs).text);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    public void A_template_that_is_no_regular_file_is_one_error_and_never_read(string target)
    {
        using var f = new Folder();
        var file = Path.Combine(f.root, "Stages", "7.txt");
        if (target == "fifo")
        {
            using var p = System.Diagnostics.Process.Start("mkfifo", [file]);
            // The pipe must exist before the load below, or the test would see a missing file
            // instead.
            p.WaitForExit();
        }
        else File.CreateSymbolicLink(file, target);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(f.templates.Load("Stages/7")); // a FIFO opened here would wait for a writer for ever
        // Reading an endless device would keep allocating; staying under 1 MiB (1 << 20 bytes)
        // shows that its content was not buffered.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        Assert.Null(f.templates.Load("Stages/7"));

        // Warnings are let through the filter too, so a second report at the lower level would
        // also fail the test.
        var error = Assert.Single(f.fixture.logs, l => l.type is LogType.Error or LogType.Warning);
        Assert.Contains("\"Stages/7\"", error.text);
        Assert.Contains("not a regular file", error.text);
    }
}
