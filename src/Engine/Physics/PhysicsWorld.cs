using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CoinPusher.Engine;

/// <summary>
/// The scene's rigid-body world. Colliders and rigid bodies register themselves when their object
/// enters the scene; bodies are built lazily (before the next step or query), so a rigid body and
/// the colliders of its hierarchy end up in one body whatever order they arrived in.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Scene _scene;
    private readonly World _world;
    private readonly uint[] _layerMasks = new uint[32];

    // Reused scratch so steps and queries allocate nothing.
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<RigidBodyShape> _scratchShapes = new();
    private readonly List<Arbiter> _scratchArbiters = new();
    private readonly List<IDynamicTreeProxy> _queryHits = new();
    private readonly SphereShape _probe = new(1f);
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private int _rayMask;
    private int _queryStamp;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World
        {
            SubstepCount = PhysicsSettings.Substeps,
            SolverIterations = (PhysicsSettings.SolverIterations, PhysicsSettings.RelaxationIterations),
            CcdIterations = PhysicsSettings.CcdIterations,
            EnableAuxiliaryContactPoints = PhysicsSettings.AuxiliaryContactPoints,
            Gravity = new JVector(0, -9.81f, 0),
        };
        _world.BroadPhaseFilter = new PairFilter(this);
        // Workers stay hot from one step of a frame to the next and rest once the frame's steps are done.
        _world.ThreadModel = PhysicsSettings.WorkersSpinWithinFrame ? World.ThreadModelType.Persistent : World.ThreadModelType.Regular;
        scene.AddSystem(new WorkerRest(this));
        Array.Fill(_layerMasks, uint.MaxValue);
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        _rayPre = RayPre;
    }

    /// <summary>The library's world, for the benchmark and tests of this layer only.</summary>
    internal World JitterWorld => _world;

    /// <summary>Null: one thread for few awake bodies, the worker pool for many. True/false force it.</summary>
    internal bool? MultiThreadOverride { get; set; }

    /// <summary>Awake bodies from which a step runs on the worker pool; the physics bench tries others side by side.</summary>
    internal int MultiThreadMinBodies { get; set; } = PhysicsSettings.MultiThreadMinBodies;

    /// <summary>
    /// Reproducible stepping: the same scene given the same inputs gives bit-identical poses, run after
    /// run. One thread, the library's deterministic solve order, and contact hooks in a fixed order.
    /// Slower; for replays and tests.
    /// </summary>
    public bool Deterministic
    {
        get => _deterministic;
        set
        {
            _deterministic = value;
            _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }
    private bool _deterministic;

    /// <summary>Whether the last step ran on the worker pool.</summary>
    internal bool LastStepMultiThreaded { get; private set; }

    /// <summary>Steps taken so far.</summary>
    internal long StepCount => _stepCount;

    /// <summary>Stopwatch ticks spent inside the library's step, for the benchmark to tell our cost from its.</summary>
    internal long LibraryStepTicks { get; private set; }

    /// <summary>When set, the library's per-stage timings of every step are added to it (benchmark only).</summary>
    internal double[]? LibraryStageSums { get; set; }

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Simulated bodies, static ones included.</summary>
    public int BodyCount { get { Flush(); return _bodies.Count; } }

    /// <summary>Bodies the simulation has not put to sleep (static bodies never count).</summary>
    public int AwakeBodyCount => _world.RigidBodies.ActiveCount;

    /// <summary>Layers that ray casts see unless told otherwise: all but <see cref="PhysicsLayers.RayCastHidden"/>.</summary>
    public const int DefaultRaycastLayers = ~((1 << PhysicsLayers.RayCastHidden) | (1 << PhysicsLayers.HiddenBarrier));

    /// <summary>Whether bodies on two layers collide (all pairs do at first).</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (collide)
        {
            _layerMasks[layerA] |= 1u << layerB;
            _layerMasks[layerB] |= 1u << layerA;
        }
        else
        {
            _layerMasks[layerA] &= ~(1u << layerB);
            _layerMasks[layerB] &= ~(1u << layerA);
        }
        // Pairs that may now touch must not stay asleep through each other.
        foreach (var b in _bodies) if (b.IsDynamic) b.Wake();
    }

    public bool LayersCollide(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return (_layerMasks[layerA] & (1u << layerB)) != 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(name, layer, "physics layers are 0 to 31");
    }
}
