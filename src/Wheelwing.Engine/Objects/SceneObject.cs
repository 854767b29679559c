using System.Numerics;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Math;

namespace Wheelwing.Engine.Objects;

/// <summary>A node of the scene: name, tag, activation, a transform, children and components.</summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Behaviour> _components = [];
    private string _tag = "Untagged";
    private bool _activeSelf = true;

    /// <summary>Creates a root object in a runtime's scene, or a template that belongs to the runtime and is kept out of its scene.</summary>
    public SceneObject(Runtime runtime, string name = "Object", bool template = false)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Name = name;
        Transform = new Transform(this);
        // A template is never active in a scene; its own active flag is what its copies start with.
        IsTemplate = template;
        Home = runtime;
        if (!template) runtime.AddRoot(this);
    }

    /// <summary>
    /// Creates an object under <paramref name="parent"/>, in the parent's runtime. Without a parent it is a root of the
    /// runtime running on this thread (the scene being built, the frame being run); a template is kept out of any scene.
    /// </summary>
    public SceneObject(string name = "Object", SceneObject? parent = null, bool template = false)
    {
        Name = name;
        Transform = new Transform(this);
        IsTemplate = template;
        if (parent is not null)
        {
            Home = parent.Home;
            SetParent(parent, false);
        }
        else
        {
            Home = template ? (Runtime.HasCurrent ? Runtime.Current : null) : Runtime.Current;
            if (!template) Home!.AddRoot(this);
        }
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Behaviour> Components => _components;

    /// <summary>Part of a template tree: never in a scene, never called back.</summary>
    public bool IsTemplate { get; private set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested;

    /// <summary>Kept when the next scene loads (roots only).</summary>
    public bool KeepAcrossLoads { get; internal set; }

    /// <summary>The runtime whose scene holds this object; null for a template.</summary>
    public Runtime? Runtime { get; internal set; }

    /// <summary>The runtime this object belongs to, template or not (null for a template made outside any runtime).</summary>
    public Runtime? Home { get; internal set; }

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            Runtime?.RetagObject(this, _tag, value);
            _tag = value;
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && (Parent is null || Parent.ActiveInHierarchy) && !IsTemplate;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Runtime?.RefreshHierarchy(this);
    }

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent is { } p) o = p;
            return o;
        }
    }

    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        Vector3 pos = Transform.Position;
        Quaternion rot = Transform.Rotation;
        var oldRuntime = Runtime;
        if (Parent is not null) Parent._children.Remove(this);
        else oldRuntime?.RemoveRoot(this);
        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            if (parent.IsTemplate) MarkTemplate(this);
        }
        else if (!IsTemplate) (Home ?? Runtime.Current).AddRoot(this);
        if (keepWorldPose)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
        }
        var newRuntime = parent is null ? Runtime : parent.Runtime;
        if (newRuntime != oldRuntime) AssignRuntime(this, newRuntime);
        if (parent?.Home is { } home) Home = home;
        Runtime?.RefreshHierarchy(this);
    }

    private static void MarkTemplate(SceneObject o)
    {
        o.IsTemplate = true;
        foreach (var c in o._children) MarkTemplate(c);
    }

    internal static void AssignRuntime(SceneObject o, Runtime? rt)
    {
        if (o.Runtime == rt) return;
        o.Runtime?.Unindex(o);
        o.Runtime = rt;
        if (rt is not null) o.Home = rt;
        rt?.Index(o);
        foreach (var c in o._children) AssignRuntime(c, rt);
    }

    /// <summary>Adds a configured component. In a running scene its creation callbacks follow at once.</summary>
    public T Add<T>(T component) where T : Behaviour
    {
        if (component.Owner is not null) throw new InvalidOperationException("A component can sit on one object only.");
        component.Owner = this;
        _components.Add(component);
        Runtime?.ComponentAdded(component);
        return component;
    }

    public T Add<T>() where T : Behaviour, new() => Add(new T());

    internal void RemoveComponent(Behaviour b) => _components.Remove(b);

    internal List<SceneObject> ChildList => _children;

    internal List<Behaviour> ComponentList => _components;

    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>This object's component, or the first in its children in hierarchy order (depth first).</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = Get<T>();
        if (own is not null) return own;
        foreach (var c in _children)
        {
            if (!includeInactive && !c._activeSelf) continue;
            var r = c.GetInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public void GetAllInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        // An object under an inactive parent is inactive however its own flag is set.
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        CollectInChildren(into, includeInactive);
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetAll(into);
        foreach (var c in _children) c.CollectInChildren(into, includeInactive);
    }

    /// <summary>This object's component, or the nearest one up the parents.</summary>
    public T? GetInParents<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var r = o.Get<T>();
            if (r is not null) return r;
        }
        return null;
    }

    public SceneObject? FindChild(string path) => Transform.Find(path)?.Owner;

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj.IsTemplate || obj.Runtime is null) { obj.IsDestroyed = true; return; }
        obj.Runtime.RequestDestroy(obj);
    }

    /// <summary>Destroys the object after a delay of scaled game time.</summary>
    public static void Destroy(SceneObject? obj, float delay)
    {
        if (obj is null) return;
        if (delay <= 0f) { Destroy(obj); return; }
        var runtime = obj.Runtime;
        if (runtime is null) { Destroy(obj); return; }
        runtime.Timers.Add(null, null, () => Destroy(obj), delay, -1f);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Behaviour? component)
    {
        if (component is null || component.IsDestroyed) return;
        component.Owner.Runtime?.RequestDestroy(component);
    }

    /// <summary>Keeps a root object (and its tree) through scene loads.</summary>
    public static void KeepAlive(SceneObject obj) => obj.Root.KeepAcrossLoads = true;

    // Scene-wide lookups in the runtime running on this thread, active objects only (behaviours ask their own Runtime).

    public static SceneObject? Find(string name) => Runtime.Current.FindByName(name);

    public static SceneObject? FindWithTag(string tag) => Runtime.Current.FindWithTag(tag);

    public static void FindAllWithTag(string tag, List<SceneObject> into) => Runtime.Current.FindAllWithTag(tag, into);

    public static T? FindFirst<T>() where T : class => Runtime.Current.FindFirst<T>();

    public static void FindAll<T>(List<T> into) where T : class => Runtime.Current.FindAll(into);

    public override string ToString() => Name;
}
