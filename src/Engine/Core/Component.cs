using System.Collections;

namespace CoinPusher.Engine;

/// <summary>
/// Behaviour attached to a scene object. Public fields are scene data (set from scene files);
/// the hooks below are called by the scene's frame loop. Only hooks a type overrides are called.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Owner
    {
        get => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
        internal set => _owner = value;
    }

    /// <summary>Whether the component is attached to a scene object (<see cref="Owner"/> would not throw).</summary>
    public bool HasOwner => _owner != null;

    /// <summary>The running scene; throws for a component on a template.</summary>
    public Scene Scene => Owner.Scene ?? throw new InvalidOperationException($"{GetType().Name} on {Owner} is not in a running scene");

    internal bool Created;
    internal bool Started;
    /// <summary>The exception its start hook threw ("Type: message"), or null: the component is then only half set up.</summary>
    internal string? StartFailure;

    /// <summary>Whether the component's start hook has run (a run stopped before its first frame has none).</summary>
    public bool HasStarted => Started;
    internal bool Destroyed;

    // ---- lifecycle hooks ----

    /// <summary>Creation hook: once, when the component enters the scene. At scene load every creation hook runs before any start hook.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Start hook: once, just before the component's first frame.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Frame hook: once per frame while the object is active.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Contact hook: a physical contact between this object's collider and another began.</summary>
    protected internal virtual void OnContact(Contact contact) { }

    /// <summary>Destroy hook: the object is being taken out of the scene.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Focus hook: the application gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnFocus(bool hasFocus) { }

    /// <summary>Pause hook: the application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnPause(bool paused) { }

    /// <summary>Quit hook: the application is quitting.</summary>
    protected internal virtual void OnQuit() { }

    /// <summary>Editor outline hook: drawn by the scene editor only; the game loop never calls it.</summary>
    protected internal virtual void OnEditorOutline(IOutlineDrawer drawer) { }

    // ---- engine-side hooks for built-in components (physics, audio, UI) ----

    /// <summary>Called when the component is attached to an object (templates too).</summary>
    protected internal virtual void OnAddedToObject() { }

    /// <summary>Called when a live object carrying this component enters the running scene, before creation hooks.</summary>
    internal virtual void OnEnterScene(Scene scene) { }

    /// <summary>Called after the destroy hooks, when the object leaves the running scene.</summary>
    internal virtual void OnLeaveScene(Scene scene) { }

    /// <summary>Called on a fresh copy made from a template, to reset run-time state that must not be shared.</summary>
    protected internal virtual void OnCloned(Component source) { }

    internal Component CloneRaw() => (Component)MemberwiseClone();

    // ---- conveniences ----

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Starts a timed routine; its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>Starts a timed routine by the name of a method of this component that takes no argument.</summary>
    public Routine StartRoutine(string methodName) => Scene.Routines.Start(this, MethodCache.InvokeRoutine(this, methodName));

    /// <summary>Calls a method of this component by name after a delay, then every period, in game time.</summary>
    public Routine RepeatCall(string methodName, float delay, float period) => Scene.Routines.Repeat(this, MethodCache.GetAction(this, methodName), delay, period);

    /// <summary>Calls a method of this component after a delay, then every period, in game time.</summary>
    public Routine RepeatCall(Action call, float delay, float period) => Scene.Routines.Repeat(this, call, delay, period);

    public override string ToString() => _owner == null ? GetType().Name : $"{GetType().Name} on {_owner}";
}
