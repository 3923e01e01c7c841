using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// A named object in a scene: a transform and an ordered list of components. Templates are scene
/// objects that no scene holds; instantiate copies them into the running scene.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private string tag = "Untagged";
    private int layer;

    internal SceneObject(Runtime runtime, string name, bool isTemplate)
    {
        Runtime = runtime;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        Id = runtime.NextObjectId();
    }

    public Runtime Runtime { get; }

    public int Id { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    public bool IsTemplate { get; }

    /// <summary>True once the object was destroyed; every reference that still holds it sees this.</summary>
    public bool IsGone { get; internal set; }

    internal bool DestroyRequested { get; set; }

    /// <summary>
    /// Set once a component of this object starts a routine: an object that never did has none to
    /// stop, so deactivating or destroying it skips the search of every running routine, which in a
    /// crowd is tens of thousands for each of a character's parts.
    /// </summary>
    internal bool MayRunRoutines { get; set; }

    internal double DestroyAt { get; set; } = double.PositiveInfinity;

    public bool KeptAcrossLoads { get; private set; }

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value)
            {
                return;
            }

            string old = tag;
            tag = value;
            Runtime.Objects.OnTagChanged(this, old);
        }
    }

    /// <summary>Physics and rendering layer, 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
            }

            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    internal bool IsLive { get; set; }

    /// <summary>
    /// Counts the lives of a template's spare copy: each return to play starts a new one, so the
    /// frame loop's entries from an earlier life are passed over rather than searched out.
    /// </summary>
    internal int Life { get; set; }

    // Places in the object registry's list and in its tag's list, so leaving them is O(1); -1 when not listed.
    internal int RegistrySlot { get; set; } = -1;

    internal int TagSlot { get; set; } = -1;

    public bool CompareTag(string value) => tag == value;

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    internal void Attach(Component component)
    {
        component.Bind(this);
        components.Add(component);
        if (IsLive)
        {
            Runtime.Lifecycle.OnComponentAdded(component);
        }
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    public int GetComponents<T>(List<T> results)
        where T : class
    {
        int before = results.Count;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }

        return results.Count - before;
    }

    /// <summary>Self first, then children depth first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy && IsLive)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var list = Transform.ChildList;
        for (int i = 0; i < list.Count; i++)
        {
            var found = list[i].Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public int GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        int before = results.Count;
        CollectInChildren(results, includeInactive);
        return results.Count - before;
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy && IsLive)
        {
            return;
        }

        GetComponents(results);
        var list = Transform.ChildList;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].Object.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>Self first, then the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Object.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        if (IsLive)
        {
            RefreshActive();
        }
    }

    /// <summary>Marks the object to survive scene loads (with its children).</summary>
    public void KeepAcrossLoads()
    {
        var root = this;
        while (root.Transform.Parent is not null)
        {
            root = root.Transform.Parent.Object;
        }

        root.MarkKept();
    }

    private void MarkKept()
    {
        KeptAcrossLoads = true;
        foreach (var child in Transform.ChildList)
        {
            child.Object.MarkKept();
        }
    }

    /// <summary>Requests destruction at the end of this frame, or after a delay of scaled time.</summary>
    public void Destroy(float delay = 0f) => Runtime.Destroy(this, delay);

    /// <summary>Delivers a message to every callable method of that name on this object's components.</summary>
    public bool SendMessage(string method, object? argument = null) => Runtime.Calls.SendToObject(this, method, argument);

    internal void OnParentChanged()
    {
        if (IsLive)
        {
            RefreshActive();
        }
    }

    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent is null || Transform.Parent.Object.activeInHierarchy;
        bool now = activeSelf && parentActive && !IsGone;
        if (now != activeInHierarchy)
        {
            activeInHierarchy = now;
            Runtime.Lifecycle.OnActiveChanged(this, now);
        }

        var list = Transform.ChildList;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].Object.RefreshActive();
        }
    }

    internal List<Component> ComponentList => components;

    internal void SetActiveFlagForCopy(bool value) => activeSelf = value;

    internal void SetTagSilently(string value) => tag = value;

    public override string ToString() => Name;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }
}
