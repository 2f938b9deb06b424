/*
 * Times the scene framework on a headless host, without any game code. Setup fills the scene with
 * 2,000 moving objects for the frame benchmark and builds a separate template of linked parts for
 * the copy benchmark. Both run on that one host, which Cleanup disposes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;

namespace Scooper.Bench;

/// <summary>The scene framework's own cost: one frame over 2,000 behaviours, and copying a 200-object template.</summary>
[MemoryDiagnoser]
public class FrameworkBenchmarks
{
    private HeadlessHost _host = null!;
    private GameObject _template = null!;
    private GameObject _holder = null!;

    private sealed class Spinner : Behaviour
    {
        public float speed = 90f;
        public int frames;

        protected override void Update()
        {
            frames++;
            transform.localPosition += new Vector3(0, 0, 0.001f);
        }
    }

    private sealed class Link : Behaviour
    {
        public Transform? target;
        public GameObject[] parts = [];
        public float weight = 1f;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(dataRoot: Path.Combine(Path.GetTempPath(), "scooper-bench"));
        var root = new GameObject("Root");
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject($"Obj{i}", root.transform);
            go.AddComponent<Spinner>();
            // Integer division lays out 40 columns by 50 rows: object 85 sits at x 5, z 2.
            go.transform.localPosition = new Vector3(i % 40, 0, i / 40);
        }
        _template = GameObject.CreateTemplate("Template");
        var parts = new List<GameObject>();
        for (int i = 0; i < 199; i++)
        {
            // The first ten parts hang from the template and the rest from those ten, so part 57
            // goes under part 7.
            var parent = i < 10 ? _template.transform : parts[i % 10].transform;
            var go = new GameObject($"Part{i}", parent);
            var link = go.AddComponent<Link>();
            link.target = _template.transform;
            parts.Add(go);
        }
        _template.AddComponent<Link>().parts = [.. parts];
        _holder = new GameObject("Holder");
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "one frame, 2,000 behaviours")]
    public void Frame() => _host.Step();

    [Benchmark(Description = "copy a 200-object template")]
    public GameObject CopyTemplate()
    {
        var copy = GameObject.Instantiate(_template, _holder.transform);
        // Destroying the copy inside the measured call keeps the holder from filling up, so the
        // figure covers both copying and destroying.
        GameObject.DestroyImmediate(copy);
        return copy;
    }
}
