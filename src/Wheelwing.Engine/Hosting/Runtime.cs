using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Scenes;
using Wheelwing.Engine.Timing;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Engine.Hosting;

/// <summary>
/// One running engine: clock, scene objects, callbacks, timers, routines, scenes and services.
/// A host (headless or windowed) calls <see cref="Tick"/> once per frame.
/// </summary>
public sealed partial class Runtime
{
    // The runtime whose frame or scene build runs on this thread now (else the one last made or entered here): code
    // with no object at hand (a scene builder's roots, the static facades) reaches it. Frames and builds set it for
    // their length, so runtimes side by side (on other threads, or in turns on one) never see each other's objects.
    [ThreadStatic]
    private static Runtime? _active;

    private readonly List<SceneObject> _roots = [];
    private readonly Dictionary<string, List<SceneObject>> _tags = new(StringComparer.Ordinal);
    private readonly CallbackList[] _callbacks = new CallbackList[(int)CallbackKind.Count];
    private readonly List<Behaviour> _pendingStarts = [];
    private readonly List<SceneObject> _destroyObjects = [];
    private readonly List<Behaviour> _destroyComponents = [];
    private readonly List<SceneObject> _scratchRoots = [];
    private double _accumulator;
    private string? _pendingScene;
    private LoadOperation? _background;
    private bool _building;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        for (int i = 0; i < _callbacks.Length; i++) _callbacks[i] = new CallbackList((CallbackKind)i);
        Clock = new EngineClock();
        Timers = new TimerQueue(Clock);
        Routines = new RoutineRunner(Clock);
        Paths = options.Paths ?? DataPaths.InFolder(Path.Combine(Path.GetTempPath(), "wheelwing-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(Paths.DataFolder);
        Input = options.Input ?? new ScriptedInput();
        UrlOpener = options.UrlOpener ?? new RecordingUrlOpener();
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        BackgroundLoadFrames = options.BackgroundLoadFrames;
        // The log files of the runtime made before this one on the thread close (tools make thousands in turn); its
        // other sinks stay, as it may run on beside this one. This runtime's own log starts clean.
        var before = _active;
        Activate(this);
        before?.CloseLog(filesOnly: true);
        if (options.LogToConsole) Log.AddSink(new ConsoleSink());
        if (options.LogToFile) Log.AddSink(new FileSink(Path.Combine(Paths.DataFolder, "Player.log")));
        Prefs = new Preferences(Path.Combine(Paths.ConfigFolder, "prefs.json"));
        Content = new ContentStore(Paths.ContentFolder);
        Physics = new PhysicsWorld(this);
        Facades = new EngineFacades(this);
        // Start-up code that follows (registering scenes, loading settings) runs in the runtime it just made.
        Activate(this);
    }

    /// <summary>
    /// The runtime running on this thread now (inside its frame or a scene build; between them, the one last made or
    /// entered on this thread). Objects reach their own runtime through their owner; this is for code with no object at hand.
    /// </summary>
    public static Runtime Current => _active ?? throw new InvalidOperationException("No engine is running on this thread: run it in a frame, a scene build or Runtime.Enter().");

    public static bool HasCurrent => _active is not null;

    /// <summary>The static facades' instances for this runtime (clock, input, screen, GUI, program).</summary>
    public EngineFacades Facades { get; }

    public EngineClock Clock { get; }

    public TimerQueue Timers { get; }

    public RoutineRunner Routines { get; }

    public SceneRegistry Scenes { get; } = new();

    public PhysicsWorld Physics { get; }

    public IInputDevice Input { get; set; }

    /// <summary>Sets the length of each frame instead of the host (a replay plays its frames as they were recorded).</summary>
    public IFrameClock? FrameClock { get; set; }

    public IUrlOpener UrlOpener { get; set; }

    /// <summary>The addresses the game may open beyond the scheme check (its own pages); null lets every http(s) address through.</summary>
    public Func<Uri, bool>? UrlAllowed { get; set; }

    public Preferences Prefs { get; }

    public DataPaths Paths { get; }

    public ContentStore Content { get; }

    /// <summary>Whether the host shows the pointer; with <see cref="PointerLocked"/> it is held at the window centre.</summary>
    public bool PointerVisible { get; set; } = true;

    public bool PointerLocked { get; set; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>The frame rate a scene gets until it asks for another (menus never need more).</summary>
    public const int DefaultFrameRate = 60;

    /// <summary>
    /// Frames per second the game asks for while it plays; 0 or less means as fast as the display allows.
    /// Back to <see cref="DefaultFrameRate"/> at every scene load, so a level's high rate does not follow the player into the menus.
    /// </summary>
    public int TargetFrameRate { get; set; } = DefaultFrameRate;

    /// <summary>The player's limit on frames per second (a setting); 0 or less means none. Kept across scene loads.</summary>
    public int FrameRateCap { get; set; }

    /// <summary>The most frames per second while the game is frozen (time scale 0: a pause or an open panel).</summary>
    public int IdleFrameRate { get; set; } = DefaultFrameRate;

    /// <summary>Whether game time stands still, so frames only redraw what little changes (the panels over it).</summary>
    public bool IsIdle => Clock.Scale <= 0f;

    /// <summary>
    /// The rate the host paces frames at now: the game's target within the player's cap, and at most
    /// <see cref="IdleFrameRate"/> while idle (0: as fast as the display allows).
    /// </summary>
    public int PacedFrameRate
    {
        get
        {
            int rate = Lower(TargetFrameRate, FrameRateCap);
            return IsIdle ? Lower(rate, IdleFrameRate) : rate;
        }
    }

    // The lower of two rates where 0 or less means no limit.
    private static int Lower(int a, int b) => a <= 0 ? System.Math.Max(b, 0) : b <= 0 ? a : System.Math.Min(a, b);

    public bool QuitRequested { get; set; }

    public bool AudioPaused { get; set; }

    public int BackgroundLoadFrames { get; set; }

    /// <summary>Name of the scene now running (empty before the first load).</summary>
    public string SceneName { get; private set; } = "";

    /// <summary>Raised after a scene switch, once the new scene's objects are live.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised before the old scene's objects are destroyed.</summary>
    public event Action<string>? SceneUnloading;

    /// <summary>Runs before the GUI callbacks of each frame (the GUI clears its command list here).</summary>
    public event Action? GuiPassBegin;

    /// <summary>Runs after the GUI callbacks of each frame.</summary>
    public event Action? GuiPassEnd;

    /// <summary>Runs once per frame after the game's callbacks and before destruction (hosts' overlays).</summary>
    public event Action? LateHostHook;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Makes this engine the one running on this thread, until another is made or entered.</summary>
    public void MakeCurrent() => Activate(this);

    /// <summary>This runtime's log sinks (its file, the console, a test's capture).</summary>
    public LogSinks LogSinks { get; } = new();

    /// <summary>Closes this runtime's log sinks (its log file); later lines reach no sink of it (with <paramref name="filesOnly"/>, none that holds a file).</summary>
    public void CloseLog(bool filesOnly = false)
    {
        lock (LogSinks.List)
        {
            foreach (var s in LogSinks.List) (s as IDisposable)?.Dispose();
            LogSinks.List.RemoveAll(s => !filesOnly || s is IDisposable);
        }
    }

    private static void Activate(Runtime? runtime)
    {
        _active = runtime;
        Log.ThreadSinks = runtime?.LogSinks;
    }

    /// <summary>
    /// Wraps work for a thread of its own so it runs in the runtime running here now (its log, its services), or in
    /// none when none is.
    /// </summary>
    public static ThreadStart InThisRuntime(Action work)
    {
        var runtime = _active;
        return () =>
        {
            using var scope = runtime is null ? default : runtime.Enter();
            work();
        };
    }

    /// <summary>Makes this engine the one running on this thread until the scope ends.</summary>
    public Scope Enter()
    {
        var outer = _active;
        Activate(this);
        return new Scope(outer);
    }

    /// <summary>Ends an <see cref="Enter"/>: the thread's runtime is what it was before.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly Runtime? _outer;

        internal Scope(Runtime? outer) => _outer = outer;

        public void Dispose() => Activate(_outer);
    }

    // ---- scenes ----

    /// <summary>Loads a scene by name; the switch happens at the end of the frame. False when there is no such scene.</summary>
    public bool LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene '{name}' cannot be loaded: no scene of that name is registered.");
            return false;
        }
        _pendingScene = name;
        if (_background is { } b) { b.Failed = true; b.IsDone = true; _background = null; }
        return true;
    }

    /// <summary>Loads a scene in the background; wait on the operation or read its progress.</summary>
    public LoadOperation LoadSceneInBackground(string name)
    {
        var op = new LoadOperation(name, BackgroundLoadFrames);
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene '{name}' cannot be loaded: no scene of that name is registered.");
            op.Failed = true;
            op.IsDone = true;
            return op;
        }
        if (_background is { } old) { old.Failed = true; old.IsDone = true; }
        _background = op;
        return op;
    }

    /// <summary>Switches to a scene right now (host start-up and tests; game code uses <see cref="LoadScene"/>).</summary>
    public void LoadSceneNow(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene '{name}' cannot be loaded: no scene of that name is registered.");
            return;
        }
        SwitchScene(name);
    }

    private void SwitchScene(string name)
    {
        // The old scene's destroy callbacks, the builder and the new objects' creation callbacks all run in this runtime.
        using var scope = Enter();
        // A background load still under way was overtaken by this switch.
        if (_background is { } overtaken) { overtaken.Failed = true; overtaken.IsDone = true; _background = null; }
        SceneUnloading?.Invoke(SceneName);
        // Destroy callbacks may leave new objects behind (debris, sounds); they belong to the old scene too.
        bool more = true;
        while (more)
        {
            more = false;
            _scratchRoots.Clear();
            _scratchRoots.AddRange(_roots);
            foreach (var r in _scratchRoots)
            {
                if (r.KeepAcrossLoads || r.IsDestroyed) continue;
                DestroyNow(r);
                more = true;
            }
        }
        _pendingStarts.RemoveAll(static b => b.IsDestroyed);
        Physics.StartAfresh();
        SceneName = name;
        Clock.SceneTime = 0;
        // Every scene starts its physics on a step boundary, whatever the frames before it left over: a replayed
        // level steps exactly as it did when it was flown.
        _accumulator = 0;
        TargetFrameRate = DefaultFrameRate;
        _building = true;
        try
        {
            Scenes.Get(name)!.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{name}' failed to build: {e}");
        }
        finally
        {
            _building = false;
        }
        _scratchRoots.Clear();
        _scratchRoots.AddRange(_roots);
        foreach (var r in _scratchRoots) RefreshHierarchy(r);
        SceneLoaded?.Invoke(name);
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="frameTime"/> seconds of real time.</summary>
    /// <summary>
    /// Makes room ahead of play for a scene that will hold up to <paramref name="behaviours"/> live components of
    /// each callback kind and <paramref name="renderers"/> drawn meshes (pooled shots and blasts switched on at
    /// peaks): the lists then never grow in the middle of play.
    /// </summary>
    public void Reserve(int behaviours, int renderers)
    {
        for (int i = 0; i < _callbacks.Length; i++) _callbacks[i].Reserve(behaviours);
        Graphics.ReserveRenderers(renderers);
    }

    public void Tick(float frameTime)
    {
        using var scope = Enter();
        if (FrameClock is { } feed) frameTime = feed.NextFrameTime(frameTime);
        if (frameTime < 0f || float.IsNaN(frameTime)) frameTime = 0f;
        Input.BeginFrame();
        var c = Clock;
        c.InFrame = true;
        c.UnscaledDelta = frameTime;
        c.FrameDelta = frameTime * c.Scale;
        c.Delta = c.FrameDelta;
        c.Time += c.Delta;
        c.UnscaledTime += frameTime;
        c.SceneTime += c.Delta;

        RunPendingStarts();
        RunPhysics();
        RunPendingStarts();
        Walk(CallbackKind.Frame);
        Timers.Advance(c.Delta);
        Routines.Advance(c.Delta, frameTime);
        Walk(CallbackKind.LateFrame);
        GuiPassBegin?.Invoke();
        Walk(CallbackKind.Gui);
        GuiPassEnd?.Invoke();
        LateHostHook?.Invoke();
        ProcessDestroys();
        AdvanceBackgroundLoad();
        if (_pendingScene is { } next)
        {
            _pendingScene = null;
            SwitchScene(next);
        }
        c.FrameCount++;
        c.InFrame = false;
    }

    private void RunPhysics()
    {
        var c = Clock;
        float step = c.PhysicsStep;
        if (step <= 0f) return;
        _accumulator += c.FrameDelta;
        int steps = 0;
        while (_accumulator >= step - 1e-7 && steps < c.MaxPhysicsStepsPerFrame)
        {
            c.InPhysicsStep = true;
            c.Delta = step;
            RunPendingStarts();
            Walk(CallbackKind.PhysicsStep);
            Physics.Step(step);
            ProcessDestroys();
            c.InPhysicsStep = false;
            c.Delta = c.FrameDelta;
            _accumulator -= step;
            steps++;
        }
        // A frame too long to catch up with drops its backlog instead of spiralling.
        if (_accumulator > step) _accumulator %= step;
        if (_accumulator < 0) _accumulator = 0;
        c.PhysicsAlpha = (float)(_accumulator / step);
    }

    private void AdvanceBackgroundLoad()
    {
        if (_background is not { } op) return;
        op.FramesDone++;
        op.Progress = MathF.Min(1f, op.FramesDone / (float)op.TotalFrames);
        if (op.FramesDone < op.TotalFrames) return;
        _background = null;
        _pendingScene = null;
        SwitchScene(op.SceneName);
        op.IsDone = true;
    }

    private void Walk(CallbackKind kind)
    {
        var list = _callbacks[(int)kind];
        int n = list.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (b is null || !b.Live) continue;
                try
                {
                    switch (kind)
                    {
                        case CallbackKind.Frame: ((IFrame)b).OnFrame(); break;
                        case CallbackKind.PhysicsStep: ((IPhysicsStep)b).OnPhysicsStep(); break;
                        case CallbackKind.LateFrame: ((ILateFrame)b).OnLateFrame(); break;
                        case CallbackKind.Gui: ((IGuiPass)b).OnGui(); break;
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0) return;
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var b = _pendingStarts[i];
            b.StartPending = false;
            if (!b.Live || b.Started) continue;
            b.Started = true;
            Safe(b, static x => x.CallFirstFrame());
            if (b.Live) Register(b);
        }
        _pendingStarts.Clear();
    }

    private void Register(Behaviour b)
    {
        if (b is IFrame) _callbacks[(int)CallbackKind.Frame].Add(b);
        if (b is IPhysicsStep) _callbacks[(int)CallbackKind.PhysicsStep].Add(b);
        if (b is ILateFrame) _callbacks[(int)CallbackKind.LateFrame].Add(b);
        if (b is IGuiPass) _callbacks[(int)CallbackKind.Gui].Add(b);
    }

    private void Unregister(Behaviour b)
    {
        for (int i = 0; i < (int)CallbackKind.Count; i++)
            if (b.Slots[i] >= 0) _callbacks[i].Remove(b);
    }

    private static void Safe(Behaviour b, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    // ---- activation ----

    internal void ComponentAdded(Behaviour b) => RefreshBehaviour(b);

    internal void RefreshHierarchy(SceneObject o)
    {
        if (_building || o.IsTemplate || o.Runtime != this) return;
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++) RefreshBehaviour(list[i]);
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) RefreshHierarchy(children[i]);
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        var o = b.Owner;
        if (_building || b.IsDestroyed || o is null || o.IsTemplate || o.Runtime != this || o.IsDestroyed) return;
        bool active = o.ActiveInHierarchy;
        if (active && !b.Created)
        {
            b.Created = true;
            Safe(b, static x => x.CallCreated());
            if (b.IsDestroyed) return;
            active = o.ActiveInHierarchy;
        }
        bool live = active && b.Enabled && !b.DestroyRequested;
        if (live == b.Live) return;
        if (live)
        {
            b.Live = true;
            Safe(b, static x => x.CallEnabled());
            if (!b.Live) return;
            if (b.Started) Register(b);
            else if (!b.StartPending)
            {
                b.StartPending = true;
                _pendingStarts.Add(b);
            }
        }
        else
        {
            b.Live = false;
            Unregister(b);
            Safe(b, static x => x.CallDisabled());
        }
    }

    // ---- objects ----

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
        SceneObject.AssignRuntime(o, this);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal void Index(SceneObject o)
    {
        if (!_tags.TryGetValue(o.Tag, out var list)) _tags[o.Tag] = list = [];
        list.Add(o);
    }

    internal void Unindex(SceneObject o)
    {
        if (_tags.TryGetValue(o.Tag, out var list)) list.Remove(o);
    }

    internal void RetagObject(SceneObject o, string oldTag, string newTag)
    {
        if (_tags.TryGetValue(oldTag, out var list)) list.Remove(o);
        if (!_tags.TryGetValue(newTag, out list)) _tags[newTag] = list = [];
        list.Add(o);
    }

    internal void RequestDestroy(SceneObject o)
    {
        if (o.DestroyRequested) return;
        o.DestroyRequested = true;
        _destroyObjects.Add(o);
    }

    internal void RequestDestroy(Behaviour b)
    {
        if (b.DestroyRequested) return;
        b.DestroyRequested = true;
        _destroyComponents.Add(b);
    }

    private void ProcessDestroys()
    {
        // Destroy callbacks may destroy more; keep going until the queues are empty.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            for (int i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
            _destroyComponents.Clear();
            for (int i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
            _destroyObjects.Clear();
        }
    }

    private void DestroyComponentNow(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (b.Live)
        {
            b.Live = false;
            Unregister(b);
            Safe(b, static x => x.CallDisabled());
        }
        if (b.Created) Safe(b, static x => x.CallDestroyed());
        b.IsDestroyed = true;
        b.Owner.RemoveComponent(b);
        Timers.CancelAll(b);
        Routines.StopAll(b);
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        DisableTree(o);
        DestroyTree(o);
        if (o.Parent is { } p) p.ChildList.Remove(o);
        else _roots.Remove(o);
    }

    // Callbacks may add components or children, or move a child out of the tree: the walks below go by
    // index and step back when the child just visited has left its place.
    private void DisableTree(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++) Disable(list[i]);
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            DisableTree(c);
            if (i < children.Count && children[i] != c) i--;
        }
    }

    private void Disable(Behaviour b)
    {
        if (!b.Live) return;
        b.Live = false;
        Unregister(b);
        Safe(b, static x => x.CallDisabled());
    }

    private void DestroyTree(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.IsDestroyed) continue;
            // Enabled again (or added) by another's callback since the tree was disabled.
            Disable(b);
            if (b.Created) Safe(b, static x => x.CallDestroyed());
            b.IsDestroyed = true;
            Timers.CancelAll(b);
            Routines.StopAll(b);
        }
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            DestroyTree(c);
            if (i < children.Count && children[i] != c) i--;
        }
        Unindex(o);
        o.IsDestroyed = true;
    }

    // ---- lookups (active objects only) ----

    public SceneObject? FindByName(string name)
    {
        foreach (var r in _roots)
        {
            var f = FindByName(r, name);
            if (f is not null) return f;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return null;
        if (o.Name == name) return o;
        foreach (var c in o.ChildList)
        {
            var f = FindByName(c, name);
            if (f is not null) return f;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        if (!_tags.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (!o.IsDestroyed && o.ActiveInHierarchy) return o;
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        if (!_tags.TryGetValue(tag, out var list)) return;
        foreach (var o in list)
            if (!o.IsDestroyed && o.ActiveInHierarchy) into.Add(o);
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var r in _roots)
        {
            var f = r.GetInChildren<T>();
            if (f is not null) return f;
        }
        return null;
    }

    public void FindAll<T>(List<T> into) where T : class
    {
        foreach (var r in _roots) r.GetAllInChildren(into);
    }
}
