namespace ParkingGame.Engine;

/// <summary>
/// One loaded scene: its objects, their components, its timed routines and its physics world.
/// Loading another scene destroys all of it.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _pendingStartSwap = new();
    private readonly ComponentList<MeshRenderer> _renderers = new(256);
    private readonly ComponentList<Camera> _cameras = new(4);
    private readonly ComponentList<Light> _lights = new(2);
    private readonly ComponentList<Canvas> _canvases = new(8);
    private readonly ComponentList<Rigidbody> _bodies = new(32);
    private readonly List<LaterScreen> _laterScreens = new();
    // Every live component by its type (ComponentTypeInfo.Index), each list in creation order: the finds by
    // type read these instead of walking every object.
    private readonly List<List<Component>?> _byType = new();
    private readonly List<ComponentTypeInfo> _typesHere = new();
    // For a type asked for (an exact type, a base class or an interface), the types of this scene that are one;
    // worked out again when a type new to the scene arrives.
    private readonly Dictionary<Type, List<Component>[]> _matching = new();
    private bool _needsCompaction;
    private int _creationCounter;
    private int _attachCounter;

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
        Routines = new RoutineScheduler(world.Time, world.Diagnostics);
        Physics = new PhysicsWorld(this);
    }

    public World World { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>False while the scene is being built; creation events run when it goes live.</summary>
    public bool IsLive { get; private set; }
    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<SceneObject> Objects => _objects;
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>
    /// Bumped whenever the make-up of the scene changes (an object or component comes or goes, is shown,
    /// hidden, enabled, disabled or moved to another parent) or a component marks a change that others lay
    /// out from (interface placements): what is worked out from the scene can be kept while it stays.
    /// </summary>
    public int ChangeVersion { get; private set; }

    internal void MarkChanged() => ChangeVersion++;

    // Per-type lists of what is shown, kept as components come, go, show and hide (see ComponentList).
    /// <summary>Shown mesh renderers, in creation order.</summary>
    public ComponentList<MeshRenderer> Renderers => _renderers;
    /// <summary>Shown cameras, in creation order (not by depth).</summary>
    public ComponentList<Camera> Cameras => _cameras;
    /// <summary>Shown lights, in creation order.</summary>
    public ComponentList<Light> Lights => _lights;
    /// <summary>Shown canvases, nested ones included, in creation order (not by sort order).</summary>
    public ComponentList<Canvas> Canvases => _canvases;
    /// <summary>Shown rigid bodies, in creation order.</summary>
    public ComponentList<Rigidbody> Bodies => _bodies;

    /// <summary>A screen that <paramref name="build"/> makes the first time it is opened (see <see cref="LaterScreen"/>).</summary>
    public LaterScreen BuildLater(Func<SceneObject> build)
    {
        var screen = new LaterScreen(build);
        _laterScreens.Add(screen);
        return screen;
    }

    /// <summary>Builds, hidden, every screen of the scene that waits to be opened first.</summary>
    public void BuildLaterScreens()
    {
        // A screen's build may ask for further screens later, so the list may grow meanwhile.
        for (int i = 0; i < _laterScreens.Count; i++) _ = _laterScreens[i].Screen;
    }

    /// <summary>Creates an object, under <paramref name="parent"/> when given (local pose zero).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name) { _creationIndex = _creationCounter++ };
        _objects.Add(o);
        ChangeVersion++;
        if (parent != null)
        {
            o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }
        else
        {
            _roots.Add(o);
            o._inRoots = true;
        }
        return o;
    }

    /// <summary>First active object with the tag, in creation order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (!o._destroyed && o.ActiveInHierarchy && o.CompareTag(tag)) return o;
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (var o in _objects)
            if (!o._destroyed && o.ActiveInHierarchy && o.CompareTag(tag)) results.Add(o);
    }

    /// <summary>Finds an object by a slash-separated path from a root object, active or not.</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r._destroyed || r.Name != rootName) continue;
            if (slash < 0) return r;
            var found = r.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All live components of a type, in creation order (active or not).</summary>
    public void FindComponents<T>(List<T> results) where T : class
    {
        var lists = Matching(typeof(T));
        int start = results.Count;
        foreach (var list in lists)
            foreach (var c in list)
                if (!c._destroyed) results.Add((T)(object)c);
        // Components of several types come together in creation order.
        if (lists.Length > 1 && results.Count - start > 1) results.Sort(start, results.Count - start, ByCreation<T>.Instance);
    }

    /// <summary>The first live component of a type in creation order (active or not), or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        Component? first = null;
        foreach (var list in Matching(typeof(T)))
            foreach (var c in list)
            {
                if (c._destroyed) continue;
                if (first == null || c._order < first._order) first = c;
                break;
            }
        return (T?)(object?)first;
    }

    /// <summary>The lists of this scene's components that are of type <paramref name="asked"/>.</summary>
    private List<Component>[] Matching(Type asked)
    {
        if (_matching.TryGetValue(asked, out var lists)) return lists;
        var found = new List<List<Component>>();
        foreach (var info in _typesHere)
            if (asked.IsAssignableFrom(info.Type)) found.Add(_byType[info.Index]!);
        lists = found.ToArray();
        _matching[asked] = lists;
        return lists;
    }

    /// <summary>Keeps <paramref name="c"/> in the list of its type, in creation order.</summary>
    private void ListByType(Component c)
    {
        var info = c._info;
        while (_byType.Count <= info.Index) _byType.Add(null);
        var list = _byType[info.Index];
        if (list == null)
        {
            list = _byType[info.Index] = new List<Component>();
            _typesHere.Add(info);
            _matching.Clear();
        }
        // Mostly the newest; a component added later to an older object goes in its place.
        if (list.Count == 0 || list[^1]._order < c._order) { list.Add(c); return; }
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid]._order < c._order) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, c);
    }

    private sealed class ByCreation<T> : IComparer<T> where T : class
    {
        public static readonly ByCreation<T> Instance = new();
        public int Compare(T? a, T? b) => ((Component)(object)a!)._order.CompareTo(((Component)(object)b!)._order);
    }

    // ---------- lifecycle ----------

    internal void Attach(SceneObject o, Component c)
    {
        if (o._destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {o.Name}.");
        c.SceneObject = o;
        c._info = World.ComponentTypes.Get(c.GetType());
        c._order = ((long)o._creationIndex << 32) | (uint)_attachCounter++;
        o._components.Add(c);
        ListByType(c);
        ChangeVersion++;
        if (c._info.HasUpdate) _updaters.Add(c);
        if (c._info.HasFixedUpdate) _fixedUpdaters.Add(c);
        if (c._info.HasLateUpdate) _lateUpdaters.Add(c);
        if (IsLive && o.ActiveInHierarchy) Wake(c);
    }

    /// <summary>Runs the creation events of everything built so far; the scene is live from now on.</summary>
    internal void GoLive()
    {
        IsLive = true;
        // Components added by creation events are woken by Attach; iterate over a snapshot.
        int count = _objects.Count;
        for (int i = 0; i < count; i++)
        {
            var o = _objects[i];
            if (o._destroyed || !o.ActiveInHierarchy) continue;
            for (int j = 0; j < o._components.Count; j++)
            {
                var c = o._components[j];
                if (!c._awoken && !c._destroyed) Wake(c);
            }
        }
    }

    private void Wake(Component c)
    {
        c._awoken = true;
        Call(c, static x => x.Awake(), "Awake");
        if (c._destroyed) return;
        if (c._enabled && c.SceneObject.ActiveInHierarchy)
        {
            SetShown(c, true);
            Call(c, static x => x.OnEnable(), "OnEnable");
        }
        if (!c._started) _pendingStart.Add(c);
    }

    internal void RefreshEnableState(Component c)
    {
        if (!IsLive || !c._awoken) return;
        bool shouldBe = c._enabled && !c._destroyed && c.SceneObject.ActiveInHierarchy;
        if (shouldBe == c._enableCalled) return;
        SetShown(c, shouldBe);
        if (shouldBe)
        {
            Call(c, static x => x.OnEnable(), "OnEnable");
            if (!c._started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
        }
        else Call(c, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>
    /// The one place where a component's enable event state changes, and with it its place in the per-type
    /// lists: a component is listed exactly while it has had its enable event and not its disable event.
    /// </summary>
    private void SetShown(Component c, bool shown)
    {
        c._enableCalled = shown;
        ChangeVersion++;
        switch (c._info.List)
        {
            case SceneListKind.Renderer: Toggle(_renderers, (MeshRenderer)c, shown); break;
            case SceneListKind.Camera: Toggle(_cameras, (Camera)c, shown); break;
            case SceneListKind.Light: Toggle(_lights, (Light)c, shown); break;
            case SceneListKind.Canvas: Toggle(_canvases, (Canvas)c, shown); break;
            case SceneListKind.Body: Toggle(_bodies, (Rigidbody)c, shown); break;
        }
    }

    private static void Toggle<T>(ComponentList<T> list, T c, bool shown) where T : Component
    {
        if (shown) list.Add(c); else list.Remove(c);
    }

    internal void UpdateRootMembership(SceneObject o)
    {
        ChangeVersion++; // a new parent
        // A child made under its parent was never a root: nothing to search for (a scene builds thousands).
        bool root = o.Transform.Parent == null && !o._destroyed;
        if (root == o._inRoots) return;
        if (root) _roots.Add(o);
        else _roots.Remove(o);
        o._inRoots = root;
    }

    internal void RefreshHierarchyActive(SceneObject o)
    {
        bool parentActive = o.Parent == null || o.Parent.ActiveInHierarchy;
        SetHierarchyActive(o, parentActive && o.ActiveSelf);
    }

    private void SetHierarchyActive(SceneObject o, bool active)
    {
        if (o._activeInHierarchy != active)
        {
            o._activeInHierarchy = active;
            ChangeVersion++;
            if (IsLive)
            {
                for (int j = 0; j < o._components.Count; j++)
                {
                    var c = o._components[j];
                    if (c._destroyed) continue;
                    if (active && !c._awoken) Wake(c);
                    else RefreshEnableState(c);
                }
            }
        }
        // Indexed, not foreach over the read-only list, which would box its enumerator on every show or hide.
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            SetHierarchyActive(child, active && child.ActiveSelf);
        }
    }

    internal void DestroyObject(SceneObject o)
    {
        if (o._destroyed) return;
        // Children first, so that every component sees its parents alive in its destruction event.
        for (int i = o.Transform.ChildCount - 1; i >= 0; i--)
            DestroyObject(o.Transform.GetChild(i).SceneObject);
        for (int j = o._components.Count - 1; j >= 0; j--)
            DestroyComponent(o._components[j]);
        o._destroyed = true;
        ChangeVersion++;
        _needsCompaction = true;
    }

    internal void DestroyComponent(Component c)
    {
        if (c._destroyed) return;
        if (c._enableCalled)
        {
            SetShown(c, false);
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
        c._destroyed = true;
        ChangeVersion++;
        Routines.StopAll(c);
        if (c._awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        _needsCompaction = true;
    }

    /// <summary>Destroys everything: the scene is being replaced.</summary>
    internal void Unload()
    {
        for (int i = _roots.Count - 1; i >= 0; i--) DestroyObject(_roots[i]);
        for (int i = _objects.Count - 1; i >= 0; i--) DestroyObject(_objects[i]);
        Routines.Dispose();
        Physics.Dispose();
        IsUnloaded = true;
    }

    // ---------- frame steps ----------

    internal void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Starts may add components (and so new pending starts): take the current batch only.
        _pendingStartSwap.Clear();
        _pendingStartSwap.AddRange(_pendingStart);
        _pendingStart.Clear();
        for (int i = 0; i < _pendingStartSwap.Count; i++)
        {
            var c = _pendingStartSwap[i];
            if (c._destroyed || c._started) continue;
            if (!c.IsActiveAndEnabled) { _pendingStart.Add(c); continue; }
            c._started = true;
            Call(c, static x => x.Start(), "Start");
        }
        _pendingStartSwap.Clear();
    }

    internal void RunFixedUpdate() => Run(_fixedUpdaters, FrameCall.FixedUpdate);
    internal void RunUpdate() => Run(_updaters, FrameCall.Update);
    internal void RunLateUpdate() => Run(_lateUpdaters, FrameCall.LateUpdate);

    private enum FrameCall : byte { FixedUpdate, Update, LateUpdate }

    /// <summary>One of the per-frame calls, for every started, enabled, shown component that has it.</summary>
    private void Run(List<Component> list, FrameCall call)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c._started || !c._enabled || c._destroyed || !c.SceneObject._activeInHierarchy) continue;
            try
            {
                switch (call)
                {
                    case FrameCall.FixedUpdate: c.FixedUpdate(); break;
                    case FrameCall.Update: c.Update(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception ex)
            {
                string what = call switch
                {
                    FrameCall.FixedUpdate => ".FixedUpdate",
                    FrameCall.Update => ".Update",
                    _ => ".LateUpdate",
                };
                World.Diagnostics.Exception(c + what, ex);
            }
        }
    }

    /// <summary>Drops destroyed objects and components from the lists (end of frame).</summary>
    internal void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        _updaters.RemoveAll(static c => c._destroyed);
        _fixedUpdaters.RemoveAll(static c => c._destroyed);
        _lateUpdaters.RemoveAll(static c => c._destroyed);
        _pendingStart.RemoveAll(static c => c._destroyed);
        foreach (var o in _objects)
            if (o._destroyed && o.Transform.Parent != null && !o.Transform.Parent.SceneObject._destroyed)
                o.Transform.DetachFromParent();
        _objects.RemoveAll(static o => o._destroyed);
        _roots.RemoveAll(static o =>
        {
            if (!o._destroyed) return false;
            o._inRoots = false;
            return true;
        });
        foreach (var o in _objects)
            o._components.RemoveAll(static c => c._destroyed);
        foreach (var info in _typesHere)
            _byType[info.Index]!.RemoveAll(static c => c._destroyed);
    }

    /// <summary>Calls one event of one component; an exception ends that handler only.</summary>
    internal void Call(Component c, Action<Component> action, string what)
    {
        try { action(c); }
        catch (Exception ex) { World.Diagnostics.Exception($"{c}.{what}", ex); }
    }

    public override string ToString() => Name;
}
