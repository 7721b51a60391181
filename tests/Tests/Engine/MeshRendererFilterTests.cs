using ParkingGame.Engine;

namespace ParkingGame.Tests.Engine;

/// <summary>The renderer keeps its mesh filter between frames; a stale one would draw a mesh that is gone.</summary>
public class MeshRendererFilterTests
{
    [Fact]
    public void A_renderer_finds_its_filter_again_once_the_old_one_is_destroyed_or_a_first_one_is_added()
    {
        var world = new World(new SceneList().Add("s", _ => { }));
        world.Start();
        var o = world.ActiveScene!.CreateObject("Model");
        var renderer = o.AddComponent<MeshRenderer>();
        Assert.Null(renderer.Filter);

        var first = o.AddComponent<MeshFilter>();
        first.Mesh = Primitives.Box(System.Numerics.Vector3.One);
        Assert.Same(first, renderer.Filter);

        Component.Destroy(first);
        world.Update(1f / 60f); // destruction takes effect at the frame's end
        var second = o.AddComponent<MeshFilter>();
        second.Mesh = Primitives.Sphere(1f);
        Assert.Same(second, renderer.Filter);
        Assert.Same(second.Mesh, renderer.Filter!.Mesh);
    }
}
