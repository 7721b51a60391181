using System.Numerics;
using ParkingGame.Cameras;
using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.Modes;
using ParkingGame.Menus;
using ParkingGame.Sounds;

namespace ParkingGame.Aids;

/// <summary>What the level scene gets from <see cref="DrivingAids.Build"/>.</summary>
public sealed class AidParts
{
    public GearLever Lever = null!;
    public ParkingSensors Sensors = null!;
}

/// <summary>
/// Puts the driving aids into a level scene: the gear lever and the parking sensors on the player's car, and
/// their pieces of the HUD (sensor bars on the left, the lever's letters beside the speed gauge), placed
/// clear of the middle of the screen where the car is.
/// </summary>
public static class DrivingAids
{
    /// <param name="countdown">The park countdown's box: moved off the car when it would cover it.</param>
    /// <param name="beginnerLevel">For the beginners' mode, the level its hints are for (-1 elsewhere); read at start.</param>
    /// <remarks>The sensor bars and the gear lever go on <paramref name="carPanels"/>, the driving screen's group of the car's own read-outs.</remarks>
    public static AidParts Build(Scene scene, CarParts car, SceneObject hud, SceneObject carPanels, CameraSwitcher cameras,
        SmoothFollow follow, SceneObject? countdown, Func<int> beginnerLevel)
    {
        DriveKeys.Apply(scene.World);
        var parts = new AidParts();
        var root = car.Root;
        var controller = car.Controller!;
        parts.Lever = root.AddComponent<GearLever>(l => l.car = controller);

        var sound = scene.CreateObject("SensorSound", root);
        var beeper = sound.AddComponent<AudioSource>(a => { a.SpatialBlend = 0; a.Volume = 0.8f; });
        var steady = sound.AddComponent<AudioSource>(a => { a.SpatialBlend = 0; a.Volume = 0.6f; a.Clip = SoundBank.SensorHold; a.Loop = true; });
        parts.Sensors = root.AddComponent<ParkingSensors>(s => { s.car = controller; s.beeper = beeper; s.steady = steady; });

        var sensorPanel = SensorPanel(carPanels, parts.Sensors);
        GearPanel(carPanels, parts.Lever);

        // The rear camera: low over the rear bumper, looking back and down.
        var rear = scene.CreateObject("RearCamera", root);
        rear.Transform.LocalPosition = new Vector3(0, 1.05f, -CarBuilder.SizeZ / 2 + 0.05f);
        rear.Transform.LocalRotation = Mathx.Euler(32f, 180f, 0f);
        var rearCamera = rear.AddComponent<Camera>(c => { c.FieldOfView = 75f; c.Depth = 5; c.NearClip = 0.05f; c.Rect = RearView.Viewport; c.Mirrored = true; });
        rearCamera.Enabled = false;
        hud.AddComponent<RearView>(v => { v.car = controller; v.camera = rearCamera; });

        hud.AddComponent<SpotArrow>(a => { a.car = controller; a.cameras = cameras; });
        hud.AddComponent<Minimap>(m => { m.car = controller; m.below = sensorPanel.GetComponent<UiRect>(); });

        // The park hint: under the clock, clear of the car.
        var hint = UiBuilder.Panel(hud, "ParkHint", UiPlace.At(UiAnchor.Top, 0, -78, 460, 44), UiStyle.Panel);
        hint.AddComponent<GrowWithText>();
        var hintText = UiBuilder.Label(hint, "Text", "", UiPlace.Center(0, 0, 450, 36), 22, Palette.Gold, bold: true).FilledByCode();
        hint.SetActive(false);
        hud.AddComponent<ParkHint>(h => { h.car = controller; h.text = hintText; h.panel = hint; });

        SteeringPanel(controller);
        Hints(hud, beginnerLevel);
        var clear = hud.AddComponent<KeepClearOfCar>(k => { k.car = controller; k.cameras = cameras; });
        // Over the car first; below it, just over the gauge, when the car stands there.
        if (countdown?.GetComponent<UiRect>() is { } box) clear.boxes.Add((box, box.AnchoredPosition, new Vector2(box.AnchoredPosition.X, -235f)));
        if (hint.GetComponent<UiRect>() is { } h2) clear.boxes.Add((h2, h2.AnchoredPosition, h2.AnchoredPosition + new Vector2(0, -480f)));
        hud.AddComponent<ComfortChoices>(c => { c.follow = follow; c.hud = hud; });
        return parts;
    }

