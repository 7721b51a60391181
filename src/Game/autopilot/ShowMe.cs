using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;
using ParkingGame.Level;
using ParkingGame.Modes;
using ParkingGame.Replays;

namespace ParkingGame.Autopilot;

/// <summary>
/// "Show me": the autopilot parks the current level as a demonstration, on a copy of the level that keeps
/// nothing (<see cref="LevelCopy"/>), driving through the input from the level's start; then the player is put
/// back where they were.
/// </summary>
public sealed class ShowMe : CopyDriver
{
    public const string Caption = "Show me";
    public const string BannerText = "The autopilot shows how: nothing is kept or paid";
    public const string ParkedText = "Parked! Back to your attempt in a moment";
    public const string StoppedText = "The autopilot stopped. Back to your attempt in a moment";
    private static readonly NoticeWording WhyLever = new("autopilot.why.lever", "it drives the automatic gearbox, and the gear lever is chosen in the settings");
    private static readonly TextKey BannerWords = new("autopilot.showme.banner", BannerText);
    private static readonly TextKey ParkedWords = new("autopilot.banner.parked", ParkedText);
    private static readonly TextKey StoppedWords = new("autopilot.banner.stopped", StoppedText);

    private AutopilotDriver? _driver;

    /// <summary>Starts the demonstration of the level the world shows; false (with a notice saying why) when it can't.</summary>
    public static bool Begin(World world)
    {
        var scene = world.ActiveScene;
        if (scene == null || LevelCopy.Of(world).Now != LevelCopy.Phase.None) return false;
        var found = LevelSetup.Find(scene);
        if (found == null) return false;
        var car = found.Value.Car;
        if (car.Model.SelectedGear != null)
        {
            world.Diagnostics.Notify(AutopilotTexts.CantShowBecause(WhyLever));
            return false;
        }
        return LevelCopy.Begin(world, new ShowMe());
    }

    public override bool Begin(LevelCopyDirector director)
    {
        var world = director.World;
        var car = director.car!;
        var found = LevelSetup.Find(director.Scene);
        if (found == null) return false;
        var drive = new LevelDrive(director.Scene, found.Value.Level, car);
        var plan = drive.Plan(AutopilotDriver.PoseOf(car));
        if (plan.Path == null)
        {
            director.Debug.Info("autopilot: " + plan.Failure);
            world.Diagnostics.Notify(AutopilotTexts.CantShowBecause(AutopilotTexts.WhyNoPath));
            return false;
        }
        var driver = drive.Driver(plan.Path);
        _driver = driver;
        world.InputOverride = driver.Drive;
        return true;
    }

    public override bool Done(ParkingManagerBase manager) => manager.IsOver || _driver?.Failure != null;

    public override string Banner(Scene scene) => Translate.Text(scene, BannerWords);

    public override string Ended(Scene scene, bool parked) => parked
        ? Translate.Text(scene, ParkedWords)
        : Translate.Text(scene, StoppedWords);
}
