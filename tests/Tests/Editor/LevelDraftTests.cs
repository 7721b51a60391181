/*
 * Checks how edits to a LevelDraft change its Entry, how undo and redo walk through them, what a
 * click picks, and which faults the draft reports. The two theories carry plain strings as their
 * data: a name looks up an action in Steps or Faults, the action runs on a new draft, and the
 * outcome is compared with text. For Steps, Describe turns the named portion of the level into
 * that text. For Faults, the draft's Problem must name the part and hold the expected words, and
 * must be gone again after one undo.
 */
using ParkingGame.LevelFormat;
using System.Numerics;
using ParkingGame.Editor;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Editor;

public class LevelDraftTests
{
    /// <summary>
    /// Edits looked up by the names in Cases: a case without an entry here throws
    /// KeyNotFoundException, while an entry without a case is not run. Without Shift (free) the
    /// results land on quarter metres and on steps of 15 degrees: 3.13 / 0.25 = 12.52 goes to 13,
    /// which is 3.25, and a turn of 20 goes to 15.
    /// </summary>
    private static readonly Dictionary<string, Action<LevelDraft>> Steps = new()
    {
        ["place a cone"] = d => d.Place(ObstacleKind.Cone, new Vector2(1.1f, 2.6f)),
        ["place a cone with Shift"] = d => d.Place(ObstacleKind.Cone, new Vector2(1.1f, 2.6f), free: true),
        ["place a wall"] = d => d.Place(ObstacleKind.Wall, new Vector2(-8, 0)),
        ["move the spot"] = d => d.Move(EditorPart.Spot, new Vector2(3.13f, 14.9f)),
        ["turn the start"] = d => d.Turn(EditorPart.Start, 20),
        ["turn the start with Shift"] = d => d.Turn(EditorPart.Start, 20, free: true),
        ["turn the spot past the back"] = d => d.Turn(EditorPart.Spot, -190),
        ["resize the spot"] = d => d.Resize(EditorPart.Spot, 3.3f, 6.1f),
        ["place and delete a barrier"] = d => d.Delete(d.Place(ObstacleKind.Barrier, new Vector2(5, 5))),
        ["place, undo"] = d => { d.Place(ObstacleKind.Cone, new Vector2(5, 5)); d.Undo(); },
        ["place, undo, redo"] = d => { d.Place(ObstacleKind.Cone, new Vector2(5, 5)); d.Undo(); d.Redo(); },
        ["a drag is one step"] = d =>
        {
            // Moves between Grab and Release count as a single undo step, so one Undo must bring
            // the spot back to (0,15).
            d.Grab();
            // The five positions differ, so an undo that took back the last move alone would leave
            // the spot at (4,15) and fail the case.
            for (int i = 1; i <= 5; i++) d.Move(EditorPart.Spot, new Vector2(i, 15));
            d.Release();
            d.Undo();
        },
        ["move a traffic route"] = d => d.Move(d.PlaceTraffic(new Vector2(-12, 0)), new Vector2(-13, 1)),
        ["move a light: its post goes along"] = d => d.Move(d.PlaceLight(new Vector2(10, 0)), new Vector2(10, 2)),
        ["delete the start"] = d => d.Delete(EditorPart.Start),
        ["place a path car"] = d => d.PlacePathCar(new Vector2(-12.1f, 0)),
        ["move a path car's point"] = d => d.Move(d.PlacePathCar(new Vector2(-12, 0)) with { Point = 2 }, new Vector2(-10, 7)),
        ["add a point to a path car"] = d => d.AddRoutePoint(d.PlacePathCar(new Vector2(-12, 0)).Index, new Vector2(-8, 8)),
        ["delete a path car's point"] = d => d.Delete(d.PlacePathCar(new Vector2(-12, 0)) with { Point = 0 }),
        ["move a whole path car"] = d => d.Move(d.PlacePathCar(new Vector2(-12, 0)), new Vector2(-14, 1)),
        ["a path car's end rule, once"] = d => d.NextPathEnd(d.PlacePathCar(new Vector2(-12, 0)).Index),
        ["a path car's end rule, round to loop"] = d => { int c = d.PlacePathCar(new Vector2(-12, 0)).Index; d.NextPathEnd(c); d.NextPathEnd(c); },
        ["close a path car's ring"] = d => d.ToggleClosed(d.PlacePathCar(new Vector2(-12, 0)).Index),
        ["close a ring, undo"] = d => { d.ToggleClosed(d.PlacePathCar(new Vector2(-12, 0)).Index); d.Undo(); },
        ["delete a path car"] = d => d.Delete(d.PlacePathCar(new Vector2(-12, 0))),
        ["a waypoint car has no end rule"] = d => d.NextPathEnd(d.PlaceTraffic(new Vector2(-12, 0)).Index),
    };

