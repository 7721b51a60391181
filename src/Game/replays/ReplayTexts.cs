using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Replays;

/// <summary>The wording of the replays' captions and notices (the ghost, "Watch again", the best run), with their keys.</summary>
public static class ReplayTexts
{
    public static readonly TextKey GhostOn = new("autopilot.ghost.on", GhostToggle.OnCaption), GhostOff = new("autopilot.ghost.off", GhostToggle.OffCaption);

    /// <summary>A replay's banner while it plays and once it has.</summary>
    public static readonly TextKey ReplayBanner = new("autopilot.replay.banner", WatchAgain.BannerText);
    public static readonly TextKey ReplayEnd = new("autopilot.replay.end", WatchAgain.EndText);

    /// <summary>The notices about the stored best run: {reason} is the system's own error text.</summary>
    public static readonly NoticeWording BestRunNotKeptNotice = new("autopilot.bestrun.notkept", "The best run could not be kept: {reason}");
    public static readonly NoticeWording BestRunBadNotice = new("autopilot.bestrun.bad",
        "The best run of this level can't be shown: {reason}. It is left aside and the next best run replaces it.");
    public static readonly NoticeWording BestRunNewerNotice = new("autopilot.bestrun.newer",
        "The best run of this level can't be shown: {reason}. It is left as it is, and this version keeps no best run of this level over it.");

    /// <summary>The notice when "Watch again" finds no finished attempt.</summary>
    public static readonly NoticeWording NoReplay = new("autopilot.replay.none", "There is no finished attempt to watch again.") { Repeats = true };
}
