using System.Reflection;

namespace AlienBox.Engine.Hosting;

/// <summary>
/// What game code names by text, checked against the data at load like the rest: the scenes its components
/// load (<see cref="LoadsSceneAttribute"/>, <see cref="SceneNameAttribute"/>), the prefabs they spawn and the
/// root components they ask them for (<see cref="SpawnsPrefabAttribute"/>), and the children they reach
/// (<see cref="NeedsChildAttribute"/>). A need is checked wherever a scene or prefab file holds the component,
/// and a missing thing stops the start with that file and line, before the game could get stuck on it.
/// </summary>
internal static class CodeNeeds
{
    public static void Check(IEnumerable<SceneTemplate> files, SceneSystem scenes, Func<string, SceneTemplate?> prefab, string buildFile)
    {
        foreach (var t in files)
            foreach (var o in t.Objects)
                foreach (var ct in o.Components)
                    Check(t, o, ct, scenes, prefab, buildFile);
    }

    /// <summary>What a component class says it names, read once per class.</summary>
    private sealed record Needs(LoadsSceneAttribute[] Scenes, SpawnsPrefabAttribute[] Prefabs, NeedsChildAttribute[] Children)
    {
        public bool None => Scenes.Length == 0 && Prefabs.Length == 0 && Children.Length == 0;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Needs> ByType = new();

    private static Needs Of(Type type) => ByType.GetOrAdd(type, t => new Needs(
        t.GetCustomAttributes<LoadsSceneAttribute>().ToArray(),
        t.GetCustomAttributes<SpawnsPrefabAttribute>().ToArray(),
        t.GetCustomAttributes<NeedsChildAttribute>().ToArray()));

    private static void Check(SceneTemplate t, ObjectTemplate o, ComponentTemplate ct, SceneSystem scenes, Func<string, SceneTemplate?> prefab, string buildFile)
    {
        var type = ct.Info.Type;
        var needs = Of(type);
        if (needs.None && ct.Info.SceneNames.Count == 0) return;
        var build = Path.GetFileName(buildFile);
        foreach (var need in needs.Scenes)
            if (scenes.IndexOf(need.Scene) < 0)
                throw new AssetError(t.File, ct.Line, $"{type.Name} loads the scene \"{need.Scene}\", and the build list ({build}) does not hold it");
        foreach (var member in ct.Info.SceneNames)
        {
            var name = ct.TryField(member.Name, out var v, out int line) ? (v as ConstValue)?.Value as string : ct.Info.Default(member) as string;
            if (!string.IsNullOrEmpty(name) && scenes.IndexOf(name) < 0)
                throw new AssetError(t.File, line, $"{type.Name}.{member.Name} names the scene \"{name}\", and the build list ({build}) does not hold it");
        }
        foreach (var need in needs.Prefabs)
        {
            var p = prefab(need.Prefab)
                ?? throw new AssetError(t.File, ct.Line, $"{type.Name} spawns the prefab \"{need.Prefab}\", and no prefab file holds it");
            var root = p.Roots[0];
            foreach (var c in need.RootComponents)
                if (!Holds(root, c))
                    throw new AssetError(p.File, root.Line, $"the prefab \"{need.Prefab}\" needs a {c.Name} on \"{root.Name}\": {type.Name} spawns it and asks it for one");
        }
        foreach (var need in needs.Children)
        {
            var child = Below(o, need.Path)
                ?? throw new AssetError(t.File, ct.Line, $"{type.Name} on \"{o.Path}\" needs its child \"{need.Path}\", and it is not there");
            if (need.Component != null && !Holds(child, need.Component))
                throw new AssetError(t.File, child.Line, $"{type.Name} on \"{o.Path}\" needs a {need.Component.Name} on its child \"{need.Path}\"");
        }
    }

    private static bool Holds(ObjectTemplate o, Type component)
    {
        foreach (var c in o.Components) if (component.IsAssignableFrom(c.Info.Type)) return true;
        return false;
    }

    private static ObjectTemplate? Below(ObjectTemplate o, string path)
    {
        var cur = o;
        foreach (var part in path.Split('/'))
        {
            ObjectTemplate? next = null;
            foreach (var c in cur.Children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }
}
