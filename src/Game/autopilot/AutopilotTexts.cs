using ParkingGame.Engine;
using ParkingGame.Settings;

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

    /// <summary>The banner of a copy of the level: while the autopilot shows how, once it has, and a replay's.</summary>
    public const string ShowMeBanner = "autopilot.showme.banner", ShowMeParked = "autopilot.showme.parked", ShowMeStopped = "autopilot.showme.stopped";
    public const string ReplayBanner = "autopilot.replay.banner", ReplayEnd = "autopilot.replay.end";

    public const string FiguresEnglish = "Time: {time} s\nDirection changes: {changes}\nDriven: {metres} m\nOff the centre: {offset} m\nHeading off: {heading}°";
    public const string PlanEnglish = "Autopilot: {changes} direction changes, {metres} m";
    public const string PlanOneEnglish = "Autopilot: {changes} direction change, {metres} m";

    /// <summary>Every key code looks up, for the check that each language has them.</summary>
    public static readonly string[] Keys =
    {
        GhostOn, GhostOff, DebriefTitle, DebriefFigures, DebriefPlan, DebriefPlanOne,
        ShowMeBanner, ShowMeParked, ShowMeStopped, ReplayBanner, ReplayEnd,
    };

    /// <summary>The key's text in the scene's language (English when the scene has no texts).</summary>
    public static string Of(Scene? scene, string key, string english) => scene == null ? english : Translate.Text(scene, key, english);
}
