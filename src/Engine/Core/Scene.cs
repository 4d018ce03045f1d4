using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>
/// The running scene: every live scene object, the stored templates, and the frame loop that
/// drives hooks, timed routines, physics and removals. Everything runs on one thread.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _all = new();              // live objects, creation order
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly List<Component> _frameHooks = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<SceneObject> _removeAtEnd = new();
    private readonly PriorityQueue<SceneObject, double> _removeLater = new();
    private readonly Dictionary<SceneObject, double> _scheduledRemoval = new();
    private readonly List<ISceneSystem> _systems = new();
    private readonly List<SceneObject> _scratch = new();
    private readonly List<SceneObject> _deferredNow = new();
    private int _removedSinceCompact;
    private int _contactDepth;
    private bool _loading;
    private double _physicsAccumulator;

    public Scene(SceneServices? services = null)
    {
        services ??= new SceneServices();
        Log = services.Log ?? new GameLog(Console.Error);
        Random = services.Random ?? new GameRandom();
        Settings = services.Settings ?? new StoredSettings(Log);
        Clock = services.Clock ?? SystemClock.Instance;
        DataFolderPath = services.DataFolder ?? Path.Combine(Path.GetTempPath(), "scene-data");
        Shapes = services.Shapes ?? new ShapeLibrary();
        Time = new GameTime();
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
    }

    public GameTime Time { get; }
    public IGameRandom Random { get; set; }
    public GameLog Log { get; }
    public StoredSettings Settings { get; }
    public IClock Clock { get; set; }
    public string DataFolderPath { get; }
    /// <summary>The shapes that <see cref="ShapeVisual"/>s name.</summary>
    public ShapeLibrary Shapes { get; }
    public InputState Input { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>Where sounds go; null in a headless run.</summary>
    public IAudioOutput? AudioOutput { get; set; }

    /// <summary>Size of the screen in pixels, for camera rays and UI layout.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>The camera that draws the scene and casts screen-point rays.</summary>
    public CameraComponent? MainCamera { get; set; }

    public IReadOnlyList<SceneObject> Roots => _roots;
    public IReadOnlyDictionary<string, SceneObject> Templates => _templates;

    /// <summary>Number of live scene objects.</summary>
    public int ObjectCount => _all.Count - _removedSinceCompact;

    /// <summary>Adds a system in its <see cref="ISceneSystem.Order"/>; systems of one order keep the order they were added in.</summary>
    public void AddSystem(ISceneSystem system)
    {
        var order = system.Order;
        var i = _systems.Count;
        while (i > 0 && _systems[i - 1].Order > order) i--;
        _systems.Insert(i, system);
    }

    /// <summary>Adds a system that runs before every other one (a stand-in player, whose input the UI must see in the same frame).</summary>
    public void AddSystemFirst(ISceneSystem system) => _systems.Insert(0, system);

    /// <summary>Counts the main thread's bytes by part of the frame when set (benchmarks); null in the game.</summary>
    public AllocationProbe? Probe { get; set; }

    /// <summary>Wall time the physics steps of the last frame took (benchmarks).</summary>
    public TimeSpan LastPhysicsTime { get; private set; }

    public T? GetSystem<T>() where T : class, ISceneSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    // ---------------------------------------------------------------- loading

    /// <summary>Begins a scene load: objects added until <see cref="EndLoad"/> get their creation hooks together.</summary>
    public void BeginLoad() => _loading = true;

    /// <summary>Runs every creation hook of the objects added since <see cref="BeginLoad"/>; start hooks follow before the first frame.</summary>
    public void EndLoad()
    {
        _loading = false;
        _scratch.Clear();
        _scratch.AddRange(_all);
        foreach (var o in _scratch)
            if (!o.IsRemoved) RunCreationHooks(o);
        _scratch.Clear();
    }

    /// <summary>Stores a template: a scene object outside the running scene, from which copies are made.</summary>
    public void AddTemplate(SceneObject template)
    {
        if (template.Parent != null) throw new ArgumentException("a template must be a top-level object", nameof(template));
        if (!_templates.TryAdd(template.Name, template))
            throw new ArgumentException($"a template named '{template.Name}' exists already", nameof(template));
        foreach (var o in template.SelfAndDescendants())
        {
            o.IsTemplate = true;
            o.Scene = null;
        }
    }

    public SceneObject? FindTemplate(string name) => _templates.GetValueOrDefault(name);

    /// <summary>Adds a new object (and its children) to the running scene, under a parent or at the top.</summary>
    public SceneObject Add(SceneObject obj, SceneObject? parent = null)
    {
        if (obj.Scene != null || obj.IsRemoved) throw new InvalidOperationException($"{obj} is already in a scene or was removed");
        if (parent != null)
        {
            if (parent.Scene != this) throw new InvalidOperationException($"parent {parent} is not in this scene");
            parent.AttachChildInternal(obj);
        }
        else _roots.Add(obj);
        Register(obj);
        if (!_loading) RunCreationHooks(obj);
        return obj;
    }

    private void Register(SceneObject root)
    {
        var list = RentObjects();
        root.CollectSelfAndDescendants(list);
        foreach (var o in list)
        {
            o.Scene = this;
            o.IsTemplate = false;
            _all.Add(o);
            IndexTag(o);
        }
        foreach (var o in list)
        {
            // Index loop: the list is read through its interface, whose enumerator would be an allocation.
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++) EnterScene(comps[i]);
        }
        Return(list);
    }

    // Lists for walking a hierarchy while hooks run (they may add, copy and remove in turn), kept for reuse.
    private readonly Stack<List<SceneObject>> _objectLists = new();
    private readonly Stack<List<Component>> _componentLists = new();

    private List<SceneObject> RentObjects() => _objectLists.TryPop(out var l) ? l : new List<SceneObject>();

    private void Return(List<SceneObject> list)
    {
        list.Clear();
        _objectLists.Push(list);
    }

    /// <summary>A copy of an object's components, for hooks that may add or remove some.</summary>
    private List<Component> RentComponents(SceneObject o)
    {
        var l = _componentLists.TryPop(out var x) ? x : new List<Component>();
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++) l.Add(comps[i]);
        return l;
    }

    private void Return(List<Component> list)
    {
        list.Clear();
        _componentLists.Push(list);
    }

    private void EnterScene(Component c)
    {
        try
        {
            c.OnEnterScene(this);
        }
        catch (Exception e)
        {
            Log.HookFailed(c, "set-up", e);
        }
    }

    private void RunCreationHooks(SceneObject root)
    {
        var list = RentObjects();
        root.CollectSelfAndDescendants(list);
        foreach (var o in list)
        {
            // Copy: a creation hook may add components.
            var comps = RentComponents(o);
            foreach (var c in comps) CreateComponent(c);
            Return(comps);
        }
        Return(list);
    }

    private void CreateComponent(Component c)
    {
        if (c.Created || c.Destroyed) return;
        c.Created = true;
        if (c.Owner.IsRemoved) return;
        if (MethodCache.Overrides(c.GetType(), nameof(Component.OnCreate)))
        {
            try
            {
                c.OnCreate();
            }
            catch (Exception e)
            {
                Log.HookFailed(c, "creation hook", e);
            }
        }
        _pendingStart.Add(c);
    }

    internal void OnComponentAdded(SceneObject obj, Component c)
    {
        if (obj.IsTemplate) return;
        EnterScene(c);
        if (!_loading) CreateComponent(c);
    }

    // ---------------------------------------------------------------- copies

    /// <summary>Copies an object (a template or a live object) at a world position and rotation, at the top of the scene.</summary>
    public SceneObject Copy(SceneObject source, Vector3 position, Quaternion rotation)
    {
        var p = Probe?.Begin() ?? 0;
        var copy = Cloning.CloneHierarchy(source);
        Probe?.End("copy: clone", null, p);
        copy.LocalPosition = position;
        copy.LocalRotation = rotation;
        p = Probe?.Begin() ?? 0;
        Add(copy);
        Probe?.End("copy: add to scene", null, p);
        return copy;
    }

    /// <summary>Copies an object as a child of a parent, keeping the source's local pose.</summary>
    public SceneObject Copy(SceneObject source, SceneObject parent)
    {
        var p = Probe?.Begin() ?? 0;
        var copy = Cloning.CloneHierarchy(source);
        Probe?.End("copy: clone", null, p);
        p = Probe?.Begin() ?? 0;
        Add(copy, parent);
        Probe?.End("copy: add to scene", null, p);
        return copy;
    }

    // ---------------------------------------------------------------- look-ups

    /// <summary>The first active object with this name, in search order.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var o in _all)
            if (!o.IsRemoved && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>An object by path of names from the top ("Canvas/Wallet"), active or not.</summary>
    public SceneObject? FindByPath(string path)
    {
        var parts = path.Split('/');
        SceneObject? cur = null;
        foreach (var r in _roots)
            if (r.Name == parts[0] && !r.IsRemoved) { cur = r; break; }
        for (var i = 1; cur != null && i < parts.Length; i++) cur = cur.FindChild(parts[i]);
        return cur;
    }

    /// <summary>The first active object with this tag, in search order.</summary>
    public SceneObject? FindByTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Every active object with this tag, in search order (creation order).</summary>
    public List<SceneObject> FindAllByTag(string tag)
    {
        var result = new List<SceneObject>();
        FindAllByTag(tag, result);
        return result;
    }

    public void FindAllByTag(string tag, List<SceneObject> into)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return;
        foreach (var o in list)
            if (o.ActiveInHierarchy) into.Add(o);
    }

    /// <summary>Number of live objects with a tag, active or not.</summary>
    public int CountTag(string tag) => _byTag.TryGetValue(tag, out var l) ? l.Count : 0;

    /// <summary>Live objects grouped by tag, for reports.</summary>
    public SortedDictionary<string, int> CountByTag()
    {
        var d = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var kv in _byTag)
            if (kv.Value.Count > 0) d[kv.Key] = kv.Value.Count;
        return d;
    }

    /// <summary>Every live object, in search order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var o in _all) if (!o.IsRemoved) yield return o;
    }

    private void IndexTag(SceneObject o)
    {
        if (!_byTag.TryGetValue(o.Tag, out var list)) _byTag[o.Tag] = list = new List<SceneObject>();
        InsertById(list, o);
    }

    private static void InsertById(List<SceneObject> list, SceneObject o)
    {
        if (list.Count == 0 || list[^1].Id < o.Id) { list.Add(o); return; }
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (list[mid].Id < o.Id) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, o);
    }

    internal void OnTagChanged(SceneObject o, string oldTag)
    {
        if (o.IsRemoved) return;
        if (_byTag.TryGetValue(oldTag, out var list)) list.Remove(o);
        IndexTag(o);
    }

    internal void OnActiveChanged(SceneObject o) => Physics.OnActiveChanged(o);

    internal void OnParentChanged(SceneObject o, SceneObject? oldParent, SceneObject? newParent)
    {
        if (o.IsRemoved) return;
        if (oldParent == null) _roots.Remove(o);
        if (newParent == null) _roots.Add(o);
    }

    // ---------------------------------------------------------------- named messages

    /// <summary>Calls the method of that name, with at most one argument, on every component of the object; a message nobody handles is an error.</summary>
    public static void SendMessage(SceneObject target, string name, object? argument = null) =>
        MethodCache.Send(target, name, argument, requireReceiver: true);

    /// <summary>The same, but a message nobody handles is ignored; returns how many components received it.</summary>
    public static int SendMessageOptional(SceneObject target, string name, object? argument = null) =>
        MethodCache.Send(target, name, argument, requireReceiver: false);

    // ---------------------------------------------------------------- removal

    /// <summary>Removes an object and its children before this call returns (inside a contact, right after that contact's hooks).</summary>
    public void RemoveNow(SceneObject obj)
    {
        if (obj.IsRemoved || obj.IsTemplate) return;
        if (_contactDepth > 0) { _deferredNow.Add(obj); return; }
        RemoveInternal(obj);
    }

    /// <summary>Removes an object and its children at the end of the current frame.</summary>
    public void RemoveAtFrameEnd(SceneObject obj) => RemoveAfter(obj, 0f);

    /// <summary>Removes an object after a delay of game time. An earlier request is never postponed by a later one.</summary>
    public void RemoveAfter(SceneObject obj, float seconds)
    {
        if (obj.IsRemoved || obj.IsTemplate) return;
        if (float.IsNaN(seconds)) seconds = 0;
        var due = seconds <= 0 ? double.NegativeInfinity : Time.Now + seconds;
        if (_scheduledRemoval.TryGetValue(obj, out var current) && current <= due) return;
        _scheduledRemoval[obj] = due;
        if (double.IsNegativeInfinity(due)) _removeAtEnd.Add(obj);
        else _removeLater.Enqueue(obj, due);
    }

    /// <summary>When the object is due to be removed (game time), or null.</summary>
    public double? ScheduledRemoval(SceneObject obj) => _scheduledRemoval.TryGetValue(obj, out var d) ? d : null;

    private void RemoveInternal(SceneObject root)
    {
        var p = Probe?.Begin() ?? 0;
        RemoveHierarchy(root);
        Probe?.End("remove", null, p);
    }

    private void RemoveHierarchy(SceneObject root)
    {
        var list = RentObjects();
        root.CollectSelfAndDescendants(list);
        // Destroy hooks first, while the whole hierarchy still stands.
        foreach (var o in list)
        {
            var comps = RentComponents(o);
            foreach (var c in comps)
            {
                if (c.Destroyed) continue;
                c.Destroyed = true;
                Routines.StopAll(c);
                if (c.Created && MethodCache.Overrides(c.GetType(), nameof(Component.OnDestroy)))
                {
                    try { c.OnDestroy(); }
                    catch (Exception e) { Log.HookFailed(c, "destroy hook", e); }
                }
            }
            Return(comps);
        }
        foreach (var o in list)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                try { c.OnLeaveScene(this); }
                catch (Exception e) { Log.HookFailed(c, "tear-down", e); }
            }
            o.IsRemoved = true;
            _scheduledRemoval.Remove(o);
            if (_byTag.TryGetValue(o.Tag, out var tl)) tl.Remove(o);
            _removedSinceCompact++;
        }
        Return(list);
        if (root.Parent == null) _roots.Remove(root);
        else root.DetachFromParentInternal();
        if (_removedSinceCompact > 256 && _removedSinceCompact > _all.Count / 4) Compact();
    }

    private void Compact()
    {
        _all.RemoveAll(static o => o.IsRemoved);
        _removedSinceCompact = 0;
    }

    // ---------------------------------------------------------------- contacts

    /// <summary>Runs the contact hooks of both objects of a contact that began. Removals asked for inside wait until both have run.</summary>
    internal void DispatchContact(SceneObject a, Component? colliderA, SceneObject b, Component? colliderB, Vector3 point, Vector3 normalAtoB, float relativeSpeed)
    {
        if (a.IsRemoved || b.IsRemoved) return;
        _contactDepth++;
        try
        {
            RunContactHooks(a, new Contact(b, colliderB, point, normalAtoB, relativeSpeed));
            RunContactHooks(b, new Contact(a, colliderA, point, -normalAtoB, relativeSpeed));
        }
        finally
        {
            _contactDepth--;
        }
        if (_contactDepth == 0 && _deferredNow.Count > 0)
        {
            foreach (var o in _deferredNow) if (!o.IsRemoved) RemoveInternal(o);
            _deferredNow.Clear();
        }
    }

    private void RunContactHooks(SceneObject obj, Contact contact)
    {
        var comps = obj.Components;
        // An object made in this frame can be touched before its first frame: its start hooks run
        // first, so that no contact hook meets a component that has not set itself up.
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i].Started || !MethodCache.Overrides(comps[i].GetType(), nameof(Component.OnContact))) continue;
            for (var k = 0; k < comps.Count; k++) StartEarly(comps[k]);
            break;
        }
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed || !c.Created || !MethodCache.Overrides(c.GetType(), nameof(Component.OnContact))) continue;
            var p = Probe?.Begin() ?? 0;
            try { c.OnContact(contact); }
            catch (Exception e) { Log.HookFailed(c, "contact hook", e); }
            Probe?.End("contact hook", c.GetType(), p);
        }
    }

    // ---------------------------------------------------------------- the frame loop

    /// <summary>
    /// One frame: systems, start hooks, frame hooks, timed routines, fixed-step physics with its
    /// contact hooks, then the removals that are due.
    /// </summary>
    public void Frame(float unscaledFrameTime) => Frame(unscaledFrameTime, overlapLastStep: false);

    private void Frame(float unscaledFrameTime, bool overlapLastStep)
    {
        // A frame begun with its step in the background is finished before the next one starts.
        EndFrame();
        _frameEnded = false;
        var probe = Probe;
        var frameStart = probe?.BeginFrame() ?? 0;
        Time.BeginFrame(unscaledFrameTime);
        foreach (var s in _systems)
        {
            var p = probe?.Begin() ?? 0;
            s.OnFrameBegin(this);
            probe?.End("system, frame begin", s.GetType(), p);
        }

        RunPendingStarts();

        var n = _frameHooks.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _frameHooks[i];
            if (c.Destroyed || !c.Owner.ActiveInHierarchy) continue;
            var p = probe?.Begin() ?? 0;
            try { c.OnFrame(); }
            catch (Exception e) { Log.HookFailed(c, "frame hook", e); }
            probe?.End("frame hook", c.GetType(), p);
        }

        var routines = probe?.Begin() ?? 0;
        Routines.Update();
        probe?.End("routines", null, routines);

        var physicsStart = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Time.FrameTime > 0)
        {
            _physicsAccumulator += Time.FrameTime;
            var step = Time.FixedStep;
            var steps = 0;
            while (_physicsAccumulator >= step && steps < Time.MaxStepsPerFrame)
            {
                var p = probe?.Begin() ?? 0;
                var last = _physicsAccumulator - step < step || steps + 1 == Time.MaxStepsPerFrame;
                if (last && overlapLastStep) Physics.BeginStepInBackground(step);
                else Physics.Step(step);
                probe?.End("physics step", null, p);
                _physicsAccumulator -= step;
                steps++;
            }
            if (steps == Time.MaxStepsPerFrame && _physicsAccumulator > step) _physicsAccumulator = 0; // fell behind: drop the debt
        }
        _physicsSyncTicks = System.Diagnostics.Stopwatch.GetTimestamp() - physicsStart;
        _frameStartProbe = frameStart;
        if (!Physics.StepInBackground) EndFrame();
    }

    private long _physicsSyncTicks;
    private long _frameStartProbe;

    /// <summary>
    /// A frame whose last physics step runs on a worker thread while the caller draws the frame (the
    /// poses drawn are those of the step before); <see cref="EndFrame"/> waits for it and finishes the
    /// frame: the step's poses and contact hooks, removals, the systems' frame end. Nothing may touch
    /// the scene between the two calls but reading it to draw.
    /// </summary>
    public void FrameWithStepInBackground(float unscaledFrameTime) => Frame(unscaledFrameTime, overlapLastStep: true);

    /// <summary>Finishes a frame begun by <see cref="FrameWithStepInBackground"/> (after a plain <see cref="Frame(float)"/>, nothing to do).</summary>
    public void EndFrame()
    {
        if (_frameEnded) return;
        _frameEnded = true;
        var probe = Probe;
        var backgroundTicks = Physics.EndStepInBackground();
        // The physics of the frame: the steps run here and the one run in the background.
        LastPhysicsTime = TimeSpan.FromTicks((long)((_physicsSyncTicks + backgroundTicks) * (double)TimeSpan.TicksPerSecond / System.Diagnostics.Stopwatch.Frequency));
        var removals = probe?.Begin() ?? 0;
        ProcessRemovals();
        CompactFrameHooks();
        probe?.End("removals", null, removals);
        foreach (var s in _systems)
        {
            var p = probe?.Begin() ?? 0;
            s.OnFrameEnd(this);
            probe?.End("system, frame end", s.GetType(), p);
        }
        Input.EndFrame();
        probe?.End("frame", null, _frameStartProbe);
    }

    private bool _frameEnded = true;

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Components whose start hook is due; ones added by a start hook wait for the next frame.
        _startBatch.Clear();
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var c in _startBatch)
        {
            if (c.Destroyed || c.Started) continue;
            if (!c.Owner.ActiveInHierarchy) { _pendingStart.Add(c); continue; }
            Start(c);
        }
        _startBatch.Clear();
    }

    private void Start(Component c)
    {
        c.Started = true;
        if (MethodCache.Overrides(c.GetType(), nameof(Component.OnStart)))
        {
            var p = Probe?.Begin() ?? 0;
            try { c.OnStart(); }
            catch (Exception e)
            {
                Log.HookFailed(c, "start hook", e);
                c.StartFailure = $"{e.GetType().Name}: {e.Message}";
            }
            Probe?.End("start hook", c.GetType(), p);
        }
        if (MethodCache.Overrides(c.GetType(), nameof(Component.OnFrame))) _frameHooks.Add(c);
    }

    /// <summary>A start hook due at the next frame, run now (it stays out of that frame's batch).</summary>
    private void StartEarly(Component c)
    {
        if (c.Started || c.Destroyed || !c.Created || !c.Owner.ActiveInHierarchy) return;
        Start(c);
    }

    private void ProcessRemovals()
    {
        var now = Time.Now;
        while (_removeLater.TryPeek(out var obj, out var due) && due <= now)
        {
            _removeLater.Dequeue();
            // Stale entries (an earlier request won) are skipped.
            if (!obj.IsRemoved && _scheduledRemoval.TryGetValue(obj, out var d) && d == due) RemoveInternal(obj);
        }
        if (_removeAtEnd.Count > 0)
        {
            for (var i = 0; i < _removeAtEnd.Count; i++)
            {
                var o = _removeAtEnd[i];
                if (!o.IsRemoved) RemoveInternal(o);
            }
            _removeAtEnd.Clear();
        }
    }

    private void CompactFrameHooks()
    {
        var w = 0;
        var any = false;
        for (var i = 0; i < _frameHooks.Count; i++)
        {
            var c = _frameHooks[i];
            if (c.Destroyed) { any = true; continue; }
            _frameHooks[w++] = c;
        }
        if (any) _frameHooks.RemoveRange(w, _frameHooks.Count - w);
    }

    // ---------------------------------------------------------------- application events

    /// <summary>The application gained or lost focus.</summary>
    public void NotifyFocus(bool hasFocus) => Broadcast(nameof(Component.OnFocus), c => c.OnFocus(hasFocus));

    /// <summary>The application was paused or resumed.</summary>
    public void NotifyPause(bool paused) => Broadcast(nameof(Component.OnPause), c => c.OnPause(paused));

    /// <summary>The application is quitting.</summary>
    public void NotifyQuit() => Broadcast(nameof(Component.OnQuit), c => c.OnQuit());

    private void Broadcast(string hook, Action<Component> call)
    {
        foreach (var o in _all.ToArray())
        {
            if (o.IsRemoved) continue;
            foreach (var c in o.Components.ToArray())
            {
                if (c.Destroyed || !c.Created || !MethodCache.Overrides(c.GetType(), hook)) continue;
                try { call(c); }
                catch (Exception e) { Log.HookFailed(c, hook switch { "OnFocus" => "focus hook", "OnPause" => "pause hook", _ => "quit hook" }, e); }
            }
        }
    }
}
