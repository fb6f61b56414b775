namespace Zorvane.Engine;

public sealed partial class World
{
    // ---- look-ups --------------------------------------------------------------------------------------------------
    // Objects are found depth first over the roots in scene order, passing over destroyed and inactive ones (and
    // everything below an inactive object).

    /// <summary>First active object with the tag, in scene order.</summary>
    public SceneObject? FindWithTag(string tag) => FindObject(tag, byTag: true, results: null);

    /// <summary>Every active object with the tag, in scene order (depth first over the roots).</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results) => FindObject(tag, byTag: true, results);

    /// <summary>First live, active object with the name, depth first over the roots in scene order.</summary>
    public SceneObject? Find(string name) => FindObject(name, byTag: false, results: null);

    /// <summary>First live component of the type in scene order (on active objects unless asked).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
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