    /// <summary>The steering choices; the on-screen wheel sits where the two steering buttons are and shows instead of them.</summary>
    private static void SteeringPanel(CarController controller)
    {
        var controls = controller.controls;
        var group = controls?.SceneObject;
        var steering = (group ?? controller.SceneObject).AddComponent<SteeringAids>(s =>
        {
            s.controls = controls;
            s.leftButton = controls?.left?.SceneObject;
            s.rightButton = controls?.right?.SceneObject;
        });
        controller.inputFilter = steering;
        if (group == null) return;
        var wheel = UiBuilder.Button(group, "SteeringWheel", "", UiPlace.At(UiAnchor.BottomLeft, 60, 25, 170, 170), colour: Palette.Pedal);
        wheel.SceneObject.GetComponent<Image>()!.Rounding = 85;
        UiBuilder.Panel(wheel.SceneObject, "Hub", UiPlace.Center(0, 0, 56, 56), UiStyle.DialogPanel, 28).GetComponent<Image>()!.RaycastTarget = false;
        var knob = UiBuilder.Panel(wheel.SceneObject, "Knob", UiPlace.Center(0, 52, 30, 30), Palette.Accent, 15);
        knob.GetComponent<Image>()!.RaycastTarget = false;
        steering.wheel = wheel;
        steering.wheelKnob = knob.GetComponent<UiRect>();
        wheel.SceneObject.SetActive(false);
    }

    private static void Hints(SceneObject hud, Func<int> level)
    {
        // Above the steering buttons and the brake pedal, which reach 185 up from the bottom under its ends.
        var panel = UiBuilder.Panel(hud, "BeginnerHint", UiPlace.At(UiAnchor.Bottom, 0, 200, 640, 64), UiStyle.DialogPanel);
        panel.AddComponent<GrowWithText>();
        var text = UiBuilder.Label(panel, "Text", "", UiPlace.Fill(16, 4, 110, 4), 21, align: TextAlign.Left).FilledByCode();
        var hints = hud.AddComponent<BeginnerHints>(h => { h.panel = panel; h.text = text; h.levelOf = level; });
        UiBuilder.Button(panel, "OK", "OK", UiPlace.At(UiAnchor.Right, -10, 0, 84, 46), hints.Close, UiStyle.ButtonGo, 20).Translated("ui.OK");
        panel.SetActive(false);
    }

    private static SceneObject SensorPanel(SceneObject hud, ParkingSensors sensors)
    {
        var panel = UiBuilder.Panel(hud, "Sensors", UiPlace.At(UiAnchor.Left, 20, -70, 110, 186), UiStyle.Panel);
        UiBuilder.Panel(panel, "Car", UiPlace.Center(0, 0, 38, 70), UiStyle.SubtleText, 8).GetComponent<Image>()!.RaycastTarget = false;
        var bars = hud.AddComponent<SensorBars>(b => { b.sensors = sensors; b.panel = panel; });
        for (int i = 0; i < ParkingSensors.Count; i++)
        {
            bool front = i < ParkingSensors.PerEnd;
            float x = ((i % ParkingSensors.PerEnd) - 1) * 30f;
            for (int k = 0; k < 3; k++)
            {
                float y = (front ? 1 : -1) * (46 + k * 15);
                var seg = UiBuilder.Image(panel, "Bar" + i + "_" + k, UiPlace.Center(x, y, 26, 11), colour: Palette.SensorUnlit, rounding: 3);
                seg.RaycastTarget = false;
                bars.segments[i * 3 + k] = seg;
            }
        }
        return panel;
    }

    private static void GearPanel(SceneObject hud, GearLever lever)
    {
        // Right of the speed gauge, left of the pedals.
        var strip = UiBuilder.Panel(hud, "GearLever", UiPlace.At(UiAnchor.Bottom, 205, 13, 150, 64), UiStyle.Panel);
        var gears = hud.AddComponent<GearStrip>(g => { g.lever = lever; g.strip = strip; });
        string[] names = { "P", "R", "N", "D" };
        Action[] picks = { lever.SelectPark, lever.SelectReverse, lever.SelectNeutral, lever.SelectDrive };
        for (int i = 0; i < 4; i++)
            gears.letters[i] = UiBuilder.Button(strip, "Gear" + names[i], names[i], UiPlace.At(UiAnchor.Left, 6 + i * 35.5f, 0, 32, 52), picks[i], Palette.Pedal, 24).Sign();
        var refused = UiBuilder.Panel(hud, "GearRefused", UiPlace.At(UiAnchor.Bottom, 0, 135, 340, 40), Palette.Alert);
        refused.AddComponent<GrowWithText>();
        UiBuilder.Label(refused, "Text", GearStrip.RefusedText, UiPlace.Center(0, 0, 330, 32), 20).Translated("ui.Slow down to change gear");
        refused.SetActive(false);
        gears.refused = refused;
        var toDrive = UiBuilder.Panel(hud, "GearToDrive", UiPlace.At(UiAnchor.Bottom, 0, 135, 520, 40), UiStyle.DialogPanel);
        toDrive.AddComponent<GrowWithText>();
        gears.toDriveText = UiBuilder.Label(toDrive, "Text", "", UiPlace.Center(0, 0, 510, 32), 20, Palette.Gold).FilledByCode();
        toDrive.SetActive(false);
        gears.toDrive = toDrive;
        strip.SetActive(false);
    }
}
