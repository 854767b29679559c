using System.Diagnostics.CodeAnalysis;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Engine.Objects;

/// <summary>
/// A component on a scene object. Lifecycle: created, enabled, first frame, then the per-frame hooks
/// it opts into (<see cref="IFrame"/>, <see cref="IPhysicsStep"/>, ...), disabled, destroyed.
/// Configure public fields before adding it to an object so its creation sees them.
/// </summary>
// Methods are called by name (messages, timed calls): a trimmed build must keep them on every component type.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour
{
    private bool _enabled = true;

    internal int[] Slots = [-1, -1, -1, -1];
    internal bool Created;
    internal bool Started;
    internal bool Live; // enabled and active in hierarchy, with its enable callback delivered
    internal bool StartPending;
    internal bool DestroyRequested;

    /// <summary>The object this component sits on.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    public Transform Transform => Owner.Transform;

    public string Name => Owner.Name;

    public string Tag => Owner.Tag;

    public bool IsDestroyed { get; internal set; }

    /// <summary>True while enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.Runtime?.RefreshBehaviour(this);
        }
    }

    /// <summary>The runtime this component's object belongs to.</summary>
    protected Runtime Runtime =>
        Owner?.Runtime ?? Owner?.Home ?? throw new InvalidOperationException($"{GetType().Name} is on no object of a runtime.");

    /// <summary>This component's runtime, or null while it sits on no object of one.</summary>
    protected Runtime? Home => Owner?.Runtime ?? Owner?.Home;

    // The engine's facades, reached through this component's own runtime (the static ones serve code with no object at hand).

    protected ClockView Clock => Runtime.Facades.Clock;

    protected InputView Input => Runtime.Facades.Input;

    protected ScreenView Screen => Runtime.Facades.Screen;

    protected GuiView Gui => Runtime.Facades.Gui;

    protected AppView App => Runtime.Facades.App;

    /// <summary>Once, when the component first becomes part of an active object in a running scene.</summary>
    protected virtual void OnCreated() { }

    protected virtual void OnEnabled() { }

    protected virtual void OnDisabled() { }

    /// <summary>Once, before the first frame or physics-step callback.</summary>
    protected virtual void OnFirstFrame() { }

    protected virtual void OnDestroyed() { }

    internal void CallCreated() => OnCreated();

    internal void CallEnabled() => OnEnabled();

    internal void CallDisabled() => OnDisabled();

    internal void CallFirstFrame() => OnFirstFrame();

    internal void CallDestroyed() => OnDestroyed();

    public T? Get<T>() where T : class => Owner.Get<T>();

    public T? GetInChildren<T>(bool includeInactive = false) where T : class => Owner.GetInChildren<T>(includeInactive);

    public T? GetInParents<T>() where T : class => Owner.GetInParents<T>();

    public T Add<T>(T component) where T : Behaviour => Owner.Add(component);

    // Timed calls and routines belong to this behaviour and end with it.

    public void Invoke(string method, float delay) => Runtime.Timers.AddByName(this, method, delay, -1f);

    public void InvokeRepeating(string method, float delay, float rate) =>
        Runtime.Timers.Add(this, method, null, delay, rate);

    public TimedCall After(float delay, Action action) => Runtime.Timers.Add(this, null, action, delay, -1f);

    public TimedCall Every(float delay, float rate, Action action) => Runtime.Timers.Add(this, null, action, delay, rate);

    public void CancelInvoke(string method) => Runtime.Timers.Cancel(this, method);

    public void CancelInvoke() => Runtime.Timers.CancelAll(this);

    public bool IsInvoking(string method) => Runtime.Timers.IsPending(this, method);

    public Routine StartRoutine(System.Collections.IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    internal Behaviour CloneRaw()
    {
        var c = (Behaviour)MemberwiseClone();
        c.ResetEngineState();
        return c;
    }

    private void ResetEngineState()
    {
        // MemberwiseClone shares the slot array: the copy needs its own.
        Slots = [-1, -1, -1, -1];
        Created = Started = Live = StartPending = DestroyRequested = false;
        IsDestroyed = false;
        Owner = null!;
    }

    public override string ToString() => $"{GetType().Name} on {Owner?.Name}";
}
