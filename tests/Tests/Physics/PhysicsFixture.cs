using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Physics;

/// <summary>One trigger or collision event as a probe saw it, with the physics step it came in.</summary>
public readonly record struct Seen(int Step, string Kind, string Other, string Tag);

/// <summary>Records the trigger and collision events of its object.</summary>
public sealed class Probe : Component
{
    public readonly List<Seen> Events = new();
    public string? LastCollisionObject;
    private int StepNo => (int)MathF.Round(Time.FixedTime / Time.FixedDeltaTime);
    protected internal override void OnTriggerEnter(Collider other) => Events.Add(new(StepNo, "enter", other.Name, other.Tag));
    protected internal override void OnTriggerStay(Collider other) => Events.Add(new(StepNo, "stay", other.Name, other.Tag));
    protected internal override void OnTriggerExit(Collider other) => Events.Add(new(StepNo, "exit", other.Name, other.Tag));
    protected internal override void OnCollisionEnter(Collision c)
    {
        Events.Add(new(StepNo, "hit", c.Collider.Name, c.Tag));
        LastCollisionObject = c.SceneObject.Name;
    }

    public IEnumerable<Seen> Of(string kind, string? other = null) => Events.Where(e => e.Kind == kind && (other == null || e.Other == other));
}

/// <summary>Moves its object by a fixed step along X in every physics step (a traffic car driven by its transform).</summary>
public sealed class Slider : Component
{
    public Vector3 PerStep;
    protected internal override void FixedUpdate() => Transform.Position += PerStep;
}

public static class PhysicsFixture
{
    /// <summary>A started host with one scene built by <paramref name="build"/>; one physics step per frame.</summary>
    public static HeadlessHost Run(Action<Scene> build)
    {
        var host = new HeadlessHost(new SceneList().Add("physics", build), frameTime: 0.01f);
        host.Start();
        return host;
    }

    public static SceneObject Box(Scene s, string name, Vector3 pos, Vector3 size, bool trigger = false, SceneObject? parent = null, string tag = "Untagged")
    {
        var o = s.CreateObject(name, parent);
        o.Tag = tag;
        if (parent == null) o.Transform.Position = pos; else o.Transform.LocalPosition = pos;
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        return o;
    }

    public static SceneObject Floor(Scene s, float top = 0f) => Box(s, "Floor", new Vector3(0, top - 0.5f, 0), new Vector3(100, 1, 100));
}