    /// <summary>
    /// The word before '=' tells Describe what to print. Yaw -190 snaps to -195 and wraps by a full
    /// turn to 165. Moving a whole route puts its first point at the target and shifts the rest
    /// equally: the square placed round (-12,0) begins at (-16,-4), so a move to (-13,1) adds (3,5)
    /// to its points. The end rule steps from Reverse to Stop to Loop.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "place a cone", "obstacles=cone@1,2.5" },
        { "place a cone with Shift", "obstacles=cone@1.1,2.6" },
        { "place a wall", "obstacles=wall@-8,0 6m" },
        { "move the spot", "spot=3.25,15 0 3.2x5.8" },
        { "turn the start", "start=0,-20 15" },
        { "turn the start with Shift", "start=0,-20 20" },
        { "turn the spot past the back", "spot=0,15 165 3.2x5.8" },
        { "resize the spot", "spot=0,15 0 3.25x6" },
        { "place and delete a barrier", "obstacles=" },
        { "place, undo", "obstacles=" },
        { "place, undo, redo", "obstacles=cone@5,5" },
        { "a drag is one step", "spot=0,15 0 3.2x5.8" },
        { "move a traffic route", "traffic=-13,1 -13,9 -5,9 -5,1" },
        { "move a light: its post goes along", "lights=10,2 post -1.75,2" },
        { "delete the start", "start=none" },
        { "place a path car", "path=-12,-6 -12,0 -12,6 Reverse open" },
        { "move a path car's point", "path=-12,-6 -12,0 -10,7 Reverse open" },
        { "add a point to a path car", "path=-12,-6 -12,0 -12,6 -8,8 Reverse open" },
        { "delete a path car's point", "path=-12,0 -12,6 Reverse open" },
        { "move a whole path car", "path=-14,1 -14,7 -14,13 Reverse open" },
        { "a path car's end rule, once", "path=-12,-6 -12,0 -12,6 Stop open" },
        { "a path car's end rule, round to loop", "path=-12,-6 -12,0 -12,6 Loop open" },
        { "close a path car's ring", "path=-12,-6 -12,0 -12,6 Reverse closed" },
        { "close a ring, undo", "path=-12,-6 -12,0 -12,6 Reverse open" },
        { "delete a path car", "path=none" },
        { "a waypoint car has no end rule", "traffic=-16,-4 -16,4 -8,4 -8,-4" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_editor_step_changes_the_level_as_the_player_asked(string step, string expected)
    {
        // A new draft already holds a start at (0,-20) and a spot at (0,15), so steps can move,
        // turn or resize them without placing them first.
        var draft = new LevelDraft();
        Steps[step](draft);
        // Cuts the key out of the expected text: 'spot=3.25,15 0 3.2x5.8' asks Describe for
        // 'spot'.
        Assert.Equal(expected, Describe(draft.Entry, expected[..expected.IndexOf('=')]));
    }

    /// <summary>
    /// A missing number prints as NaN, so it fails the comparison and does not throw. The invariant
    /// culture keeps the decimal point on machines whose language writes a comma.
    /// </summary>
    private static string F(float? v) => (v ?? float.NaN).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Optional values show up when they are set: the traffic text gains the end rule or 'closed?',
    /// so a bare list of points also proves that a waypoint car got neither. The path text is
    /// 'none' unless the level has exactly one car and it is a PathFollower, which covers a null or
    /// empty list after a delete. The post's X is printed less 10, the light zone's X in its case:
    /// 8.25 gives -1.75.
    /// </summary>
    private static string Describe(LevelEntry e, string what) => what + "=" + what switch
    {
        "obstacles" => string.Join(" ", (e.Obstacles ?? new()).Select(o => $"{o.Kind}@{F(o.X)},{F(o.Z)}" + (o.Length is { } l ? $" {F(l)}m" : ""))),
        "start" => e.Start == null ? "none" : $"{F(e.Start.X)},{F(e.Start.Z)} {F(e.Start.Yaw)}",
        "spot" => e.Spot == null ? "none" : $"{F(e.Spot.X)},{F(e.Spot.Z)} {F(e.Spot.Yaw)} {F(e.Spot.Width)}x{F(e.Spot.Length)}",
        "traffic" => string.Join(" ", e.Traffic![0].Points!.Select(p => $"{F(p.X)},{F(p.Z)}")) + (e.Traffic[0].End ?? "") + (e.Traffic[0].Closed != null ? " closed?" : ""),
        "path" => e.Traffic is not [var car] || car.Controller != "PathFollower" ? "none"
            : string.Join(" ", car.Points!.Select(p => $"{F(p.X)},{F(p.Z)}")) + $" {car.End} {(car.Closed == true ? "closed" : "open")}",
        "lights" => $"{F(e.Lights![0].Zone!.X)},{F(e.Lights[0].Zone!.Z)} post {F(e.Lights[0].Post!.X - 10)},{F(e.Lights[0].Post!.Z)}",
        _ => "?",
    };

    [Fact]
    public void Undo_and_redo_walk_back_and_forth_and_a_new_step_forgets_what_could_be_redone()
    {
        var draft = new LevelDraft();
        Assert.False(draft.CanUndo);
        draft.Place(ObstacleKind.Cone, new Vector2(5, 5));
        draft.Place(ObstacleKind.Cone, new Vector2(6, 5));
        Assert.True(draft.Undo());
        Assert.True(draft.CanRedo);
        // This step follows an undo, so the second cone, which could still be redone, is dropped
        // for good.
        draft.Place(ObstacleKind.Barrier, new Vector2(-5, 5));
        Assert.False(draft.CanRedo);
        Assert.Equal(new[] { "cone", "barrier" }, draft.Entry.Obstacles!.Select(o => o.Kind));
        Assert.True(draft.Undo());
        Assert.True(draft.Undo());
        // Two steps were left, the first cone and the barrier, so a third undo has nothing to take
        // back and returns false.
        Assert.False(draft.Undo());
        Assert.Empty(draft.Entry.Obstacles!);
    }

    [Fact]
    public void A_click_picks_the_smallest_part_under_it_and_a_route_point_before_the_car_it_belongs_to()
    {
        var draft = new LevelDraft();
        var cone = draft.Place(ObstacleKind.Cone, new Vector2(0, 15)); // in the spot (a fault, but it can be picked)
        draft.PlaceTraffic(new Vector2(-12, 0));
        // The cone and the spot share the centre (0,15), so both lie under this click and the
        // smaller one must win.
        Assert.Equal(cone, draft.PartAt(new Vector2(0.1f, 15)));
        // One metre off in both directions misses the cone but is within the spot's half width of
        // 1.6 and half length of 2.9.
        Assert.Equal(EditorPart.Spot, draft.PartAt(new Vector2(1, 16)));
        Assert.Equal(EditorPart.Start, draft.PartAt(new Vector2(0, -20)));
        // The route placed round (-12,0) has its second point at (-16,4), so a click 0.2 m beside
        // it must give point 1 of car 0.
        Assert.Equal(EditorPart.Traffic(0, 1), draft.PartAt(new Vector2(-16.2f, 4)));
        Assert.Null(draft.PartAt(new Vector2(15, 0)));
    }

    /// <summary>
    /// A fault's name, the part to blame as kind and index, then a fragment of the message. Ground
    /// size, name and time limit belong to no single part and are reported on 'Level 0'.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        { "cone in the spot", "Obstacle 0", "stands in the spot" },
        { "cone on the start", "Obstacle 0", "stands on the car's start" },
        { "spot too narrow", "Spot 0", "spot.width is too narrow for the car" },
        { "spot too short", "Spot 0", "spot.length is too short for the car" },
        { "start off the ground", "Start 0", "puts the car outside the ground" },
        { "start in the spot", "Start 0", "puts the car inside the spot already" },
        { "no start", "Start 0", "start is missing" },
        { "traffic through the spot", "Traffic 0", "drive through the spot" },
        { "path car through the spot", "Traffic 0", "drive through the spot" },
        { "path car over the start", "Traffic 0", "drive over the car's start" },
        { "path car of one point", "Traffic 0", "must hold at least 2 points" },
        { "light post on the start", "Light 0", "stands on the car's start" },
        { "ground too large", "Level 0", "must be at most 500" },
        { "name too long", "Level 0", "name is too long" },
        { "no time at all", "Level 0", "leaves no time at all" },
    };

