using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.Preferences;

namespace ParkingGame.Replays;

/// <summary>What a level scene adds for recording attempts: the recorder and the ghost of the best run.</summary>
public static class AttemptPieces
{
    /// <summary>The ghost's colour: a pale blue the player's car never has, mostly see-through.</summary>
    public static readonly Color GhostColour = new(0.55f, 0.8f, 1f, 0.45f);

    public static AttemptRecorder Add(Scene scene, SceneObject managerObject, CarController car, ParkingManagerBase manager)
    {
        var recorder = managerObject.AddComponent<AttemptRecorder>(r => { r.car = car; r.manager = manager; });
        var ghost = Ghost(scene, "GhostCar", GhostColour);
        managerObject.AddComponent<GhostCar>(g => { g.recorder = recorder; g.manager = manager; g.body = ghost; });
        return recorder;
    }

    /// <summary>A see-through shell of the car in <paramref name="colour"/>, casting no shadow.</summary>
    public static SceneObject Ghost(Scene scene, string name, Color colour)
    {
        var ghost = scene.CreateObject(name);
        var body = scene.CreateObject("Body", ghost);
        body.AddComponent<MeshFilter>(f => f.Mesh = CarShapes.PaintShell(CarShapes.Saloon));
        body.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMaterial = new Material { Name = name, Color = colour };
            r.CastShadows = false;
        });
        return ghost;
    }
}

/// <summary>The pause menu's switch for the ghost of the best run; its caption says whether the ghost is on.</summary>
public sealed class GhostToggle : Component
{
    public const string OnCaption = "Ghost: on", OffCaption = "Ghost: off";

    public Label? caption;

    public void Toggle()
    {
        GhostCar.Set(World, !GameSettings.Ghost.Read(Prefs));
        ShowCaption();
    }

    protected override void OnEnable() => ShowCaption();

    private void ShowCaption()
    {
        if (caption == null) return;
        caption.Text = Translate.Text(Scene, GameSettings.Ghost.Read(Prefs) ? ReplayTexts.GhostOn : ReplayTexts.GhostOff);
    }

    /// <summary>The switch as a small button on <paramref name="panel"/>.</summary>
    public static Button Add(SceneObject panel, UiPlace place)
    {
        var toggle = panel.AddComponent<GhostToggle>();
        var button = UiBuilder.Button(panel, "GhostToggle", OnCaption, place, toggle.Toggle, fontSize: 22).FilledByCode();
        toggle.caption = button.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        return button;
    }
}
