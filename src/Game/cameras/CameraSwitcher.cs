using System.Runtime.CompilerServices;
using ParkingGame.Engine;

namespace ParkingGame.Cameras;

/// <summary>
/// Cycles the level's camera rigs: the chase camera first, then the others in the order of <see cref="rigs"/>.
/// Only the chosen rig's object is active, so a rig's own components (and a "MainCamera" tag on each rig)
/// only ever act for the camera in use. The key C and any button bound to <see cref="Next"/> move to the
/// next rig; the choice holds for the rest of the session (it survives retries and level changes, and is
/// not stored between runs). Put this on an object that is not itself one of the rigs.
/// </summary>
public sealed class CameraSwitcher : Component
{
    /// <summary>The rigs to cycle through; the first is the default (the chase camera).</summary>
    public List<SceneObject> rigs = new();

    /// <summary>Key that moves to the next rig.</summary>
    public Key switchKey = Key.C;
    /// <summary>An action of the input's key bindings that moves to the next rig too (the player's own key); none by default.</summary>
    public int switchAction = KeyBindings.None;

    private int _active = -1;

    // The session's choice, per running game. Keyed by the world so that separate games in one process
    // (tests run side by side) do not share it; the entry goes with the world.
    private static readonly ConditionalWeakTable<World, SessionChoice> Choices = new();

    private sealed class SessionChoice
    {
        public string? RigName;
    }

    /// <summary>Index in <see cref="rigs"/> of the rig in use, or -1 when there is none.</summary>
    public int ActiveIndex => _active;

    /// <summary>The rig in use, or null.</summary>
    public SceneObject? ActiveRig => _active >= 0 && _active < rigs.Count ? rigs[_active] : null;

    protected override void Awake()
    {
        // Show the remembered rig from the first frame on, so no other camera ever starts.
        string? remembered = Choices.TryGetValue(World, out var choice) ? choice.RigName : null;
        int index = remembered == null ? -1 : IndexOfName(remembered);
        if (index < 0) index = NextUsable(-1);
        Show(index);
    }

    protected override void Update()
    {
        if ((switchKey != Key.None && Input.GetKeyDown(switchKey)) || Input.Bindings.Pressed(Input, switchAction)) Next();
    }

    /// <summary>Moves to the next rig (bound to the on-screen camera button).</summary>
    public void Next()
    {
        int index = NextUsable(_active);
        if (index < 0) return;
        Show(index);
        Choices.GetOrCreateValue(World).RigName = rigs[index].Name;
    }


    private void Show(int index)
    {
        _active = index;
        // Hide first, so two rigs are never shown together.
        for (int i = 0; i < rigs.Count; i++)
            if (i != index && Usable(i)) rigs[i].SetActive(false);
        if (index >= 0) rigs[index].SetActive(true);
    }

    private int NextUsable(int from)
    {
        int n = rigs.Count;
        for (int step = 1; step <= n; step++)
        {
            int i = ((from + step) % n + n) % n;
            if (Usable(i)) return i;
        }
        return -1;
    }

    private int IndexOfName(string name)
    {
        for (int i = 0; i < rigs.Count; i++)
            if (Usable(i) && rigs[i].Name == name) return i;
        return -1;
    }

    private bool Usable(int i) => rigs[i] != null && !rigs[i].IsDestroyed;
}

/// <summary>
/// Shows <see cref="shown"/> only while the switcher's rig in use is <see cref="rig"/>: a thing made for one
/// view (a marker over the car for the top view) that would stand in the way in the others.
/// </summary>
public sealed class OnlyInView : Component
{
    public CameraSwitcher? cameras;
    public SceneObject? rig;
    public SceneObject? shown;

    protected override void LateUpdate()
    {
        if (cameras == null || shown == null) return;
        bool on = rig != null && ReferenceEquals(cameras.ActiveRig, rig);
        if (shown.ActiveSelf != on) shown.SetActive(on);
    }
}
