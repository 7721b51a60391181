using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Replays;

/// <summary>Translation keys of the replays' captions and notices (the ghost, "Watch again", the best run), with their English texts.</summary>
public static class ReplayTexts
{
    public const string GhostOn = "autopilot.ghost.on", GhostOff = "autopilot.ghost.off";

    /// <summary>A replay's banner while it plays and once it has.</summary>
    public const string ReplayBanner = "autopilot.replay.banner", ReplayEnd = "autopilot.replay.end";

    /// <summary>The notices about the stored best run: {reason} is the system's own error text.</summary>
    public const string BestRunNotKept = "autopilot.bestrun.notkept", BestRunBad = "autopilot.bestrun.bad";
    public const string BestRunNotKeptEnglish = "The best run could not be kept: {reason}";
    public const string BestRunBadEnglish = "The best run of this level can't be shown: {reason}. It is left aside and the next best run replaces it.";
    public static readonly NoticeWording BestRunNotKeptNotice = new(BestRunNotKept, BestRunNotKeptEnglish);
    public static readonly NoticeWording BestRunBadNotice = new(BestRunBad, BestRunBadEnglish);
    public const string BestRunNewer = "autopilot.bestrun.newer";
    public static readonly NoticeWording BestRunNewerNotice = new(BestRunNewer,
        "The best run of this level can't be shown: {reason}. It is left as it is, and this version keeps no best run of this level over it.");

    /// <summary>The notice when "Watch again" finds no finished attempt.</summary>
    public static readonly NoticeWording NoReplay = new("autopilot.replay.none", "There is no finished attempt to watch again.") { Repeats = true };

    /// <summary>Every key code looks up, for the check that each language has them.</summary>
    public static readonly string[] Keys = [GhostOn, GhostOff, BestRunNotKept, BestRunBad, BestRunNewer, ReplayBanner, ReplayEnd, NoReplay.Key];

    /// <summary>The key's text in the scene's language (English when the scene has no texts).</summary>
    public static string Of(Scene? scene, string key, string english) => scene == null ? english : Translate.Text(scene, key, english);
}
