using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Settings;

/// <summary>Translation keys that code looks up (the labels' own keys sit on their translators).</summary>
public static class TextKeys
{
    public const string On = "settings.on";
    public const string Off = "settings.off";
    public const string FullScreen = "settings.fullscreen";
    public const string PlateSkipped = "plate.skipped";
    public const string ControlsAutomatic = "controls.automatic";
    public const string ControlsAlways = "controls.always";
    public const string ControlsNever = "controls.never";

    /// <summary>Every key code looks up, for the check that each language has them.</summary>
    public static IEnumerable<string> All()
    {
        yield return On;
        yield return Off;
        yield return FullScreen;
        yield return PlateSkipped;
        yield return ControlsAutomatic;
        yield return ControlsAlways;
        yield return ControlsNever;
        // Texts that code puts together, and the labels of screens a normal run does not build.
        foreach (var k in new[]
        {
            "dialog.level", "dialog.ready", "menu.quickplay.hint", "shop.price", "shop.buy", "shop.use", "shop.inuse",
            "shop.needmore", "fail.timeup", "fail.hit", "fail.hits", "result.besttime", "result.currenttime",
            "result.loadingnext", "common.loading", "level.fileerror", "common.back",
            "obstacle.a cone", "obstacle.a barrier", "obstacle.a parked car", "obstacle.a wall", "obstacle.a traffic car",
            "obstacle.an obstacle",
        }) yield return k;
        foreach (var k in ParkingGame.Autopilot.AutopilotTexts.Keys) yield return k;
        foreach (var k in ParkingGame.Editor.EditorView.CodeKeys) yield return k;
        foreach (var k in ParkingGame.Daily.DailyChallenge.Keys) yield return k;
        yield return Translate.PercentKey;
        yield return ParkingGame.Kit.SpeedGauge.SpeedKey;
        yield return ParkingGame.Aids.RearView.TagKey;
        foreach (var key in ParkingGame.Aids.DriveKeys.WordKeys) yield return ParkingGame.Aids.DriveKeys.NameKey(key);
        foreach (var k in ParkingGame.Scenes.HouseAdDeck.Keys()) yield return k;
        foreach (var k in ParkingGame.Ads.CoinAmountText.Keys) yield return k;
        yield return ParkingGame.Ads.GiftCountdown.WaitKey;
        foreach (var caption in new[] { "Loading...", "More Points", "Close", "Skip", "no reward", "Close in ", "Reward in ", ParkingGame.Platform.Ads.HouseAdScreen.AdMark })
            yield return Translate.AdsKey(caption);
        foreach (var t in ParkingGame.Aids.AidsPages.CodeTexts()) yield return Translate.ByTextPrefix + t;
        foreach (var k in ParkingGame.Aids.BeginnerHints.Keys()) yield return k;
        yield return ParkingGame.Aids.GearStrip.ToDriveKey;
        yield return ParkingGame.Menus.LockedLevelNote.Key;
        for (var a = (ParkingGame.Preferences.Aid)0; a < ParkingGame.Preferences.Aid.Count; a++) yield return ParkingGame.Aids.AidSettings.CaptionKey(a);
        yield return ParkingGame.Aids.LeverHelpText.LeverKey;
        foreach (var f in typeof(PictureFile).GetFields())
            if (f.IsLiteral && f.FieldType == typeof(string)) yield return (string)f.GetRawConstantValue()!;
        foreach (var notice in Notices()) yield return notice.Key;
    }

    /// <summary>
    /// The wording of every notice the player can be shown, the engine's and the game's: each language has its
    /// key, and the English file words it as the code does (the logs keep the code's words).
    /// </summary>
    public static IEnumerable<NoticeWording> Notices()
    {
        foreach (var w in StoreNotices.All) yield return w;
        yield return ParkingGame.Platform.Ads.AdSettings.BadFile;
        yield return ParkingGame.Scenes.LevelScene.FileErrorNotice;
        yield return ImageLoader.PlateSkipped;
        yield return LocalizationManager.Unreadable;
        yield return ParkingGame.Autopilot.AutopilotTexts.CantShowNotice;
        yield return ParkingGame.Replays.ReplayTexts.BestRunNotKeptNotice;
        yield return ParkingGame.Replays.ReplayTexts.BestRunBadNotice;
        yield return ParkingGame.Replays.ReplayTexts.BestRunNewerNotice;
        yield return ParkingGame.Replays.ReplayTexts.NoReplay;
    }
}
