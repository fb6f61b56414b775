namespace Zorvane.Engine;

/// <summary>
/// A node of the scene: name, tag, layer, own active flag, a transform with ordered children, and ordered components.
/// An object made with no world is a template: it holds data only and gets no callbacks until it is copied into a world.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> ComponentList = new();
    internal List<Routine>? RoutineList;
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Makes a template object (no world).</summary>
    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>Makes a live object at the root of <paramref name="world"/> (or under <paramref name="parent"/>).</summary>
    public SceneObject(World world, string name = "SceneObject", Transform? parent = null) : this(name)
    {
        World = world;
        world.RegisterNewObject(this, parent);
    }

    public World? World { get; internal set; }

    public Transform Transform { get; }

    /// <summary>One free-form tag, compared exactly; "Untagged" by default.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            World?.Retag(this, _tag, value);
            _tag = value;
        }
    }

    private string _tag = "Untagged";

    /// <summary>Layer index, 0–31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, in a world.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public bool KeptAcrossLoads { get; internal set; }

    /// <summary>True for objects that are templates (not in a world).</summary>
    public bool IsTemplate => World is null;

    public IReadOnlyList<Component> Components => ComponentList;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Switches the object on or off; components below it get enable / disable callbacks as their
    /// hierarchy activity changes, and routines of objects that turn inactive stop.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        World?.RefreshActivity(this);
    }

    /// <summary>Destroys this object and its children (see <see cref="World.Destroy(EngineObject, float)"/>).</summary>
    public void Destroy(float delay = 0f)
    {
        if (World is null) { MarkTemplateGone(); return; }
        World.Destroy(this, delay);
    }

    /// <summary>Keeps this root object (and its children) alive when the scene is reloaded. A child is first moved to
    /// the root, keeping its world placement.</summary>
    public void KeepAcrossLoads()
    {
        if (Transform.Parent is not null)
        {
            Transform.SetParent(null, keepWorld: true);
        }
        KeptAcrossLoads = true;
    }

    // ---- components ------------------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component instance (made by the caller) to this object.</summary>
    public Component AddComponent(Component component)
    {
        if (!Exists) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.SceneObject = this;
        ComponentList.Add(component);
        ComponentsChanged();
        World?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in ComponentList)
        {
            if (c.Exists && c is T t) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>First live component whose class (or a base class) has the simple name <paramref name="typeName"/>.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (Component c in ComponentList)
        {
            if (!c.Exists) continue;
            for (Type? t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
            {
                if (t.Name == typeName) return c;
            }
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in ComponentList)
        {
            if (c.Exists && c is T t) results.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or a descendant, depth first;
    /// inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForLookup()) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        foreach (Transform child in Transform.ChildList)
        {
            SceneObject o = child.SceneObject;
            if (!o.Exists) continue;
            T? found = o.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForLookup()) return;
        GetComponents(results);
        foreach (Transform child in Transform.ChildList)
        {
            if (child.SceneObject.Exists) child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            if (!o.Exists || (!includeInactive && !o.IsActiveForLookup())) continue;
            T? found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Templates count as active for look-ups by their own flags, so builders can query them.</summary>
    private bool IsActiveForLookup() => World is null ? _activeSelf : ActiveInHierarchy;

    /// <summary>Depth-first pre-order walk of this object and its descendants (inactive ones included).</summary>
    public void Walk(Action<SceneObject> visit)
    {
        visit(this);
        for (int i = 0; i < Transform.ChildList.Count; i++) Transform.ChildList[i].SceneObject.Walk(visit);
    }

    internal void OnHierarchyChanged(bool wasActive)
    {
        if (World is null) return;
        World.RefreshActivity(this, wasActive);
    }

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    internal void MarkGone() => Exists = false;

    private UiParts? _uiParts;

    /// <summary>The object's interface components, kept until its component list changes.</summary>
    internal UiParts UiParts => _uiParts ??= UiParts.Of(this);

    /// <summary>Drops the kept interface components (a component was added, destroyed or removed).</summary>
    internal void ComponentsChanged() => _uiParts = null;

    private void MarkTemplateGone()
    {
        Walk(o =>
        {
            o.Exists = false;
            foreach (Component c in o.ComponentList) c.MarkGone();
        });
    }
}
