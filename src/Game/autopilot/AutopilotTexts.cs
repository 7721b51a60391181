using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Autopilot;

/// <summary>The wording of the debrief and of the notices about the autopilot and the best run, with their keys.</summary>
public static class AutopilotTexts
{
    public static readonly TextKey DebriefTitle = new("autopilot.debrief", "Debrief");
    /// <summary>The attempt's lines: {time}, {changes}, {metres}, {offset}, {heading} are filled in.</summary>
    public static readonly TextKey DebriefFigures = new("autopilot.debrief.figures",
        "Time: {time} s\nDirection changes: {changes}\nDriven: {metres} m\nOff the centre: {offset} m\nHeading off: {heading}°");
    /// <summary>The autopilot's line: {changes} and {metres}; the second wording is for a single change.</summary>
    public static readonly TextKey DebriefPlan = new("autopilot.debrief.plan", "Autopilot: {changes} direction changes, {metres} m");
    public static readonly TextKey DebriefPlanOne = new("autopilot.debrief.plan.one", "Autopilot: {changes} direction change, {metres} m");

    /// <summary>The notice when "Show me" can't start: {reason} is one of the reasons, each declared where it is found.</summary>
    public static readonly NoticeWording CantShowNotice = new("autopilot.cantshow", "The autopilot can't show this level: {reason}.") { Repeats = true };
    /// <summary>The reason when the planner finds no path (its own, detailed wording goes to the debug log).</summary>
    public static readonly NoticeWording WhyNoPath = new("autopilot.why.nopath", "it finds no way into the spot from where the car stands");

    /// <summary>The notice that the autopilot can't show the level, for <paramref name="reason"/>.</summary>
    public static Notice CantShowBecause(NoticeWording reason) => CantShowNotice.With(("reason", reason.With()));
}
