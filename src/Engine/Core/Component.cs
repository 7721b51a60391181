using System.Collections;

namespace ParkingGame.Engine;

/// <summary>
/// A piece of behaviour attached to a scene object. The engine calls the event methods at fixed points of
/// the frame: <see cref="Awake"/> at creation, <see cref="Start"/> once before the first update, then
/// <see cref="FixedUpdate"/> each physics step, <see cref="Update"/> each frame, <see cref="LateUpdate"/>
/// after all updates, the trigger and collision events after each physics step, and <see cref="OnDestroy"/>.
/// A disabled component gets no frame, physics-step or after-update calls, but its timed routines go on.
/// </summary>
public abstract class Component
{
    internal bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _destroyed;
    internal bool _enableCalled;
    internal List<RoutineState>? _routines;
    internal ComponentTypeInfo _info = null!;
    /// <summary>Creation order within the scene: the object's creation index, then the order of adding.</summary>
    internal long _order;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public World World => SceneObject.Scene.World;
    public GameTime Time => SceneObject.Scene.World.Time;
    public InputState Input => SceneObject.Scene.World.Input;
    public PreferenceStore Prefs => SceneObject.Scene.World.Prefs;
    public DebugLog Debug => SceneObject.Scene.World.Log;
    public string Tag => SceneObject.Tag;
    public string Name => SceneObject.Name;

    /// <summary>Enabled flag. Turning it off stops frame, physics-step and after-update calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || _destroyed) return;
            _enabled = value;
            SceneObject.Scene.RefreshEnableState(this);
        }
    }

    /// <summary>True while the component is enabled, not destroyed, and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !_destroyed && SceneObject.ActiveInHierarchy;

    public bool IsDestroyed => _destroyed;
    public bool HasStarted => _started;

    /// <summary>Creation: before any component of the scene starts.</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Once, before the first update. Start a timed routine here to run its first stretch at once.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a timed routine owned by this component; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => SceneObject.Scene.Routines.Start(this, routine);

    /// <summary>Stops one routine that this component started. A finished or foreign routine is ignored.</summary>
    public void StopRoutine(Routine routine)
    {
        if (routine.IsRunning && routine.State!.Owner == this) SceneObject.Scene.Routines.Stop(routine.State);
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => SceneObject.Scene.Routines.StopAll(this);

    /// <summary>Destroys a scene object (with its children and components).</summary>
    public static void Destroy(SceneObject obj) => obj.Destroy();

    /// <summary>Destroys a single component: it loses its events and its routines.</summary>
    public static void Destroy(Component component) => component.SceneObject.Scene.DestroyComponent(component);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}

/// <summary>Which event methods a component type overrides; the frame loop only calls those.</summary>
internal sealed class ComponentTypeInfo
{
    public bool HasUpdate, HasFixedUpdate, HasLateUpdate, HasTrigger, HasCollision;
    /// <summary>The type, and its number in the world (the scenes keep their components by type under it).</summary>
    public Type Type = null!;
    public int Index;
    /// <summary>Which of the scene's per-type lists the type belongs to.</summary>
    public SceneListKind List;

    /// <summary>
    /// What each component type overrides, worked out once per type. Each world keeps its own, so worlds on
    /// different threads (tests run side by side) share nothing and no lock is needed; a world only ever runs
    /// on one thread.
    /// </summary>
    internal sealed class Cache
    {
        private readonly Dictionary<Type, ComponentTypeInfo> _byType = new();

        public ComponentTypeInfo Get(Type t)
        {
            if (_byType.TryGetValue(t, out var info)) return info;
            info = new ComponentTypeInfo
            {
                Type = t,
                Index = _byType.Count,
                HasUpdate = Overrides(t, nameof(Component.Update)),
                HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate)),
                HasLateUpdate = Overrides(t, nameof(Component.LateUpdate)),
                HasTrigger = Overrides(t, nameof(Component.OnTriggerEnter)) || Overrides(t, nameof(Component.OnTriggerStay)) || Overrides(t, nameof(Component.OnTriggerExit)),
                HasCollision = Overrides(t, nameof(Component.OnCollisionEnter)),
                List = ListOf(t),
            };
            _byType[t] = info;
            return info;
        }
    }

    private static SceneListKind ListOf(Type t) =>
        typeof(MeshRenderer).IsAssignableFrom(t) ? SceneListKind.Renderer
        : typeof(Camera).IsAssignableFrom(t) ? SceneListKind.Camera
        : typeof(Light).IsAssignableFrom(t) ? SceneListKind.Light
        : typeof(Canvas).IsAssignableFrom(t) ? SceneListKind.Canvas
        : typeof(Rigidbody).IsAssignableFrom(t) ? SceneListKind.Body
        : SceneListKind.None;

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

/// <summary>The scene's per-type lists (<see cref="Scene.Renderers"/> and the others).</summary>
internal enum SceneListKind : byte { None, Renderer, Camera, Light, Canvas, Body }