    /// <summary>
    /// Positions are chosen so that the fault arises: traffic round (0,11) has a side from (-4,15)
    /// to (4,15), straight across the spot, and a path car at (1,12) runs from z 6 to z 18 at x 1.
    /// The one-point car loses point 2 before point 1, because removing 1 first would shift the
    /// later point down and leave index 2 naming nothing.
    /// </summary>
    internal static readonly Dictionary<string, Action<LevelDraft>> Faults = new()
    {
        ["cone in the spot"] = d => d.Place(ObstacleKind.Cone, new Vector2(0.5f, 15)),
        ["cone on the start"] = d => d.Place(ObstacleKind.Cone, new Vector2(0, -19)),
        ["spot too narrow"] = d => d.Resize(EditorPart.Spot, 2, 5.8f),
        ["spot too short"] = d => d.Resize(EditorPart.Spot, 3.2f, 4),
        ["start off the ground"] = d => d.Move(EditorPart.Start, new Vector2(0, -29.5f)),
        ["start in the spot"] = d => d.Move(EditorPart.Start, new Vector2(0, 13)),
        ["no start"] = d => d.Delete(EditorPart.Start),
        ["traffic through the spot"] = d => d.PlaceTraffic(new Vector2(0, 11)),
        ["path car through the spot"] = d => d.PlacePathCar(new Vector2(1, 12)),
        ["path car over the start"] = d => d.Move(d.PlacePathCar(new Vector2(-8, -20)) with { Point = 1 }, new Vector2(0, -20)),
        ["path car of one point"] = d => { var c = d.PlacePathCar(new Vector2(-12, 0)); d.Delete(c with { Point = 2 }); d.Delete(c with { Point = 1 }); },
        ["light post on the start"] = d => d.Move(d.PlaceLight(new Vector2(5, -20)) with { Point = 1 }, new Vector2(0.5f, -20)),
        ["ground too large"] = d => d.SetGround(600, 60),
        ["name too long"] = d => d.SetName(new string('x', 61)),
        ["no time at all"] = d => d.SetTimeLimit(0),
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_fault_is_found_by_the_level_files_own_checks_and_names_the_part_it_lies_in(string fault, string part, string text)
    {
        var draft = new LevelDraft();
        // A new draft must start without a problem, or the one found below could not be put down
        // to the fault.
        Assert.Null(draft.Problem);
        Faults[fault](draft);
        var problem = draft.Problem;
        Assert.NotNull(problem);
        Assert.Equal(part, $"{problem!.Part.Kind} {problem.Part.Index}");
        Assert.Contains(text, problem.Text);
        // One undo takes back just the last step, so whatever a fault sets up before it has to be
        // a valid level. The path car cut to one point goes back to two, which is enough to pass.
        Assert.True(draft.Undo());
        Assert.Null(draft.Problem);
    }
}
