using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Packages.Weapons;

/// <summary>
/// The scene's shared pool of projectiles and effects: copies of a template are handed out, returned
/// and handed out again, so a warm fight makes no new objects.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    private static readonly PerRuntime<ObjectPool?> s_shared = new(() => null);
    private static ObjectPool? _shared { get => s_shared.Value; set => s_shared.Value = value; }

    private readonly Dictionary<SceneObject, Stack<SceneObject>> _free = new(ReferenceEqualityComparer.Instance);

    /// <summary>The pool of the running scene, if it has one.</summary>
    public static ObjectPool? Shared => _shared is { IsDestroyed: false } ? _shared : null;

    /// <summary>Copies made so far (a warm pool stops growing).</summary>
    public int Created { get; private set; }

    protected override void OnCreated() => _shared = this;

    // Copies made ahead are switched on and off once before play, so their parts are set up now (a blast's
    // sound record, its light) and not at their first use in the middle of a fight.
    protected override void OnFirstFrame()
    {
        foreach (var stack in _free.Values)
        {
            foreach (var obj in stack)
            {
                if (obj.IsDestroyed || obj.ActiveSelf) continue;
                obj.SetActive(true);
                obj.SetActive(false);
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (_shared == this) _shared = null;
    }

    /// <summary>A copy of the template at a place: a returned one when there is one, else a new one.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var stack = Stack(template);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            if (obj.IsDestroyed) continue;
            obj.Transform.SetPositionAndRotation(position, rotation);
            obj.SetActive(true);
            return obj;
        }
        return Make(template, position, rotation, active: true);
    }

    /// <summary>Makes copies ahead of the fight so the first shots need none.</summary>
    public void Prewarm(SceneObject template, int count)
    {
        var stack = Stack(template);
        for (int i = stack.Count; i < count; i++) stack.Push(Make(template, Vector3.Zero, Quaternion.Identity, active: false));
    }

    /// <summary>Takes a copy back: it is deactivated and waits for the next <see cref="Spawn"/>.</summary>
    public void Release(PooledObject pooled)
    {
        var obj = pooled.Owner;
        if (obj.IsDestroyed || pooled.Template is null) return;
        if (!obj.ActiveSelf) return; // already back
        obj.SetActive(false);
        Stack(pooled.Template).Push(obj);
    }

    private Stack<SceneObject> Stack(SceneObject template)
    {
        if (!_free.TryGetValue(template, out var stack))
        {
            stack = new Stack<SceneObject>(64);
            _free[template] = stack;
        }
        return stack;
    }

    private SceneObject Make(SceneObject template, Vector3 position, Quaternion rotation, bool active)
    {
        var obj = SceneObject.Instantiate(template, position, rotation);
        Created++;
        var pooled = obj.Get<PooledObject>() ?? obj.Add(new PooledObject());
        pooled.Pool = this;
        pooled.Template = template;
        if (!active) obj.SetActive(false);
        return obj;
    }
}

/// <summary>Marks an object that belongs to the shared pool; it goes back there instead of being destroyed.</summary>
public sealed class PooledObject : Behaviour, IPooledObject, IFrame
{
    /// <summary>Seconds after each activation at which the object returns by itself; 0 keeps it out.</summary>
    public float LifeTime;

    private float _age;

    /// <summary>The pool the object came from (none for a copy made outside a pool).</summary>
    public ObjectPool? Pool { get; internal set; }

    /// <summary>The template the object is a copy of.</summary>
    public SceneObject? Template { get; internal set; }

    protected override void OnEnabled() => _age = 0f;

    public void OnFrame()
    {
        if (LifeTime <= 0f) return;
        _age += Engine.Timing.Clock.Delta;
        if (_age >= LifeTime) Return();
    }

    /// <summary>Back to the pool (reset and inactive), or destroyed when the object has no pool.</summary>
    public void Return()
    {
        if (Pool is { IsDestroyed: false } pool) pool.Release(this);
        else SceneObject.Destroy(Owner);
    }

    void IPooledObject.ReturnToPool() => Return();
}
