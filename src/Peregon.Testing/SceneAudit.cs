using System.Collections;
using System.Reflection;
using Peregon.Engine;

namespace Peregon.Testing;

/// <summary>
/// Walks every game component of a built scene, on active and hidden objects alike, and lists each
/// public scene reference left empty: a public field that holds a scene object, a node, a component
/// or widget, a clip, texture, sprite, material, mesh or cube target, or a list or array of them
/// (where every entry must be set). Components of the engine itself (widgets, players, lights) are
/// not walked: their optional parts (an image's sprite, a button's target) are theirs to leave out.
/// </summary>
public static class SceneAudit
{
    private static readonly Type[] AssetTypes =
    {
        typeof(SoundClip), typeof(Texture), typeof(Sprite), typeof(Material), typeof(Mesh), typeof(CubeTarget),
    };

    /// <summary>Whether a value of this type is a scene reference.</summary>
    public static bool IsReference(Type t) =>
        t == typeof(SceneObject) || t == typeof(Node) || typeof(Component).IsAssignableFrom(t) || Array.IndexOf(AssetTypes, t) >= 0;

    /// <summary>The element type of a list or array of scene references, or null.</summary>
    private static Type? ElementOf(Type t)
    {
        if (t.IsArray) return IsReference(t.GetElementType()!) ? t.GetElementType() : null;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = t.GetGenericArguments()[0];
            return IsReference(e) ? e : null;
        }
        return null;
    }

    /// <summary>Every game component in <paramref name="scene"/>, hidden objects included.</summary>
    public static List<Component> GameComponents(Scene scene, Assembly game)
    {
        var all = new List<Component>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(all, includeInactive: true);
        return all.Where(c => c.GetType().Assembly == game).ToList();
    }

    /// <summary>
    /// The empty references of the game's components in <paramref name="scene"/> that <paramref name="allowed"/>
    /// does not name, one line each ("type.field on 'object'"), and a line for each allowance that
    /// names no field of a component in the scene (so the list cannot go stale unnoticed).
    /// </summary>
    public static List<string> Unset(Scene scene, Assembly game, IReadOnlyCollection<AllowedEmpty> allowed)
    {
        var problems = new List<string>();
        var seen = new HashSet<(string, string)>();
        foreach (var c in GameComponents(scene, game))
        {
            var type = c.GetType();
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                var element = ElementOf(f.FieldType);
                if (!IsReference(f.FieldType) && element is null) continue;
                seen.Add((type.Name, f.Name));
                if (allowed.Any(a => a.Component == type.Name && a.Field == f.Name)) continue;
                var value = f.GetValue(c);
                string where = $"{type.Name}.{f.Name} on '{Path(c.Object)}'";
                if (value is null) { problems.Add(where); continue; }
                if (element is null) continue;
                var items = (IList)value;
                if (items.Count == 0) { problems.Add(where + ": no entries"); continue; }
                var empty = new List<int>();
                for (int i = 0; i < items.Count; i++) if (items[i] is null) empty.Add(i);
                if (empty.Count > 0) problems.Add($"{where}: entries {string.Join(", ", empty)} of {items.Count} empty");
            }
        }
        foreach (var a in allowed)
        {
            if (string.IsNullOrWhiteSpace(a.Reason)) problems.Add($"allowance {a.Component}.{a.Field} gives no reason");
            if (!seen.Contains((a.Component, a.Field))) problems.Add($"allowance {a.Component}.{a.Field} names no reference of a component in the scene");
        }
        return problems;
    }

    /// <summary>The object's path from its root, for the report.</summary>
    public static string Path(SceneObject o)
    {
        var names = new List<string>();
        for (var n = o.Node; n is not null; n = n.parent) names.Add(n.Object.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
