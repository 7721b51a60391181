using ParkingGame.Level;
using ParkingGame.Menus;

namespace ParkingGame.Modes;

// Mode 2 ("Parking": rows of cars, one touch and the level is lost).
// Its own classes name only the mode, its coin fields, its hit limit and its stored fields: the behaviour
// is in the base classes of level/ and menus/, its keys in its entry of GameModes, its binding in ModeClasses.

/// <summary>Level manager of mode 2.</summary>
public sealed class ParkingManager2 : ParkingManagerBase
{
    public ParkingManager2() : base(GameModes.Mode2, timeLabels: true) { }

    public int Collision20 { get => CoinField(0); set => SetCoinField(0, value); }
    public int Collision21 { get => CoinField(1); set => SetCoinField(1, value); }
    public int Collision22 { get => CoinField(2); set => SetCoinField(2, value); }
    public int Collision23 { get => CoinField(3); set => SetCoinField(3, value); }
}

public sealed class ParkingTrigger2 : ParkingTriggerBase<ParkingManager2> { }

public sealed class TriggerFrontBack2 : TriggerFrontBackBase<ParkingManager2> { }

/// <summary>Obstacle of mode 2: the first counted hit fails the level.</summary>
public sealed class CollisionItem2 : CollisionItemBase<ParkingManager2>
{
    public CollisionItem2() : base(hitLimit: 1) { }
    public ParkingManager2? triggerManager2 { get => Manager; set => Manager = value; }
}

public sealed class Success2 : SuccessBase<ParkingManager2> { public Success2() : base(GameModes.Mode2) { } }

public sealed class LevelLoader2 : LevelLoaderBase { public LevelLoader2() : base(GameModes.Mode2.CurrentLevelKey) { } }

public sealed class LevelSelect2 : LevelSelectScreen
{
    public int quib2;
    public int quib2ID;
    // The garage scene names the real level scene; the default is the one the screen always had.
    public LevelSelect2() : base(GameModes.Mode2, "z") { }
    protected override ref int OpenLevelCount => ref quib2;
    protected override ref int PressedLevel => ref quib2ID;
}
