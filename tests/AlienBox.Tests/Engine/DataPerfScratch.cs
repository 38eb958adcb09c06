using System.Diagnostics;
using System.Text;
using AlienBox.Engine;
namespace AlienBox.Tests.Engine;
public class DataPerfScratch
{
    [Fact]
    public void Measure()
    {
        var sb = new StringBuilder("scene: Big\nobjects:\n");
        for (int i = 0; i < 300; i++)
            sb.Append($"  - name: R{i}\n    position: [{i}, 0, 0]\n    components:\n      - type: MeshRenderer\n        mesh: Sphere\n        material: {{ color: \"#FF00FF\" }}\n      - type: BoxCollider\n      - type: DataProbe\n        count: {i}\n        target: R{i}/C\n        numbers: [1, 2, 3]\n    children:\n      - name: C\n        components:\n          - type: MeshRenderer\n            mesh: Cube\n");
        var text = sb.ToString();
        var sw0 = Stopwatch.StartNew();
        DataYaml.ParseRoot("tiny", "scene: A\nobjects:\n  - name: B\n    position: [1, 2, 3]\n    components:\n      - { type: X, a: \"b\" }\n", "scene");
        Console.WriteLine($"PERF tiny {sw0.Elapsed.TotalMilliseconds:0.0} ms");
        var third = text.Substring(0, text.Length / 3);
        third = third.Substring(0, third.LastIndexOf("\n  - name:"));
        sw0.Restart();
        DataYaml.ParseRoot("third", third, "scene");
        Console.WriteLine($"PERF third {sw0.Elapsed.TotalMilliseconds:0.0} ms");
        for (int round = 0; round < 3; round++)
        {
            using var t = new TestWorld();
            var sw = Stopwatch.StartNew();
            t.World.Assets.UseAssemblies(new[] { typeof(World).Assembly, typeof(DataTests).Assembly, typeof(AlienBox.Game.GameAssembly).Assembly });
            var types = sw.Elapsed.TotalMilliseconds; sw.Restart();
            var root = DataYaml.ParseRoot("x", text, "scene");
            var yaml = sw.Elapsed.TotalMilliseconds; sw.Restart();
            t.World.Assets.ParseScene("x", text);
            var all = sw.Elapsed.TotalMilliseconds;
            Console.WriteLine($"PERF round {round}: types {types:0.0} ms, yaml {yaml:0.0} ms, yaml+parse {all:0.0} ms");
        }
    }
}
