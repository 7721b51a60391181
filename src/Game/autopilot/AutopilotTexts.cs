using ParkingGame.Engine;
using ParkingGame.Replays;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Autopilot;

/// <summary>Translation keys of the autopilot's captions and the debrief's lines, with their English texts.</summary>
public static class AutopilotTexts
{
    public const string DebriefTitle = "autopilot.debrief";
    /// <summary>The attempt's lines: {time}, {changes}, {metres}, {offset}, {heading} are filled in.</summary>
    public const string DebriefFigures = "autopilot.debrief.figures";
    /// <summary>The autopilot's line: {changes} and {metres}; ".one" is the wording for a single change.</summary>
    public const string DebriefPlan = "autopilot.debrief.plan", DebriefPlanOne = "autopilot.debrief.plan.one";

    /// <summary>The banner of a copy of the level while the autopilot shows how.</summary>
    public const string ShowMeBanner = "autopilot.showme.banner";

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

    /// <summary>Every key code looks up, the replays' among them, for the check that each language has them.</summary>
    public static readonly string[] Keys =
    [
        DebriefTitle, DebriefFigures, DebriefPlan, DebriefPlanOne, BannerParked, BannerStopped,
        CantShow, WhyLever, WhyNoPath, ShowMeBanner, .. ReplayTexts.Keys,
    ];

    /// <summary>The notice that the autopilot can't show the level, with the reason's key and English wording.</summary>
    public static Notice CantShowBecause(string reasonKey, string reasonEnglish)
        => CantShowNotice.With(("reason", new NoticeWording(reasonKey, reasonEnglish).With()));

    /// <summary>The key's text in the scene's language (English when the scene has no texts).</summary>
    public static string Of(Scene? scene, string key, string english) => ReplayTexts.Of(scene, key, english);
}
