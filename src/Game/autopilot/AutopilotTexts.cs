using ParkingGame.Engine;
using ParkingGame.Settings;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Autopilot;

/// <summary>Translation keys of the autopilot's captions and the debrief's lines, with their English texts.</summary>
public static class AutopilotTexts
{
    public const string GhostOn = "autopilot.ghost.on", GhostOff = "autopilot.ghost.off";
    public const string DebriefTitle = "autopilot.debrief";
    /// <summary>The attempt's lines: {time}, {changes}, {metres}, {offset}, {heading} are filled in.</summary>
    public const string DebriefFigures = "autopilot.debrief.figures";
    /// <summary>The autopilot's line: {changes} and {metres}; ".one" is the wording for a single change.</summary>
    public const string DebriefPlan = "autopilot.debrief.plan", DebriefPlanOne = "autopilot.debrief.plan.one";

    /// <summary>The banner of a copy of the level: while the autopilot shows how, and a replay's while it plays and once it has.</summary>
    public const string ShowMeBanner = "autopilot.showme.banner";
    public const string ReplayBanner = "autopilot.replay.banner", ReplayEnd = "autopilot.replay.end";

    public const string FiguresEnglish = "Time: {time} s\nDirection changes: {changes}\nDriven: {metres} m\nOff the centre: {offset} m\nHeading off: {heading}°";
    public const string PlanEnglish = "Autopilot: {changes} direction changes, {metres} m";
    public const string PlanOneEnglish = "Autopilot: {changes} direction change, {metres} m";

    /// <summary>The demonstration's banner once the autopilot is done.</summary>
    public const string BannerParked = "autopilot.banner.parked", BannerStopped = "autopilot.banner.stopped";

    /// <summary>The notice when "Show me" can't start: {reason} is one of the reasons below.</summary>
    public const string CantShow = "autopilot.cantshow";
    public const string CantShowEnglish = "The autopilot can't show this level: {reason}.";
    public static readonly NoticeWording CantShowNotice = new(CantShow, CantShowEnglish) { Repeats = true };
    public const string WhyLever = "autopilot.why.lever";
    /// <summary>The reason when the planner finds no path (its own, detailed wording goes to the debug log).</summary>
    public const string WhyNoPath = "autopilot.why.nopath";
    public const string NoPathEnglish = "it finds no way into the spot from where the car stands";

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
    public static readonly string[] Keys =
    {
        GhostOn, GhostOff, DebriefTitle, DebriefFigures, DebriefPlan, DebriefPlanOne, BannerParked, BannerStopped,
        CantShow, WhyLever, WhyNoPath, BestRunNotKept, BestRunBad, BestRunNewer, ShowMeBanner, ReplayBanner, ReplayEnd,
        NoReplay.Key,
    };

    /// <summary>The notice that the autopilot can't show the level, with the reason's key and English wording.</summary>
    public static Notice CantShowBecause(string reasonKey, string reasonEnglish)
        => CantShowNotice.With(("reason", new NoticeWording(reasonKey, reasonEnglish).With()));

    /// <summary>The key's text in the scene's language (English when the scene has no texts).</summary>
    public static string Of(Scene? scene, string key, string english) => scene == null ? english : Translate.Text(scene, key, english);
}
