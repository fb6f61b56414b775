namespace Zorvane.Engine;

public sealed partial class World
{
    // ---- look-ups --------------------------------------------------------------------------------------------------
    // Objects are found depth first over the roots in scene order, passing over destroyed and inactive ones (and
    // everything below an inactive object). Each look-up over the whole scene is counted (SceneSearches): per-frame
    // code keeps its own lists instead, and a test reads the count over steady frames.

    /// <summary>Look-ups over the whole scene so far (every Find… of this world).</summary>
    public int SceneSearches { get; private set; }

    /// <summary>First active object with the tag, in scene order.</summary>
    public SceneObject? FindWithTag(string tag) => FindObject(tag, byTag: true, results: null);

    /// <summary>Every active object with the tag, in scene order (depth first over the roots).</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results) => FindObject(tag, byTag: true, results);

    /// <summary>Every live, active object with the tag, in the order they took it, into <paramref name="results"/>
    /// (cleared first). Reads the world's index of tagged objects, not the scene: per-frame code may call it freely and
    /// it allocates nothing once the lists have grown.</summary>
    public void Tagged(string tag, List<SceneObject> results)
    {
        results.Clear();
        if (!_tagged.TryGetValue(tag, out List<SceneObject>? list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            SceneObject o = list[i];
            if (o.Exists && o.ActiveInHierarchy) results.Add(o);
        }
    }

    private readonly Dictionary<string, List<SceneObject>> _tagged = new(StringComparer.Ordinal);

    /// <summary>Keeps the tag index in step with an object's tag (a destroyed object leaves it).</summary>
    internal void Retag(SceneObject o, string from, string to)
    {
        if (from == to) return;
        if (from != "Untagged" && _tagged.TryGetValue(from, out List<SceneObject>? old)) old.Remove(o);
        if (to == "Untagged" || !o.Exists) return;
        if (!_tagged.TryGetValue(to, out List<SceneObject>? list)) _tagged[to] = list = new List<SceneObject>();
        list.Add(o);
    }

    /// <summary>First live, active object with the name, depth first over the roots in scene order.</summary>
    public SceneObject? Find(string name) => FindObject(name, byTag: false, results: null);

    /// <summary>First live component of the type in scene order (on active objects unless asked).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        SceneSearches++;
        foreach (Transform root in RootList)
        {
            T? f = root.SceneObject.Exists ? root.SceneObject.GetComponentInChildren<T>(includeInactive) : null;
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every live component of the type in scene order (on active objects unless asked).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        SceneSearches++;
        var list = new List<T>();
        foreach (Transform root in RootList)
        {
            if (root.SceneObject.Exists) root.SceneObject.GetComponentsInChildren(list, includeInactive);
        }
        return list;
    }

    /// <summary>The same into <paramref name="results"/>, cleared first: a caller that looks every frame keeps one list
    /// and allocates nothing.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        SceneSearches++;
        results.Clear();
        List<Transform> roots = RootList;
        for (int i = 0; i < roots.Count; i++)
        {
            SceneObject root = roots[i].SceneObject;
            if (root.Exists) root.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Objects whose tag (or name) is <paramref name="key"/>: the first one, or with
    /// <paramref name="results"/> every one, added to it in scene order (the result is then null).</summary>
    private SceneObject? FindObject(string key, bool byTag, List<SceneObject>? results)
    {
        SceneSearches++;
        foreach (Transform root in RootList)
        {
            SceneObject? found = FindBelow(root.SceneObject, key, byTag, results);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindBelow(SceneObject o, string key, bool byTag, List<SceneObject>? results)
    {
        if (!o.Exists || !o.ActiveInHierarchy) return null;
        if ((byTag ? o.Tag : o.Name) == key)
        {
            if (results is null) return o;
            results.Add(o);
        }
        List<Transform> children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject? found = FindBelow(children[i].SceneObject, key, byTag, results);
            if (found is not null) return found;
        }
        return null;
    }
}
