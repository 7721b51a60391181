using ParkingGame.Level;
using ParkingGame.Menus;

namespace ParkingGame.Modes;

// The daily challenge (one level a day, made from the date).
// Its own classes name only the mode, its coin fields, its hit limit and its stored fields: the behaviour
// is in the base classes of level/ and menus/, its keys in its entry of GameModes, its binding in ModeClasses.

/// <summary>Level manager of the daily challenge, on the daily's own keys.</summary>
public sealed class ParkingManagerDaily : ParkingManagerBase
{
    public ParkingManagerDaily() : base(GameModes.Daily, timeLabels: true) { }
}

public sealed class ParkingTriggerDaily : ParkingTriggerBase<ParkingManagerDaily> { }

public sealed class TriggerFrontBackDaily : TriggerFrontBackBase<ParkingManagerDaily> { }

/// <summary>Obstacle of the daily challenge: the first counted hit fails the level, so every kept best time is a clean park.</summary>
public sealed class CollisionItemDaily : CollisionItemBase<ParkingManagerDaily>
{
    public CollisionItemDaily() : base(hitLimit: 1) { }
}

/// <summary>Result screen of the daily challenge: one level a day, so continuing leads back to the garage.</summary>
public sealed class SuccessDaily : SuccessBase<ParkingManagerDaily> { public SuccessDaily() : base(GameModes.Daily, nextLevel: false) { } }

public sealed class LevelLoaderDaily : LevelLoaderBase { public LevelLoaderDaily() : base(GameModes.Daily.CurrentLevelKey) { } }

/// <summary>The daily challenge's screen: it has one level and no grid to pick it from, but the mode machinery names one.</summary>
public sealed class LevelSelectDaily : LevelSelectScreen
{
    public int openDaily;
    public int pressedDaily;
    public LevelSelectDaily() : base(GameModes.Daily, "Daily") { }
    protected override ref int OpenLevelCount => ref openDaily;
    protected override ref int PressedLevel => ref pressedDaily;
}
