using ParkingGame.Engine;

namespace ParkingGame.Desktop.Ui;

/// <summary>Draws the interface widgets of the active scene over the 3D view.</summary>
public sealed class UiLayer
{
    private readonly World _world;

    public UiLayer(World world) { _world = world; }

    /// <summary>Loads the font; called once the window is open.</summary>
    public void Load() { }

    /// <summary>Draws the widgets; called inside the frame's drawing after the 3D pass.</summary>
    public void Draw(int screenWidth, int screenHeight) { _ = _world; }

    public void Unload() { }
}
