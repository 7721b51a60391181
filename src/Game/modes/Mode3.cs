using ParkingGame.Level;
using ParkingGame.Menus;

namespace ParkingGame.Modes;

// Mode 3 ("Reverse": back into bays, side bays and angled bays).
// Its own classes name only the mode, its coin fields, its hit limit and its stored fields: the behaviour
// is in the base classes of level/ and menus/, its keys in its entry of GameModes, its binding in ModeClasses.

/// <summary>Level manager of mode 3.</summary>
public sealed class ParkingManager3 : ParkingManagerBase
{
    public ParkingManager3() : base(GameModes.Mode3, timeLabels: true) { }

    public int Collision30 { get => CoinField(0); set => SetCoinField(0, value); }
    public int Collision31 { get => CoinField(1); set => SetCoinField(1, value); }
    public int Collision32 { get => CoinField(2); set => SetCoinField(2, value); }
    public int Collision33 { get => CoinField(3); set => SetCoinField(3, value); }
}

public sealed class ParkingTrigger3 : ParkingTriggerBase<ParkingManager3> { }

public sealed class TriggerFrontBack3 : TriggerFrontBackBase<ParkingManager3> { }

/// <summary>Obstacle of mode 3: the first counted hit fails the level.</summary>
public sealed class CollisionItem3 : CollisionItemBase<ParkingManager3>
{
    public CollisionItem3() : base(hitLimit: 1) { }
    public ParkingManager3? triggerManager3 { get => Manager; set => Manager = value; }
}

public sealed class Success3 : SuccessBase<ParkingManager3> { public Success3() : base(GameModes.Mode3) { } }

public sealed class LevelLoader3 : LevelLoaderBase { public LevelLoader3() : base(GameModes.Mode3.CurrentLevelKey) { } }

public sealed class LevelSelect3 : LevelSelectScreen
{
    public int quib3;
    public int quib3ID;
    public LevelSelect3() : base(GameModes.Mode3, "3") { }
    protected override ref int OpenLevelCount => ref quib3;
    protected override ref int PressedLevel => ref quib3ID;
}
