using ParkingGame.Engine;

namespace ParkingGame.Tests.Scenes;

/// <summary>What a player does with the interface, for the scene tests: click a shown button, wait for a scene.</summary>
public static class PlayerSteps
{
    public static void PointerClick(HeadlessHost host, string caption)
    {
        host.Step(); // a screen shown by the last click is laid out before the player aims at it
        var buttons = new List<Button>();
        host.Scene.FindComponents(buttons);
        var button = buttons.FirstOrDefault(b => b.IsActiveAndEnabled && b.Interactable && b.Caption == caption);
        Assert.True(button != null, $"no shown button \"{caption}\" in {host.World.ActiveSceneName}");
        var at = button!.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center;
        host.Input.MousePosition = at;
        host.Step();
        host.Input.MousePosition = at;
        host.Input.SetMouseButton(0, true);
        host.Step();
        host.Input.MousePosition = at;
        host.Input.SetMouseButton(0, false);
        host.Step();
    }

    public static void WaitForScene(HeadlessHost host, string name)
    {
        Assert.True(host.RunUntil(() => host.World.ActiveSceneName == name, 600), $"scene {name} never loaded (now {host.World.ActiveSceneName})");
        host.RunFrames(5); // its components start and the car settles
    }
}
